using System.Globalization;
using Engine;

/// <summary>
/// A six-second radial countdown: the object's sprite fill runs from 1 to 0 and its "Label" child counts
/// 6 to 1, in steps of 0.1 s counted in single precision, after which the object hides itself.
/// </summary>
public class FadeAnim : MonoBehaviour
{
    /// <summary>Set in the scene; the countdown's length is fixed at 6 s.</summary>
    public float fadeTime = 6f;
    internal float count;

    /// <summary>Starts the countdown from 6.</summary>
    public void FadeAnimCtrl()
    {
        // The sprite and label are looked up afresh once per countdown, not at each of its sixty steps.
        _sprite = null;
        _label = null;
        GameObject.SetActive(true);
        Sprite.fillAmount = 1f;
        count = 0f;
        Label.text = "6";
        InvokeRepeating(nameof(StartFade), 0f, 0.1f);
    }

    /// <summary>One countdown step, run every 0.1 s by the repeating invocation.</summary>
    public void StartFade()
    {
        if (count >= 6f)
        {
            GameObject.SetActive(false);
            CancelInvoke("StartFade");
        }
        if (count >= 1f) Label.text = ((int)(7f - count)).ToString(CultureInfo.InvariantCulture);
        float fill = 1f - count / 6f;
        Sprite.fillAmount = fill;
        Debug.Log("^^^^^^^^^^^^^^^^^^^" + fill.ToString(CultureInfo.InvariantCulture));
        count += 0.1f;
    }

    private UISprite? _sprite;
    private UILabel? _label;

    private UISprite Sprite => _sprite ??= GameObject.GetComponent<UISprite>()!;
    private UILabel Label => _label ??= Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
}
