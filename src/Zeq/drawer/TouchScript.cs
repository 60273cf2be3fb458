using System.Numerics;
using Engine;

namespace Zeq.Quarn;

/// <summary>
/// Turns a quick horizontal swipe that starts at a screen edge into the animator's "isCenter" flag (and
/// <see cref="isShowMenu"/>): a press within 40 pixels of the edge, or any press while the menu shows, opens a
/// window of <see cref="flickTime"/> seconds in which the release must come. No flick starts while an object
/// named "MenuButton" exists (the menu has a button then).
/// </summary>
public sealed class TouchScript : MonoBehaviour
{
    const float EdgeZone = 40f;
    const string AnimatorParameter = "isCenter";

    public Animator? animator;
    public Vector3 touchStartPoint;
    public Vector3 touchEndPoint;
    public bool isFlick;
    public bool isShowMenu;
    public float flickTime = 0.3f;
    public FlickPosition flickPosition = FlickPosition.Left;

    bool _missingAnimatorLogged;

    public void setFlickPosition(FlickPosition pos) => flickPosition = pos;

    bool isFlickEnable() => GameObject.Find("MenuButton") == null;

    bool isFlickField() =>
        flickPosition == FlickPosition.Left ? touchStartPoint.X <= EdgeZone : touchStartPoint.X >= Screen.width - EdgeZone;

    void FlickOff() => isFlick = false;

    static Vector3 Pointer()
    {
        var p = Input.mousePosition;
        return new Vector3(p.X, Screen.height - p.Y, 0f);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (!isFlickEnable()) return;
            touchStartPoint = Pointer();
            if (isFlickField() || isShowMenu)
            {
                isFlick = true;
                Invoke(nameof(FlickOff), flickTime);
            }
        }
        if (Input.GetMouseButtonUp(0) && isFlick) Release();
    }

    void Release()
    {
        animator ??= GameObject.Find("Container")?.GetComponent<Animator>();
        touchEndPoint = Pointer();
        float dx = touchEndPoint.X - touchStartPoint.X, dy = touchEndPoint.Y - touchStartPoint.Y;
        if (MathF.Abs(dy) >= MathF.Abs(dx)) return;
        bool? show = flickPosition switch
        {
            FlickPosition.Right => dx > 0 ? false : dx < 0 ? true : null,
            FlickPosition.Left => dx > 0 ? true : dx < 0 ? false : null,
            _ => null,
        };
        if (show is not { } value) return;
        isShowMenu = value;
        if (animator != null) animator.SetBool(AnimatorParameter, value);
        else if (!_missingAnimatorLogged)
        {
            // Without an animator the flag still follows the flick; the menu just cannot move.
            _missingAnimatorLogged = true;
            Debug.LogWarning($"TouchScript on \"{GameObject.Name}\": no animator set and none on an object named \"Container\"; \"{AnimatorParameter}\" is not set");
        }
    }
}
