namespace Widgets.CanvasUI;

/// <summary>
/// A one-line text entry. A click gives it the keyboard focus; typed text is appended, Backspace removes
/// the last character, Enter or a press elsewhere ends the edit. <see cref="onValueChanged"/> reports every
/// change of <see cref="text"/>, <see cref="onEndEdit"/> the text when an edit ends.
/// </summary>
public class InputField : Behaviour, IPointerClickHandler, IDeselectHandler
{
    public bool interactable = true;
    /// <summary>Where the text is shown.</summary>
    public Text? textComponent;
    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic? placeholder;
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    public readonly CanvasEvent<string> onValueChanged = new();
    public readonly CanvasEvent<string> onEndEdit = new();

    string _text = "";

    public string text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Show();
            onValueChanged.Invoke(v);
        }
    }

    public bool isFocused => ReferenceEquals(CanvasInput.selectedObject, GameObject) && isActiveAndEnabled;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(GameObject)) return;
        CanvasInput.Select(GameObject);
        Show();
    }

    public void OnDeselect()
    {
        Show();
        onEndEdit.Invoke(_text);
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        if (!isFocused) return;
        var typed = Input.inputString;
        var edited = _text;
        foreach (var ch in typed)
            if (!char.IsControl(ch)) edited += ch;
        if (Input.GetKeyDown(KeyCode.Backspace) && edited.Length > 0)
            edited = edited[..^(char.IsLowSurrogate(edited[^1]) && edited.Length > 1 ? 2 : 1)];
        text = edited;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) CanvasInput.Select(null);
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(CanvasInput.selectedObject, GameObject)) CanvasInput.Select(null);
    }

    string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    void Show()
    {
        bool focused = isFocused;
        if (textComponent != null) textComponent.text = focused ? _text + "|" : _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !focused;
    }
}
