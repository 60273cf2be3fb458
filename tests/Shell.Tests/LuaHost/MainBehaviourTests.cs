/*
 * Runs a LuaBehaviourMain with a small Lua module in a hand-clocked world and checks when its
 * environment tick comes, how it takes script errors and what quitting leaves. ProbeMain opens the
 * tick time and the quit step to the tests, while the scripts report through record, whose entries
 * keep the order of calls. The frame tests step the clock and read LastTick; the teardown tests
 * call Host.Quit and then look at the call list, the component registry or the log.
 */
using Engine;
using LuaBinding;

namespace Shell.Tests.LuaHost;

/// <summary>The main behaviour's frame (update, pump, tick), its quit step and the teardown.</summary>
[Collection("Engine")]
public sealed class MainBehaviourTests : IDisposable
{
    /// <summary>Exposes the time of the last environment tick and the quit step.</summary>
    public sealed class ProbeMain : LuaBehaviourMain
    {
        /// <summary>
        /// Holds the game time of the latest tick and stays 0 until the first one.
        /// </summary>
        public float LastTick => m_lastGCTime;
        public void RunQuitStep() => OnApplicationQuit();
    }

    /// <summary>
    /// awake copies Main._PlatformDefine to a global so a test can tell whether it was set by then.
    /// update clears failUpdate before raising the error, so setting the flag once fails one frame.
    /// </summary>
    private const string MainModule = """
                Main = {}
        function Main.awake(layer) seenAtAwake = Main._PlatformDefine; record('awake:main') end
        function Main.update(layer) if failUpdate then failUpdate = false; error('update fails') end end
        function Main.onApplicationQuit(layer) record('quit:main') end
        function Main.onDestroy(layer) record('destroy:main') end
        """;

    private readonly LuaHostWorld _world = new();

    /// <summary>
    /// The module must be on disk before Create switches the object on, since that runs the
    /// creation step that needs it.
    /// </summary>
    public MainBehaviourTests() => _world.WriteLua("Main", MainModule);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_platform_define_is_written_after_awake_ran_without_it()
    {
        _world.Create<ProbeMain>("Main", "Main");
        Assert.Null(_world.Env.Global.Get<object>("seenAtAwake"));
        Assert.Equal(2L, _world.Env.Global.GetInPath<long>("Main._PlatformDefine"));
    }

    [Fact]
    public void The_first_tick_comes_in_the_first_frame_past_one_second_of_game_time()
    {
        var main = _world.Create<ProbeMain>("Main", "Main");
        var ticks = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _world.Frame(0.25);
            ticks.Add(main.LastTick);
        }
        // The first frame counts one nominal frame (1/60 s), the others 0.25 s: 1/60 .. 0.77 s nothing;
        // 1.017 s: the tick; 1.27 s: too soon for the next.
        const float tick = (float)(1.0 / 60 + 1.0);
        // LastTick keeps its value between ticks, so the sixth frame, at about 1.27 s, still shows
        // the fifth's time. Game time is a sum of frame steps, hence the tolerance.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, tick, tick }, ticks, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void No_tick_runs_while_the_time_scale_is_zero()
    {
        var main = _world.Create<ProbeMain>("Main", "Main");
        Time.timeScale = 0;
        // Twelve frames advance the clock by 3 s, well past the one second a tick needs, but game
        // time does not move at scale 0.
        for (var i = 0; i < 12; i++) _world.Frame(0.25);
        Assert.Equal(0f, main.LastTick);
    }

