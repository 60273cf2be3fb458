/// <summary>
/// The points where the main Lua behaviour's frame and teardown reach the subsystems that sit beside the
/// Lua host in this assembly (network, widgets) and the holders of script callbacks.
/// Each subsystem implements its partial method in a file of its own folder, so the main behaviour never
/// names them; a point nobody implements compiles to nothing.
/// </summary>
internal static partial class MainLoopPoints
{
    private static readonly List<Action> CallbackReleases = new();

    /// <summary>Per-frame step 2: hand on at most one received network record.</summary>
    static partial void PumpNetworkOnce();

    /// <summary>Teardown step 1: drop the script delegate and stop the network.</summary>
    static partial void StopNetwork();

    /// <summary>Teardown step 4, in this order.</summary>
    static partial void ClearUIEventListeners();
    static partial void ClearUITweeners();
    static partial void ClearTestEffects();
    static partial void ClearMultiRowWrapContents();

    internal static void RunNetworkPump() => PumpNetworkOnce();

    internal static void RunNetworkTeardown() => StopNetwork();

    internal static void RunWidgetClearAll()
    {
        ClearUIEventListeners();
        ClearUITweeners();
        ClearTestEffects();
        ClearMultiRowWrapContents();
    }

    /// <summary>
    /// Registers a release of script callbacks held outside the Lua-bound components and the widget
    /// registries (channel slots, the asset manager, ...). Releases run at the teardown, after every
    /// Lua-bound component is disposed and before the Lua environment goes. A holder registers itself from its
    /// static constructor, so one that was never used has nothing to release and is never touched; a
    /// registration stays, so a client started again in the same process (tests) is released too.
    /// Registering the same release twice keeps one.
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
            catch (Exception e) { Engine.Debug.LogException(e); }
        }
    }
}
