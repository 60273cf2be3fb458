using System.Globalization;
using Engine;

/// <summary>
/// Counts the whole number a label shows from <see cref="from"/> to <see cref="to"/> (rolling gold,
/// damage, scores). Releasing L replays every tweener on the object, at most once per object per frame.
/// </summary>
public class TweenText : UITweener
{
    public long from = 100;
    public long to = 100;

    UILabel? mLabel;
    int _replayFrame = -1;
    // Replaying samples the tweeners, which lands here again in the same frame with the same key release.
    static bool s_replaying;

    public UILabel? cachedWidget => mLabel ??= GetComponent<UILabel>();

    /// <summary>The label's number: its text read as a decimal 64-bit integer; a text that is none fails.</summary>
    public long value
    {
        get => Parse(cachedWidget?.text ?? "");
        set { if (cachedWidget is { } label) label.text = value.ToString(CultureInfo.InvariantCulture); }
    }

    public long num
    {
        get => value;
        set => this.value = value;
    }

    static long Parse(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Single precision on purpose: the counters have always rolled this way.
        float mixed = (1f - factor) * from + to * factor;
        value = factor == 0f ? from : factor == 1f ? to : (long)mixed;
        if (Input.GetKeyUp(KeyCode.L)) ReplayObjectOnce();
    }

    void ReplayObjectOnce()
    {
        if (s_replaying) return;
        int frame = Time.frameCount;
        var counters = GameObject.GetComponents<TweenText>();
        foreach (var c in counters)
            if (c._replayFrame == frame) return;
        _replayFrame = frame;
        s_replaying = true;
        try
        {
            foreach (var tween in GameObject.GetComponents<UITweener>())
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
        finally { s_replaying = false; }
    }

    /// <summary>
    /// Counts the label from the number it shows to <paramref name="num"/>. The shown number is read first,
    /// so a label that shows no number fails with a format error before any tween is started.
    /// </summary>
    public static TweenText Begin(UILabel widget, float duration, int num)
    {
        long current = Parse(widget.text);
        var comp = Begin<TweenText>(widget.GameObject, duration);
        comp.mLabel = widget;
        comp.from = current;
        comp.to = num;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
