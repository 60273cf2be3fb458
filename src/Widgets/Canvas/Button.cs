namespace Widgets.CanvasUI;

/// <summary>
/// A control that runs <see cref="onClick"/> when clicked while it can act: <see cref="interactable"/> and
/// no canvas group above it switched off. Its graphic shows the state: normal, pressed or disabled; a disabled
/// button also dims its labels and draws an outline, so it reads apart from an enabled one and from the page
/// at a glance. A disabled button is still hit by raycasts, so the click stops at it.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color pressedColor = new(200, 200, 200);
    public Color disabledColor = new(160, 160, 160, 128);
    /// <summary>Multiplies the colour of the texts below a disabled button.</summary>
    public Color disabledLabelColor = new(150, 150, 150, 160);
    /// <summary>The outline around a disabled button's graphic.</summary>
    public Color disabledOutlineColor = new(96, 106, 128);
    public CanvasEvent onClick = new();

    bool _pressed;
    // The texts below, found again each time the state is shown (labels come and go); kept to allocate nothing.
    readonly List<Text> _labels = [];

    /// <summary>Whether a click would act now.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    Graphic? Target => targetGraphic ?? GameObject.GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData eventData) => _pressed = IsInteractable();
    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke(GameObject);
    }

    protected override void LateUpdate() => ShowState();

    protected override void OnDisable()
    {
        _pressed = false;
        ShowState();
    }

    void ShowState()
    {
        bool off = !IsInteractable();
        var target = Target;
        if (target != null)
        {
            target.stateTint = off ? disabledColor : _pressed ? pressedColor : normalColor;
            target.stateOutline = off ? disabledOutlineColor : Color.Clear;
        }
        GameObject.GetComponentsInChildren(_labels, includeInactive: true);
        foreach (var label in _labels)
            if (!ReferenceEquals(label, target)) label.stateTint = off ? disabledLabelColor : Color.White;
    }
}
