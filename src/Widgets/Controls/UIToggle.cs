using Widgets;

/// <summary>
/// A checkbox: a click flips <see cref="value"/>, which shows or hides <see cref="activeSprite"/> and runs
/// <see cref="onChange"/>. Toggles of the same non-zero <see cref="group"/> act as radio buttons: checking one
/// clears the others, and with <see cref="optionCanBeNone"/> clear the checked one cannot be cleared by a click.
/// </summary>
public class UIToggle : Behaviour
{
    public static readonly List<UIToggle> list = new();

    /// <summary>The toggle whose change callbacks are running.</summary>
    public static UIToggle? current;

    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    public bool optionCanBeNone;
    public List<EventDelegate> onChange = new();

    bool _value;
    bool _started;

    public bool value
    {
        get => _started ? _value : startsActive;
        set => Set(value);
    }

    /// <summary>The checked toggle of a group, or null.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in list)
            if (t.group == group && t.value) return t;
        return null;
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        base.OnDisable();
    }

    protected override void Start()
    {
        if (!_started)
        {
            // The starting state is shown, not reported.
            _started = true;
            _value = startsActive;
            Show();
        }
        base.Start();
    }

    protected virtual void OnClick()
    {
        if (Enabled) value = !value;
    }

    void Set(bool state)
    {
        if (!_started)
        {
            startsActive = state;
            return;
        }
        if (_value == state) return;
        // The one checked toggle of a group stays checked unless the group may have none.
        if (!state && group != 0 && !optionCanBeNone && ReferenceEquals(GetActiveToggle(group), this)) return;
        _value = state;
        if (state && group != 0)
            foreach (var other in list.ToArray())
                if (!ReferenceEquals(other, this) && other.group == group && other._started && other._value)
                {
                    other._value = false;
                    other.Show();
                    other.Run();
                }
        Show();
        Run();
    }

    void Show()
    {
        if (activeSprite != null) activeSprite.alpha = _value ? 1f : 0f;
    }

    void Run()
    {
        var before = current;
        current = this;
        try { EventDelegate.Execute(onChange, GameObject); }
        finally { current = before; }
    }
}