    [Fact]
    public void A_script_error_in_update_is_logged_and_the_tick_of_that_frame_still_runs()
    {
        var main = _world.Create<ProbeMain>("Main", "Main");
        for (var i = 0; i < 4; i++) _world.Frame(0.25);          // game time 0.77 (the first frame counts 1/60 s)
        _world.Env.Global.Set("failUpdate", true);
        _world.Frame(0.25);                                       // 1.017: update fails, the tick runs all the same
        Assert.Equal((float)(1.0 / 60 + 1.0), main.LastTick, 5);
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("update fails", StringComparison.Ordinal));
    }

    [Fact]
    public void The_quit_step_sets_the_quitting_flag_and_calls_the_script_once()
    {
        var main = _world.Create<ProbeMain>("Main", "Main");
        main.RunQuitStep();
        main.RunQuitStep();
        Assert.True(_world.Env.IsQuitting);
        Assert.Single(_world.Calls(), c => c == "quit:main");
    }

    [Fact]
    public void The_teardown_disposes_every_component_then_the_environment_with_nothing_left()
    {
        _world.WriteLua("probe", LuaBehaviourTests.ProbeModule);
        _world.WriteLua("spawner", """
                        spawner = {}
            function spawner.onDestroy(layer)
              record('destroy:spawner')
              -- created inside an onDestroy, during the teardown: it is disposed too
              local go = CS.Engine.GameObject('Late')
              go:SetActive(false)
              local late = go:AddComponent(CS.LuaBehaviourBase)
              late.LuaScriptName = 'probe'
              go:SetActive(true)
            end
            """);
        // Creation order shapes the expected list: Before goes ahead of the main behaviour, while
        // Spawner and After are still registered when its teardown starts.
        var before = _world.Create<LuaBehaviourBase>("Before", "probe", layer: Layer("before"));
        _world.Create<ProbeMain>("Main", "Main");
        _world.Create<LuaBehaviourBase>("Spawner", "spawner");
        _world.Create<LuaBehaviourBase>("After", "probe", layer: Layer("after"));
        _world.Frame();
        var env = _world.Env;

        _world.Host.Quit();

        // Keeps the quit and destroy entries and drops the per-frame ones; "pdate" matches update,
        // fixedUpdate and lateUpdate alike. Of the awake entries only awake:nil stays, which comes
        // from Late, as the spawner gives it no layer and so no id.
        var calls = _world.Calls().Where(c => !c.StartsWith("awake:") || c == "awake:nil").Where(c => !c.StartsWith("onEnable") && !c.StartsWith("start") && !c.Contains("pdate") && !c.StartsWith("onDisable") && !c.StartsWith("onApplicationQuit")).ToList();
        Assert.Equal(new[]
        {
            "quit:main",
            "onDestroy:before",      // destroyed before the main behaviour: an ordinary destruction
            "destroy:main",          // teardown step 2
            "destroy:spawner",       // step 3, in registry order
            "awake:nil",             // the component made inside spawner's onDestroy registers last ...
            "onDestroy:after",
            "onDestroy:nil",         // ... and is disposed in the same walk
        }, calls);
        Assert.Null(LuaBehaviourBase.GetLuaEnv());
        Assert.Empty(LuaBehaviourBase.luaBehars);
        Assert.True(env.IsDisposed);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Message.Contains("still held", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_teardown_no_component_can_be_created_and_released_delegates_are_inert()
    {
        _world.WriteLua("probe", LuaBehaviourTests.ProbeModule);
        _world.Create<ProbeMain>("Main", "Main");
        _world.Create<LuaBehaviourBase>("Probe", "probe");
        // The delegate counts as one held reference. Its call after Quit also keeps it reachable,
        // so the garbage collector cannot take it before the teardown counts.
        var kept = _world.Env.Global.GetInPath<LuaBehaviourBase.LuaFunc>("probe.update")!;

        _world.Host.Quit();
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("1 references still held", StringComparison.Ordinal));

        kept(null);                                               // inert: logs, no native crash
        var late = new GameObject("TooLate");
        // The object is off while the script name is set, so switching it on is what attempts the
        // creation step.
        late.SetActive(false);
        late.AddComponent<LuaBehaviourBase>().LuaScriptName = "probe";
        late.SetActive(true);
        Assert.Empty(LuaBehaviourBase.luaBehars);
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("no Lua-bound component can be created", StringComparison.Ordinal));
    }

    [Fact]
    public void Script_values_the_host_let_go_of_are_not_reported_as_held_at_the_teardown()
    {
        _world.WriteLua("probe", LuaBehaviourTests.ProbeModule);
        _world.Create<ProbeMain>("Main", "Main");
        _world.Create<LuaBehaviourBase>("Probe", "probe");
        DropADelegate();

        _world.Host.Quit();

        Assert.DoesNotContain(_world.Log.Entries, e => e.Message.Contains("still held", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without inlining, the delegate's last reference ends with this method's stack frame.
    /// Inlined, it could stay reachable in the test's own frame and be counted as held.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void DropADelegate() => _ = _world.Env.Global.GetInPath<LuaBehaviourBase.LuaFunc>("probe.update");

    /// <summary>
    /// The id tells apart components that share the probe module, as in onDestroy:before and
    /// onDestroy:after.
    /// </summary>
    private LuaTable Layer(string id)
    {
        var layer = _world.Env.NewTable();
        layer.Set("id", id);
        return layer;
    }
}
