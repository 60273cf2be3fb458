using Engine;

/// <summary>
/// The main Lua behaviour: each frame it calls the scripts' update, pumps the network once and ticks the
/// Lua environment; its destruction is the client's teardown.
/// </summary>
public class LuaBehaviourMain : LuaBehaviourBase
{
    /// <summary>Seconds of game time between two environment ticks must exceed this.</summary>
    private const float TickInterval = 1.0f;

    /// <summary>The game time of the last environment tick, in seconds.</summary>
    protected float m_lastGCTime;

    protected override void Awake()
    {
        base.Awake();
        scriptEnv?.SetInPath("Main._PlatformDefine", 2L);
        luaFuncOnApplicationQuit = Bind(".onApplicationQuit");
    }

    /// <summary>
    /// The frame's three steps, in order, each on its own: a script error in the update does not hold up the
    /// network or the environment's housekeeping, and an error in the pump does not skip the tick. Errors
    /// are logged in full once and then counted while they repeat.
    /// </summary>
    protected override void Update()
    {
        try { luaFuncUpdate?.Invoke(LuaTableLayer); }
        catch (Exception e) { RepeatedErrors.Report(Place(".update"), e); }

        try { MsgProcessHandler.getInstance().Update(); }
        catch (InvalidDataException e) { RepeatedErrors.Report(Place(" network pump"), e, withStack: false); } // a peer's bad frame
        catch (Exception e) { RepeatedErrors.Report(Place(" network pump"), e); }

        try { TickWhenDue(); }
        catch (Exception e) { RepeatedErrors.Report(Place(" environment tick"), e); }
    }

    private void TickWhenDue()
    {
        var gameTime = Time.time;
        if (gameTime - m_lastGCTime <= TickInterval) return;
        luaEnv?.Tick();
        m_lastGCTime = gameTime;
    }

    private string Place(string step) => nameof(LuaBehaviourMain) + " " + LuaScriptName + step;

    protected override void OnApplicationQuit()
    {
        if (luaEnv != null) luaEnv.IsQuitting = true;
        luaFuncOnApplicationQuit?.Invoke(LuaTableLayer);
        ScriptReferences.Release(ref luaFuncOnApplicationQuit);
    }

    /// <summary>The client's teardown: the steps of <see cref="ClientTeardown"/>, in their order.</summary>
    protected override void OnDestroy() => ClientTeardown.Run();

    /// <summary>Teardown: the main behaviour itself (its ".onDestroy" runs once).</summary>
    internal static void DisposeMainBehaviours()
    {
        foreach (var main in luaBehars.OfType<LuaBehaviourMain>().ToArray())
        {
            luaBehars.Remove(main);
            main.Dispose();
        }
    }

    /// <summary>
    /// Teardown: every other Lua-bound component, in registry order. Taking them from the front means a
    /// component created inside an ".onDestroy" (it registers at the end) is disposed too.
    /// </summary>
    internal static void DisposeOtherComponents()
    {
        while (luaBehars.Count > 0)
        {
            var component = luaBehars[0];
            luaBehars.RemoveAt(0);
            try { component.Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Teardown, last: the environment. Script values the host has already let go of (a callback field a
    /// script overwrote, say) are collected first, so that only references still held are reported: a
    /// delegate the host dropped but the collector has not finalized yet still counts as held.
    /// </summary>
    internal static void DisposeEnvironment()
    {
        var env = luaEnv;
        luaEnv = null;
        if (env == null) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Dispose();
    }
}
