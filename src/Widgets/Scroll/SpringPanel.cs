/*
 * Both springs move a transform a fraction of the remaining way each Update, snap to the target
 * once close, disable themselves and then raise onFinished. SpringPanel also shifts the panel's
 * clip offset against the movement and refreshes the scroll view's bars; SpringPosition moves just
 * the object, in world or local space. Begin is the usual entry: it reuses or adds the component,
 * sets the target and enables it.
 */
using Widgets;

/// <summary>Moves a clipped panel to <see cref="target"/> with a spring, keeping the clip window in place.</summary>
public class SpringPanel : Behaviour
{
    public delegate void OnFinished();

    /// <summary>
    /// Set only while the finish callbacks run, so that a handler can tell which spring called it.
    /// </summary>
    public static SpringPanel? current;

    public Vector3 target;
    public float strength = 10f;
    [NonSerialized] public OnFinished? onFinished;
    /// <summary>
    /// Runs once, after onFinished, and is then dropped; UIScrollView uses it to report that the
    /// content has come to rest.
    /// </summary>
    internal Action? onFinishedInternal;

    UIPanel? _panel;
    UIScrollView? _scroll;

    protected override void Start()
    {
        _panel = GameObject.GetComponent<UIPanel>();
        _scroll = GameObject.GetComponent<UIScrollView>();
        base.Start();
    }

    protected override void Update()
    {
        AdvanceTowardsPosition();
        base.Update();
    }

    protected virtual void AdvanceTowardsPosition()
    {
        _panel ??= GameObject.GetComponent<UIPanel>();
        _scroll ??= GameObject.GetComponent<UIScrollView>();
        float dt = Time.unscaledDeltaTime;
        var t = Transform;
        var before = t.localPosition;
        var after = Vector3.Lerp(before, target, UIMath.SpringLerpFactor(strength, dt));
        bool done = false;
        // The length is squared, so the spring snaps when it is within 0.01 units. Without the
        // snap a fractional step might never land exactly on the target.
        if ((after - target).LengthSquared() < 0.0001f)
        {
            after = target;
            done = true;
        }
        t.localPosition = after;
        var offset = after - before;
        if (_panel != null)
        {
            var s = t.localScale;
            var co = _panel.clipOffset;
            // The clip offset is in the panel's own scaled space: at scale 2 a move of 10 takes 5
            // off the offset. A scale of 0 counts as 1 to avoid dividing by zero.
            _panel.clipOffset = new Vector2(co.X - offset.X / (s.X == 0f ? 1f : s.X), co.Y - offset.Y / (s.Y == 0f ? 1f : s.Y));
        }
        _scroll?.UpdateScrollbars(false);
        if (done)
        {
            // Disabled before the callbacks, so that a handler which calls Begin again leaves the
            // spring enabled.
            Enabled = false;
            current = this;
            try
            {
                onFinished?.Invoke();
                // Cleared before the call, so a callback that the handler installs for a next move
                // is kept.
                var internalCb = onFinishedInternal;
                onFinishedInternal = null;
                internalCb?.Invoke();
            }
            finally { current = null; }
        }
    }

    /// <summary>
    /// Callbacks of an earlier move are cleared here, so callers must assign theirs after Begin
    /// returns.
    /// </summary>
    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.onFinishedInternal = null;
        sp.Enabled = true;
        return sp;
    }
}

/// <summary>Moves an object to <see cref="target"/> with a spring.</summary>
public class SpringPosition : Behaviour
{
    public delegate void OnFinished();

    public static SpringPosition? current;

    public Vector3 target;
    public float strength = 10f;
    public bool worldSpace;
    public bool ignoreTimeScale;
    [NonSerialized] public OnFinished? onFinished;

    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = Transform;
        var pos = worldSpace ? t.position : t.localPosition;
        var next = Vector3.Lerp(pos, target, UIMath.SpringLerpFactor(strength, dt));
        // Same 0.01 unit limit as in SpringPanel.
        bool done = (next - target).LengthSquared() < 0.0001f;
        if (done) next = target;
        if (worldSpace) t.position = next; else t.localPosition = next;
        if (done)
        {
            Enabled = false;
            current = this;
            try { onFinished?.Invoke(); }
            finally { current = null; }
        }
        base.Update();
    }

    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.Enabled = true;
        return sp;
    }
}
