using System.Collections;

namespace Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. The engine calls the lifecycle methods in a real
/// engine's order: Awake and OnEnable when the component comes alive on an object active in the
/// hierarchy (deferred until it is), Start before its first Update, then FixedUpdate / Update /
/// LateUpdate each frame while enabled, OnDisable and OnDestroy at the end. An exception thrown by
/// any of them is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    internal GameObject? Owner;

    // Lifecycle state, driven by EngineHost.
    internal bool Awoken;          // Awake ran
    internal bool Started;         // Start ran
    internal bool EnabledState;    // OnEnable ran without a matching OnDisable
    internal bool PendingStart;    // queued for the start pass
    internal bool DestroyRequested;
    internal bool Dead;
    internal bool PendingWake;     // created during a load/copy; wakes when it completes
    internal StepMask Steps;
    internal int IdxFixed = -1, IdxUpdate = -1, IdxLate = -1;
    internal int DrawSeq;

    public GameObject GameObject => Owner ?? throw new InvalidOperationException("the component is not attached to an object");
    public GameObject gameObject => GameObject;
    public Transform Transform => GameObject.Transform;
    public Transform transform => Transform;

    public string name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>True once the component was destroyed or its destruction is pending.</summary>
    public bool IsDestroyed => Dead || DestroyRequested;

    /// <summary>Whether the component itself is switched on (always for non-behaviours).</summary>
    internal virtual bool EnabledSelf => true;

    public bool isActiveAndEnabled => !IsDestroyed && Owner != null && Owner.ActiveInHierarchy && EnabledSelf && Awoken;

    public T? GetComponent<T>() where T : class => Owner?.GetComponent<T>();

    public void SendMessage(string methodName, string? arg = null) => GameObject.SendMessage(methodName, arg);

    public override string ToString() => $"{(Owner == null ? "?" : Owner.Name)} ({GetType().Name})";

    // ---- lifecycle -------------------------------------------------------------------------------

    /// <summary>Runs after the component's saved scene data was applied, before Awake.</summary>
    protected internal virtual void OnAfterLoad() { }
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Asked each time the component is enabled, for each step its type overrides: false leaves it out of that
    /// step until it is next enabled. A component that forwards a step to something found at run time (a
    /// script's function) says false when there is nothing to forward to, and the frame makes no empty call.
    /// </summary>
    protected internal virtual bool TakesStep(FrameStep step) => true;

    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- coroutines and delayed calls --------------------------------------------------------------

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame in the coroutine step.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineHost.Require().Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) EngineHost.Current?.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineHost.Current?.Coroutines.StopAll(this);

    /// <summary>Calls the method named <paramref name="methodName"/> (no parameters) after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => EngineHost.Require().Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds (scaled time).</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (!(rate > 0))
        {
            Debug.LogError($"InvokeRepeating {methodName}: the repeat rate must be greater than 0");
            return;
        }
        EngineHost.Require().Invokes.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke() => EngineHost.Current?.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineHost.Current?.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => EngineHost.Current?.Invokes.IsInvoking(this, methodName) ?? false;
    public bool IsInvoking() => EngineHost.Current?.Invokes.IsInvoking(this, null) ?? false;
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal override bool EnabledSelf => _enabled;

    /// <summary>Switching fires OnEnable / OnDisable when the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineHost.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }
}

/// <summary>The usual base for script components.</summary>
public abstract class MonoBehaviour : Behaviour { }

[Flags]
internal enum StepMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
