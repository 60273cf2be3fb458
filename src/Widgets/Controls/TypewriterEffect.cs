using Widgets;

/// <summary>
/// Reveals the text of the label on its object at <see cref="charsPerSecond"/>, one character at a time, and
/// runs <see cref="onFinished"/> once the whole text shows. The text to reveal is the label's text when the
/// effect starts (or restarts).
/// </summary>
public class TypewriterEffect : Behaviour
{
    /// <summary>The effect whose finish callbacks are running.</summary>
    public static TypewriterEffect? current;

    public int charsPerSecond = 20;
    public bool ignoreTimeScale = true;
    public List<EventDelegate> onFinished = new();

    UILabel? _label;
    string _full = "";
    int _shown;
    float _next;
    bool _active;
    bool _reset = true;

    public bool isActive => _active;

    /// <summary>Starts over with the label's current text.</summary>
    public void ResetToBeginning()
    {
        Finish();
        _reset = true;
        _active = true;
        Enabled = true;
    }

    /// <summary>Shows the whole text at once and runs the finish callbacks.</summary>
    public void Finish()
    {
        if (!_active) return;
        _active = false;
        if (!_reset && _label != null)
        {
            _shown = _full.Length;
            _label.text = _full;
            RunFinished();
        }
    }

    protected override void OnEnable()
    {
        _reset = true;
        _active = true;
        base.OnEnable();
    }

    protected override void Update()
    {
        if (_active) Step();
        base.Update();
    }

    void Step()
    {
        float time = ignoreTimeScale ? Time.unscaledTime : Time.time;
        if (_reset)
        {
            _reset = false;
            _label = GameObject.GetComponent<UILabel>();
            if (_label == null)
            {
                _active = false;
                return;
            }
            _full = _label.text;
            _shown = 0;
            _label.text = "";
            _next = time;
        }
        float delay = 1f / Math.Max(1, charsPerSecond);
        while (_shown < _full.Length && time >= _next)
        {
            // A surrogate pair shows as one character.
            _shown += _shown + 1 < _full.Length && char.IsHighSurrogate(_full[_shown]) ? 2 : 1;
            _next += delay;
        }
        _label!.text = _full[.._shown];
        if (_shown >= _full.Length)
        {
            _active = false;
            RunFinished();
        }
    }

    void RunFinished()
    {
        var before = current;
        current = this;
        try { EventDelegate.Execute(onFinished, GameObject); }
        finally { current = before; }
    }
}
