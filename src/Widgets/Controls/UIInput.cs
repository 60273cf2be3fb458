using Widgets;

/// <summary>
/// A text entry of the toolkit: selected by a press on its object, it takes the frame's typed text while
/// enabled, Backspace removes the last character, Enter submits. The value shows in <see cref="label"/>
/// (<see cref="defaultText"/> while it is empty and not selected).
/// </summary>
public class UIInput : Behaviour
{
    /// <summary>The input whose submit or change callbacks are running.</summary>
    public static UIInput? current;

    /// <summary>The input taking the keyboard.</summary>
    public static UIInput? selection;

    public UILabel? label;
    public string defaultText = "";
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    public List<EventDelegate> onSubmit = new();
    public List<EventDelegate> onChange = new();

    string _value = "";

    public string value
    {
        get => _value;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (_value == value) return;
            _value = value;
            UpdateLabel();
            Run(onChange);
        }
    }

    public bool isSelected
    {
        get => ReferenceEquals(selection, this);
        set
        {
            if (value) UICamera.selectedObject = GameObject;
            else if (isSelected) UICamera.selectedObject = null;
        }
    }

    /// <summary>Runs the submit callbacks with <see cref="current"/> set to this input.</summary>
    public void Submit() => Run(onSubmit);

    protected override void Start()
    {
        UpdateLabel();
        base.Start();
    }

    protected virtual void OnSelect(bool selected)
    {
        if (selected && Enabled) selection = this;
        else if (isSelected) selection = null;
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (isSelected) selection = null;
        base.OnDisable();
    }

    protected override void Update()
    {
        if (isSelected && Enabled)
        {
            var edited = _value;
            foreach (char ch in Input.inputString)
                if (!char.IsControl(ch)) edited += ch;
            if (Input.GetKeyDown(KeyCode.Backspace) && edited.Length > 0)
                edited = edited[..^(edited.Length > 1 && char.IsLowSurrogate(edited[^1]) ? 2 : 1)];
            value = edited;
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Submit();
        }
        base.Update();
    }

    void UpdateLabel()
    {
        if (label != null) label.text = _value.Length == 0 && !isSelected ? defaultText : _value;
    }

    void Run(List<EventDelegate> list)
    {
        var before = current;
        current = this;
        try { EventDelegate.Execute(list, GameObject); }
        finally { current = before; }
    }
}
