using Widgets;

/// <summary>
/// Base of the tween components: moves a factor from 0 to 1 over <see cref="duration"/>, eases it,
/// and hands the value to <see cref="OnUpdate"/>. Holds script callbacks, so every instance is in
/// the dispose-once registry that the teardown clears before the Lua environment goes.
/// </summary>
public abstract class UITweener : Behaviour, IDisposeOnce
{
    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }
    public enum Style { Once = 0, Loop = 1, PingPong = 2 }

    /// <summary>The longest frame step a tween takes when <see cref="oneFrameMaxTime"/> is set.</summary>
    public const float MaxFrameStep = 0.06f;

    /// <summary>The tweener whose finish callbacks are running.</summary>
    public static UITweener? current;

    /// <summary>The registry; public for the shell's teardown tests, hidden from the scripts.</summary>
    [LuaBinding.LuaHidden]
    public static readonly DisposeOnceRegistry<UITweener> uitweeners = new();

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve animationCurve = AnimationCurve.Identity();
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public bool useFixedUpdate;
    public List<EventDelegate> onFinished = new();
    /// <summary>Script completion callback; fires at the end of every finished pass until replaced or released.</summary>
    [NonSerialized] public Action? onMyFinished;
    public GameObject? eventReceiver;
    public string? callWhenFinished;
    public float timeScale = 1f;
    public bool oneFrameMaxTime;

    internal bool m_b_dised;

    bool _started;
    float _startTime;
    float _duration;
    float _amountPerDelta = 1000f;
    float _factor;
    List<EventDelegate>? _temp;
    List<EventDelegate>? _running;
    List<EventDelegate>? _removedWhileRunning;

    bool IDisposeOnce.IsReleased => m_b_dised;
    void IDisposeOnce.ReleaseOnce() => Dispose();

    /// <summary>Rate of the factor per second, signed by the play direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return 1000f;
            if (_duration != duration)
            {
                _duration = duration;
                _amountPerDelta = MathF.Abs(1f / duration) * MathF.Sign(_amountPerDelta);
            }
            return _amountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => _factor;
        set => _factor = UIMath.Clamp01(value);
    }

    /// <summary>+1 playing forward, −1 in reverse (as the toolkit's direction enum: Forward 1, Reverse −1).</summary>
    public int direction => amountPerDelta < 0f ? -1 : 1;

    protected override void Awake()
    {
        if (!m_b_dised) uitweeners.Add(this);
        base.Awake();
    }

    protected override void Start()
    {
        DoUpdate();
        base.Start();
    }

    protected override void Update()
    {
        if (!useFixedUpdate) DoUpdate();
        base.Update();
    }

    protected override void FixedUpdate()
    {
        if (useFixedUpdate) DoUpdate();
        base.FixedUpdate();
    }

    protected override void OnDisable()
    {
        _started = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Dispose();
        uitweeners.Remove(this);
        base.OnDestroy();
    }

    /// <summary>One step of the tween (per frame, or per fixed step with <see cref="useFixedUpdate"/>).</summary>
    protected void DoUpdate()
    {
        bool unscaled = ignoreTimeScale && !useFixedUpdate;
        float delta = useFixedUpdate ? Time.fixedDeltaTime : (unscaled ? Time.unscaledDeltaTime : Time.deltaTime);
        float time = unscaled ? Time.unscaledTime : Time.time;

        if (oneFrameMaxTime && delta > MaxFrameStep)
        {
            time -= delta - MaxFrameStep;
            if (_started) delta = MaxFrameStep;
        }

        if (!_started)
        {
            delta = 0f;
            _started = true;
            _startTime = time + delay;
        }

        if (time < _startTime) return;

        float apd = amountPerDelta;
        float step = duration == 0f ? 1f : apd * delta * timeScale;
        _factor += step;

        if (style == Style.Loop)
        {
            if (_factor > 1f) _factor -= MathF.Floor(_factor);
        }
        else if (style == Style.PingPong)
        {
            if (_factor > 1f)
            {
                _factor = 1f - (_factor - MathF.Floor(_factor));
                _amountPerDelta = -_amountPerDelta;
            }
            else if (_factor < 0f)
            {
                _factor = -_factor;
                _factor -= MathF.Floor(_factor);
                _amountPerDelta = -_amountPerDelta;
            }
        }

        // A pass ends when the factor passes its end. Float sums of frame steps may stop a hair short of 1,
        // which must not cost the tween an extra frame; but a step that did not move (the first one after
        // Play, say) ends nothing, so a tween played from its end finishes on the next step, as any other.
        const float Eps = 1e-5f;
        bool reachedEnd = step != 0f && (_factor > 1f - Eps && apd > 0f || _factor < Eps && apd < 0f);
        if (style == Style.Once && (duration == 0f || reachedEnd || _factor > 1f || _factor < 0f))
        {
            _factor = _factor >= 1f - Eps ? 1f : (_factor <= Eps ? 0f : UIMath.Clamp01(_factor));
            Sample(_factor, true);
            Enabled = false;
            if (!ReferenceEquals(current, this)) RunFinished();
        }
        else Sample(_factor, false);
    }

    /// <summary>
    /// Runs the finish callbacks, then the script callback and the finish message. If one throws, the
    /// entries that are not one-shot (and those that never ran) are put back and <see cref="current"/>
    /// is restored before the exception goes on; the rest of the pass does not run.
    /// </summary>
    void RunFinished()
    {
        var before = current;
        current = this;
        try
        {
            RunFinishEntries();
            onMyFinished?.Invoke();
            // The receiver need not have the method: a missing one is no error.
            if (eventReceiver != null && !string.IsNullOrEmpty(callWhenFinished))
                UIEventDispatch.Send(eventReceiver, callWhenFinished, null);
        }
        finally
        {
            current = before;
        }
    }

    void RunFinishEntries()
    {
        var moved = onFinished;
        onFinished = _temp ?? new List<EventDelegate>();
        _temp = null;
        onFinished.Clear();
        int ran = 0;
        bool done = false;
        _running = moved;
        try
        {
            for (; ran < moved.Count; ran++)
            {
                var ed = moved[ran];
                if (ed != null && !m_b_dised) ed.Execute(gameObject);
            }
            done = true;
        }
        finally
        {
            // Put back what stays: entries that are not one-shot, and the rest of the pass when a callback threw.
            for (int i = 0; i < moved.Count; i++)
            {
                var ed = moved[i];
                if (ed == null || m_b_dised) continue;
                bool unrun = !done && i > ran;
                bool removed = _removedWhileRunning != null && _removedWhileRunning.Contains(ed);
                if ((!ed.oneShot || unrun) && !removed) EventDelegate.Add(onFinished, ed, ed.oneShot);
            }
            // Disposed by a callback of this pass (a clear-all, a destruction): the entries moved aside are
            // released too, not only those in the fresh list that Dispose saw.
            if (m_b_dised)
                foreach (var ed in moved) ed?.Release();
            _running = null;
            _removedWhileRunning = null;
            moved.Clear();
            _temp = moved;
        }
    }

    /// <summary>Applies the eased value of a factor; <paramref name="isFinished"/> marks the final sample.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = Easing.Apply(method, UIMath.Clamp01(factor), steeperCurves);
        OnUpdate(animationCurve != null ? animationCurve.Evaluate(val) : val, isFinished);
    }

    /// <summary>The derived tween applies the value.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public virtual void Play(bool forward)
    {
        _amountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) _amountPerDelta = -_amountPerDelta;
        if (!Enabled)
        {
            Enabled = true;
            _started = false;
        }
        DoUpdate();
    }

    [Obsolete("Use PlayForward or PlayReverse")]
    public void Play() => Play(true);

    public void Toggle()
    {
        if (_factor > 0f) _amountPerDelta = -amountPerDelta;
        else _amountPerDelta = MathF.Abs(amountPerDelta);
        Enabled = true;
    }

    public void ResetToBeginning()
    {
        _started = false;
        _factor = amountPerDelta < 0f ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Activates the object if needed, then plays again from the beginning, forward.</summary>
    public virtual void RePlay()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        ResetToBeginning();
        Play(true);
    }

    public virtual void SetStartToCurrentValue() { }
    public virtual void SetEndToCurrentValue() { }

    public void SetOnFinished(EventDelegate.Callback del)
    {
        EventDelegate.Set(onFinished, del);
        if (!m_b_dised) uitweeners.Add(this);
    }

    public void SetOnFinished(EventDelegate del)
    {
        EventDelegate.Set(onFinished, del);
        if (!m_b_dised) uitweeners.Add(this);
    }

    public void AddOnFinished(EventDelegate.Callback del)
    {
        EventDelegate.Add(onFinished, del);
        if (!m_b_dised) uitweeners.Add(this);
    }

    public void AddOnFinished(EventDelegate del)
    {
        EventDelegate.Add(onFinished, del);
        if (!m_b_dised) uitweeners.Add(this);
    }

    public void RemoveOnFinished(EventDelegate del)
    {
        EventDelegate.Remove(onFinished, del);
        // Removed by a finish callback: the entry is not put back after the pass.
        if (_running != null)
            foreach (var ed in _running)
                if (ed != null && ed.SameAs(del)) (_removedWhileRunning ??= new List<EventDelegate>()).Add(ed);
    }

    /// <summary>Releases the script callbacks once: every finish entry forgets its target, the list empties.</summary>
    internal void Dispose()
    {
        if (m_b_dised) return;
        foreach (var ed in onFinished) ed?.Release();
        onFinished.Clear();
        var cb = onMyFinished;
        onMyFinished = null;
        m_b_dised = true;
        ScriptCallbacks.Release(cb);
    }

    /// <summary>Releases every listed tweener, then empties the registry (teardown).</summary>
    public static void ClearAll() => uitweeners.ClearAll();

    /// <summary>
    /// Gets or adds a tween of type T on the object and restarts it from the beginning with the
    /// given duration and delay.
    /// </summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : UITweener, new()
    {
        var comp = go.GetComponent<T>();
        if (comp != null && comp.tweenGroup != 0)
        {
            // A grouped tween of the same type is someone else's; look for an ungrouped one.
            comp = null;
            foreach (var c in go.Components)
                if (c is T t && t.tweenGroup == 0) { comp = t; break; }
        }
        comp ??= go.AddComponent<T>();
        comp._started = false;
        comp.duration = duration;
        comp._factor = 0f;
        comp._amountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = AnimationCurve.Identity();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.onFinished.Clear();
        comp.delay = delay;
        comp.Enabled = true;
        return comp;
    }

    /// <summary>A tween begun with no duration lands on its end value at once and stops.</summary>
    protected void SnapToEndIfInstant(float duration)
    {
        if (duration <= 0f)
        {
            Sample(1f, true);
            Enabled = false;
        }
    }
}
