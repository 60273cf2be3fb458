namespace Engine;

/// <summary>
/// The running engine: the world of objects, the lifecycle, and the frame loop. One at a time;
/// <see cref="Current"/> is the live one. Everything here runs on the main thread. Disposing it ends the world
/// through <see cref="Quit"/>.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private static readonly List<Action> ResetHooks = new();

    private readonly List<GameObject> _roots = new();
    private readonly StepList _fixed = new(StepMask.FixedUpdate);
    private readonly StepList _update = new(StepMask.Update);
    private readonly StepList _late = new(StepMask.LateUpdate);
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _wakeQueue = new();
    private int _suspend;
    private bool _quitDone;
    private bool _disposed;
    private bool _inFrame;
    private volatile bool _quitRequested;
    private const int MaxQuitPasses = 8;

    internal readonly CoroutineRunner Coroutines = new();
    internal readonly InvokeRunner Invokes = new();
    internal readonly DelayedDestroys DelayedDestroys = new();

    /// <summary>The live engine, or null before one is created and after <see cref="Reset"/>.</summary>
    public static EngineHost? Current => _current;

    internal static EngineHost Require() =>
        _current ?? throw new InvalidOperationException("No engine is running: create one with new EngineHost(options) first");

    /// <summary>Starts an engine; a previous one is thrown away first (see <see cref="Reset"/>).</summary>
    public EngineHost(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_current != null) Reset();
        Options = options;
        ContentDir = Path.GetFullPath(options.ContentDir);
        DataDir = Path.GetFullPath(options.DataDir ?? Path.Combine(Path.GetTempPath(), "engine-data"));
        Clock = options.Clock ?? new RealClock();
        Backend = options.Backend;
        MainThread.BindToCurrentThread();
        Time.Reset(Clock, options.FixedDeltaTime);
        _current = this;
        if (Backend != null) Graphics.Backend = Backend;
        if (options.LoadConfig) Config.Load(ContentDir, DataDir);
        if (options.OpenSettings) SettingsStore.Open(DataDir);
    }

    public EngineOptions Options { get; }
    public string ContentDir { get; }
    public string DataDir { get; }
    public IClock Clock { get; }
    public IRenderBackend? Backend { get; }

    /// <summary>The colour each frame starts from.</summary>
    public Color ClearColor { get; set; } = new(16, 18, 24);

    /// <summary>Set by <see cref="RequestQuit"/> (the application's quit) or when the window is closed.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>True from the start of <see cref="Quit"/>.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True once <see cref="Quit"/> has finished.</summary>
    public bool HasQuit => _quitDone;

    /// <summary>Asks the frame loop's owner to stop (thread-safe); the owner then calls <see cref="Quit"/>.</summary>
    public void RequestQuit() => _quitRequested = true;

    private Action<IRenderBackend>[] _drawPasses = Array.Empty<Action<IRenderBackend>>();

    /// <summary>Drawing passes that run after the scene's drawables, before the frame is shown; each is guarded on its own.</summary>
    public event Action<IRenderBackend>? Drawing
    {
        add { if (value != null) _drawPasses = [.. _drawPasses, value]; }
        remove
        {
            int i = Array.LastIndexOf(_drawPasses, value);
            if (i >= 0) _drawPasses = [.. _drawPasses[..i], .. _drawPasses[(i + 1)..]];
        }
    }

    /// <summary>
    /// Raised once at the very end of every frame, after drawing: work that must be done for everything the
    /// frame changed (writing what it queued to disk, say) registers here. Each handler is guarded on its own.
    /// </summary>
    public event Action? FrameEnded
    {
        add { lock (_frameEndedGate) SetFrameEnded(_frameEnded + value); }
        remove { lock (_frameEndedGate) SetFrameEnded(_frameEnded - value); }
    }

    private readonly object _frameEndedGate = new();
    private Action? _frameEnded;
    // The handlers one by one, taken apart when they change rather than every frame.
    private Delegate[] _frameEndedHandlers = [];

    private void SetFrameEnded(Action? handlers)
    {
        _frameEnded = handlers;
        _frameEndedHandlers = handlers?.GetInvocationList() ?? [];
    }

    private void RaiseFrameEnded()
    {
        foreach (var handler in _frameEndedHandlers)
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Registers work that <see cref="Reset"/> runs to clear statics kept outside the engine core.</summary>
    public static void RegisterResetHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (ResetHooks) ResetHooks.Add(hook);
    }

    /// <summary>
    /// Throws away the whole world without running any lifecycle method and clears the engine's statics
    /// (time, main-thread queue, configuration, settings in memory, scene state, input). For tests.
    /// </summary>
    public static void Reset()
    {
        var host = _current;
        _current = null;
        host?.Abandon();
        MainThread.Reset();
        Time.Reset(new RealClock(), 0.02f);
        Config.Reset();
        SettingsStore.Reset();
        SceneManager.Reset();
        Assets.Reset();
        Input.Reset();
        Graphics.Reset();
        RepeatedErrors.Reset();
        Action[] hooks;
        lock (ResetHooks) hooks = ResetHooks.ToArray();
        foreach (var hook in hooks)
        {
            try { hook(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void Abandon()
    {
        foreach (var root in _roots) MarkDead(root);
        _roots.Clear();
        _fixed.Clear(); _update.Clear(); _late.Clear();
        _pendingStart.Clear(); _drawables.Clear(); _destroyObjects.Clear(); _destroyComponents.Clear(); _wakeQueue.Clear();
        Coroutines.Clear();
        Invokes.Clear();
        DelayedDestroys.Clear();
        _quitDone = true;

        static void MarkDead(GameObject go)
        {
            go.Dead = true;
            foreach (var c in go.ComponentList) c.Dead = true;
            foreach (var child in go.Transform.ChildList) MarkDead(child.GameObject);
        }
    }

    /// <summary>The root objects of the world, in order (persistent ones included).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame: input, fixed steps, start of new components, Update, coroutines and delayed calls,
    /// LateUpdate, end of frame (WaitForEndOfFrame, deferred destroys, a pending scene load), the
    /// main-thread dispatch queue, drawing.
    /// </summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_quitDone) return;
        if (_inFrame) throw new InvalidOperationException("Frame() called from inside a frame");
        _inFrame = true;
        try
        {
            Time.BeginFrame();
            InputStep();
            RunStarts();
            FixedSteps();
            RunStarts();
            RunStep(_update, StepMask.Update);
            Coroutines.Step(Time.frameCount);
            Invokes.Step();
            RunStep(_late, StepMask.LateUpdate);
            Coroutines.StepEndOfFrame();
            DelayedDestroys.RequestDue(this);
            ProcessDestroys();
            SceneManager.RunPendingLoad(this);
            MainThread.Drain();
            ProcessDestroys();
            Draw();
            _fixed.Compact(); _update.Compact(); _late.Compact();
            RaiseFrameEnded();
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void InputStep()
    {
        InputSnapshot polled = InputSnapshot.Empty;
        if (Backend != null)
        {
            try
            {
                polled = Backend.PollInput();
                if (Backend.ShouldClose) _quitRequested = true;
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        Input.BeginFrame(polled);
        ReportFocusAndPause(polled);
    }

    private bool _hasFocus = true;
    private bool _paused;

    /// <summary>
    /// A window that loses the focus or is minimised tells the components, as a device's application would.
    /// Read from what the back end polled: synthetic input replaces the mouse and keys, not the window's state.
    /// </summary>
    private void ReportFocusAndPause(InputSnapshot polled)
    {
        if (polled.Focused != _hasFocus)
        {
            _hasFocus = polled.Focused;
            SetFocus(_hasFocus);
        }
        if (polled.Minimized != _paused)
        {
            _paused = polled.Minimized;
            SetPause(_paused);
        }
    }

    private void FixedSteps()
    {
        double target = Time.TimeD;
        double step = Time.FixedStepSeconds;
        if (target - Time.FixedTimeD > Time.maximumDeltaTime + step)
            Time.FixedTimeD = target - Time.maximumDeltaTime; // a long stall: drop the backlog instead of spiralling
        while (Time.FixedTimeD + step <= target + 1e-9)
        {
            Time.FixedTimeD += step;
            Time.InFixedStep = true;
            try
            {
                RunStep(_fixed, StepMask.FixedUpdate);
                Coroutines.StepFixed();
            }
            finally { Time.InFixedStep = false; }
        }
    }

    private void RunStarts()
    {
        // Start may create or enable components; they join this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.PendingStart = false;
            if (c.Dead || c.DestroyRequested || c.Started || !c.EnabledState) continue;
            c.Started = true;
            try { c.Start(); } catch (Exception e) { Debug.LogException(e); }
        }
        _pendingStart.Clear();
    }

    private static void RunStep(StepList list, StepMask kind)
    {
        // Count and Items are read each time: components enabled during the step may grow the list.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list.Items[i];
            if (c == null || !c.Started || c.DestroyRequested) continue;
            try
            {
                switch (kind)
                {
                    case StepMask.Update: c.Update(); break;
                    case StepMask.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { RepeatedErrors.Report(StepPlace(c, StepName(kind)), e); }
        }
    }

    private static string StepName(StepMask kind) => kind switch
    {
        StepMask.Update => nameof(Component.Update),
        StepMask.LateUpdate => nameof(Component.LateUpdate),
        _ => nameof(Component.FixedUpdate),
    };

    /// <summary>Where a failing step ran, for counting its repeats: the component's type, its object and the step.</summary>
    private static string StepPlace(Component c, string step) => $"{c.GetType().Name} on \"{c.name}\" {step}";

    private void Draw()
    {
        if (Backend == null) return;
        try
        {
            Backend.BeginFrame(ClearColor);
            DrawScene(Backend);
            RunGuiSteps();
            var passes = _drawPasses;
            for (int i = 0; i < passes.Length; i++)
            {
                try { passes[i](Backend); } catch (Exception e) { Debug.LogException(e); }
            }
        }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            try { Backend.EndFrame(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Hook for the scene's own drawables (see EngineHost.Draw.cs when present).</summary>
    partial void DrawSceneCore(IRenderBackend backend);

    private void DrawScene(IRenderBackend backend) => DrawSceneCore(backend);

    // ---- application events ----------------------------------------------------------------------

    public void SetFocus(bool hasFocus) => Broadcast(c => c.OnApplicationFocus(hasFocus));
    public void SetPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    private void Broadcast(Action<Component> call)
    {
        foreach (var c in LiveComponents(activeOnly: true))
        {
            if (c.Dead) continue;
            try { call(c); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Awake components of the world in hierarchy order (a snapshot).</summary>
    private List<Component> LiveComponents(bool activeOnly)
    {
        var result = new List<Component>();
        foreach (var root in _roots) Collect(root);
        return result;

        void Collect(GameObject go)
        {
            if (go.Dead || (activeOnly && !go.ActiveInHierarchy)) return;
            foreach (var c in go.ComponentList)
                if (c.Awoken && !c.Dead) result.Add(c);
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject);
        }
    }

    /// <summary>
    /// Ends the world: OnApplicationQuit on every component first, then every object is destroyed
    /// (OnDisable, OnDestroy), persistent ones included; settings are saved. Runs once.
    /// </summary>
    public void Quit()
    {
        if (_quitDone || IsQuitting) return;
        IsQuitting = true;
        _quitRequested = true;
        foreach (var c in LiveComponents(activeOnly: false))
        {
            if (c.Dead) continue;
            try { c.OnApplicationQuit(); } catch (Exception e) { Debug.LogException(e); }
        }
        // Destroy handlers may create objects (a manager made on first use); those go in a later pass.
        // The passes are bounded so that a handler that always creates one more cannot hold the quit.
        for (int pass = 0; pass < MaxQuitPasses && _roots.Count > 0; pass++)
            foreach (var root in _roots.ToArray()) DestroyObjectNow(root);
        if (_roots.Count > 0)
            Debug.LogError($"Quit: objects were still being created while the world was destroyed; {_roots.Count} left without destruction");
        Coroutines.Clear();
        Invokes.Clear();
        DelayedDestroys.Clear();
        try { SettingsStore.Save(); } catch (Exception e) { Debug.LogException(e); }
        _quitDone = true;
    }

    /// <summary>
    /// Releases the world: runs <see cref="Quit"/> when it has not run yet (every object destroyed, settings saved).
    /// Afterwards a frame or a scene load is an error; a second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Quit();
    }
}
