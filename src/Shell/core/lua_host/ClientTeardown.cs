using Engine;

/// <summary>
/// The client's teardown: an explicit ordered list of named steps, run once when the main Lua behaviour is
/// destroyed. The Lua host lists its own steps; every other subsystem registers its step, placed relative
/// to a step already listed, from a registration method in its own folder that the static constructor below
/// calls (one line per subsystem):
/// <code>
/// ClientTeardown.Register("multi-row lists", MultiRowWrapContent.ClearAll, after: ClientTeardown.Tweeners);
/// </code>
/// The order: <see cref="NetworkStop"/>, <see cref="MainBehaviour"/>, <see cref="LuaComponents"/>,
/// <see cref="EventListeners"/>, <see cref="Tweeners"/>, the later widget registries,
/// <see cref="CallbackHolders"/>, and <see cref="Environment"/> last. Each step is guarded: one that fails is
/// logged and the teardown goes on, so the environment is still disposed.
/// </summary>
internal static class ClientTeardown
{
    public const string NetworkStop = "network stop";
    public const string MainBehaviour = "main behaviour";
    public const string LuaComponents = "Lua-bound components";
    public const string EventListeners = "event listeners";
    public const string Tweeners = "tweeners";
    public const string CallbackHolders = "callback holders";
    public const string Environment = "Lua environment";

    private static readonly List<(string name, Action step)> Steps = new();
    private static readonly List<Action> CallbackReleases = new();
    private static readonly Dictionary<string, string> LastPlacedAfter = new();

    static ClientTeardown()
    {
        Steps.Add((MainBehaviour, LuaBehaviourMain.DisposeMainBehaviours));
        Steps.Add((LuaComponents, LuaBehaviourMain.DisposeOtherComponents));
        Steps.Add((CallbackHolders, RunCallbackReleases));
        Steps.Add((Environment, LuaBehaviourMain.DisposeEnvironment));

        // The subsystems beside the Lua host place their own steps.
        NetTeardown.Register();
        WidgetTeardown.Register();
        EffectsTeardown.Register();
        ListTeardown.Register();
    }

    /// <summary>
    /// Adds the step <paramref name="name"/> just after the listed step <paramref name="after"/>, or just
    /// before <paramref name="before"/> (give exactly one). Steps registered after the same step run in the
    /// order they were registered. A name already listed, or an anchor that is not, is an error.
    /// </summary>
    public static void Register(string name, Action step, string? after = null, string? before = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(step);
        if ((after == null) == (before == null)) throw new ArgumentException("give exactly one of after and before");
        lock (Steps)
        {
            if (Steps.Exists(s => s.name == name)) throw new InvalidOperationException($"teardown step \"{name}\" is listed already");
            // After an anchor means after the steps already registered behind that anchor too.
            var anchor = after != null && LastPlacedAfter.TryGetValue(after, out var last) ? last : after ?? before!;
            int at = Steps.FindIndex(s => s.name == anchor);
            if (at < 0) throw new InvalidOperationException($"teardown step \"{name}\": no step \"{anchor}\" to place it by");
            if (after != null) LastPlacedAfter[after] = name;
            Steps.Insert(after != null ? at + 1 : at, (name, step));
        }
    }

    /// <summary>The step names in the order they run.</summary>
    public static IReadOnlyList<string> StepNames
    {
        get { lock (Steps) return Steps.Select(s => s.name).ToArray(); }
    }

    /// <summary>
    /// Runs every step in order, or only the steps named in <paramref name="only"/> (tests run parts of the
    /// teardown); a failing step is logged and the next one runs.
    /// </summary>
    internal static void Run(params string[] only)
    {
        (string name, Action step)[] steps;
        lock (Steps) steps = Steps.ToArray();
        foreach (var (name, step) in steps)
        {
            if (only.Length > 0 && !only.Contains(name)) continue;
            try { step(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Registers a release of script callbacks held outside the Lua-bound components and the widget
    /// registries (channel slots, the asset manager, ...); they run in the <see cref="CallbackHolders"/> step.
    /// A holder registers itself from its static constructor, so one that was never used has nothing to
    /// release and is never touched; a registration stays, so a client started again in the same process
    /// (tests) is released too. Registering the same release twice keeps one.
    /// </summary>
    internal static void RegisterCallbackRelease(Action release)
    {
        lock (CallbackReleases)
        {
            if (!CallbackReleases.Contains(release)) CallbackReleases.Add(release);
        }
    }

    internal static void RunCallbackReleases()
    {
        Action[] releases;
        lock (CallbackReleases) releases = CallbackReleases.ToArray();
        foreach (var release in releases)
        {
            try { release(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
