/*
 * Tests three components that call into Lua: a holder of bundle keys, a battle effect and a top
 * bar. Each test builds a ContentWorld, supplies Lua code that records its calls in a global
 * table, drives the objects by loading scenes, stepping frames or destroying them, and then reads
 * that table back. Statics such as the holder's manager and the shared Lua environment outlive a
 * single test, so tests that clear them restore them in a finally block. Log tables and modules of
 * the effect and top bar carry the world's Tag in their names, which ties a scene, its module and
 * its log together.
 */
using System.Reflection;
using Engine;
using LuaBinding;

namespace Shell.Tests.Content;

[Collection("Engine")]
public sealed class AssetBundleHolderTests : IDisposable
{
    private readonly ContentWorld _world = new();

    /// <summary>
    /// An existing table is kept and just its log is emptied, because a holder's cached reference
    /// would go on pointing at the old table if a new one took its place. The colon in unload means
    /// the caller must pass the manager itself as the first argument; a call is logged as key@ui.
    /// </summary>
    public AssetBundleHolderTests()
    {
        // The holder fetches the manager once per process, so every test shares one manager table.
        _world.Lua.DoString("""
            uf_assetBundleManager = uf_assetBundleManager or {}
            uf_assetBundleManager.log = {}
            function uf_assetBundleManager:unload(key, ui) table.insert(self.log, key .. "@" .. ui) end
            """, "manager");
    }

    public void Dispose() => _world.Dispose();

    private string Unloaded() => _world.Eval<string>("return table.concat(uf_assetBundleManager.log, ',')")!;

    [Fact]
    public void A_holder_unloads_its_keys_in_order_with_the_objects_name_when_the_object_is_destroyed()
    {
        _world.LoadScene("Holders", """{ "objects": [ { "name": "BagPanel" }, { "name": "ShopPanel" } ] }""");

        var answers = _world.Lua.DoString("""
            local H = CS.AssetBundleHolder
            local bag = CS.Engine.GameObject.Find("BagPanel")
            local a = H.s_addHolder(bag, "ui/bag", false)
            local b = H.s_addHolder(bag, "ui/icons", false)
            -- a key already held: true, and nothing is released even with clearOld
            local c = H.s_addHolder(bag, "ui/bag", true)
            local shop = CS.Engine.GameObject.Find("ShopPanel")
            H.s_addHolder(shop, "ui/shop", false)
            H.s_addHolder(shop, "ui/coins", false)
            -- a new key with clearOld: the earlier keys go first
            local d = H.s_addHolder(shop, "ui/sale", true)
            return a, b, c, d
            """, "holders");

        // s_addHolder answers whether the key was held already, so only the second "ui/bag" gives
        // true.
        Assert.Equal(new object?[] { false, false, true, false }, answers);
        // Nothing of BagPanel is in the log yet, which shows that the repeated key with clearOld
        // released nothing. "ui/sale" pushed out the two older shop keys in the order they were
        // added.
        Assert.Equal("ui/shop@ShopPanel,ui/coins@ShopPanel", Unloaded());
        Assert.Equal(["ui/sale"], GameObject.Find("ShopPanel")!.GetComponent<AssetBundleHolder>()!.m_allBundleKey);

        // Destroy is deferred, so the keys are released during the following step and the log is
        // read after it.
        GameObject.Destroy(GameObject.Find("BagPanel")!);
        _world.Step();

        Assert.Equal("ui/shop@ShopPanel,ui/coins@ShopPanel,ui/bag@BagPanel,ui/icons@BagPanel", Unloaded());
    }

    [Fact]
    public void Without_a_script_manager_releasing_keys_is_an_error_and_the_keys_stay()
    {
        var holder = new GameObject("Orphan").AddComponent<AssetBundleHolder>();
        holder.dispose(); // nothing held: nothing to ask for
        AssetBundleHolder.s_addHolder(holder.gameObject, "ui/orphan", false);
        // The manager can come from the cached static or from the Lua global, so both are taken
        // away. With the cached one left in place, dispose would not need the global and would
        // succeed.
        var kept = AssetBundleHolder.luaABManager;
        AssetBundleHolder.luaABManager = null;
        _world.Lua.DoString("saved_manager, uf_assetBundleManager = uf_assetBundleManager, nil", "hide");
        try
        {
            var e = Assert.Throws<InvalidOperationException>(holder.dispose);
            Assert.Contains("uf_assetBundleManager", e.Message);
            // The key must survive the failed call, otherwise the dispose after the restore would
            // have nothing to release and the bundle would stay loaded.
            Assert.Equal(["ui/orphan"], holder.m_allBundleKey);
        }
        finally
        {
            _world.Lua.DoString("uf_assetBundleManager = saved_manager", "restore");
            AssetBundleHolder.luaABManager = kept;
        }
        holder.dispose();
        Assert.Equal("ui/orphan@Orphan", Unloaded());
    }

    [Fact]
    public void Once_the_Lua_environment_is_gone_a_holder_calls_nothing()
    {
        var holder = new GameObject("Late").AddComponent<AssetBundleHolder>();
        // The key gives dispose something to release, so the empty log at the end means the call
        // was skipped and not that there was nothing to do.
        holder.m_allBundleKey.Add("ui/late");
        var env = LuaBehaviourBase.luaEnv;
        LuaBehaviourBase.luaEnv = null;
        try
        {
            holder.dispose();
            // DestroyImmediate runs the destroy path while the environment is still null; a
            // deferred Destroy would run after the finally block had put it back.
            GameObject.DestroyImmediate(holder.gameObject);
        }
        finally { LuaBehaviourBase.luaEnv = env; }
        Assert.Equal("", Unloaded());
    }

    [Fact]
    public void The_manager_is_let_go_at_the_teardowns_release_point()
    {
        // With nothing held, dispose does not ask for the manager. Adding a key first makes sure
        // the static reference is filled, whichever test ran before this one.
        AssetBundleHolder.s_addHolder(new GameObject("Any"), "k", false);
        GameObject.Find("Any")!.GetComponent<AssetBundleHolder>()!.dispose();
        var manager = Assert.IsAssignableFrom<LuaInterfaceProxy>(AssetBundleHolder.luaABManager);

        // The holder registered its release with the teardown.
        var points = typeof(ShellAssembly).Assembly.GetType("ClientTeardown")!;
        // The list is private to ClientTeardown, so it is found by its type. Single throws if the
        // class gets a second non-public static List<Action>, and this lookup then has to be made
        // more exact.
        var releases = points.GetFields(BindingFlags.NonPublic | BindingFlags.Static)
            .Select(f => f.GetValue(null)).OfType<List<Action>>().Single();
        Action? release;
        // The match is on the declaring type, so the registered action must be declared on
        // AssetBundleHolder itself. SingleOrDefault also throws if the holder registers more than
        // once.
        lock (releases) release = releases.SingleOrDefault(a => a.Method.DeclaringType == typeof(AssetBundleHolder));
        Assert.NotNull(release);

        // Runs this one release and not the whole teardown, so the Lua environment stays usable
        // for the checks below.
        release();

        Assert.Null(AssetBundleHolder.luaABManager);
        // Clearing the static is not enough: the proxy's Lua reference has to be released too.
        Assert.False(manager.Table.IsAlive);
        // A later holder fetches the manager again.
        AssetBundleHolder.s_addHolder(GameObject.Find("Any")!, "k2", false);
        GameObject.Find("Any")!.GetComponent<AssetBundleHolder>()!.dispose();
        Assert.EndsWith("k2@Any", Unloaded());
    }
}

[Collection("Engine")]
public sealed class BattleEffectTests : IDisposable
{
    private readonly ContentWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Seventeen functions serve the nineteen methods in Events, because
    /// OnFrontCameraHorizontalFixedShake and OnFrontCameraVerticalFixedShake call the same
    /// functions as their plain shakes.
    /// </summary>
    private static readonly string[] EventFunctions =
    [
        "onSe", "onFire", "onCameraHorizontalShake", "onCameraHorizontalFixedShake", "onPreComplete",
        "onEnableExitByAnimationEvent", "onFieldSkillInvisibleMainCamera", "onFrontCameraHorizontalShake",
        "onFrontCameraVerticalShake", "onFrontCameraVerticalHorizontalFixedShake", "onCameraVerticalHorizontalFixedShake",
        "onCameraHomePosition", "onCameraMoveHomePosition", "onFieldSkillSe", "onComplete", "onCameraVerticalShake",
        "onCameraVerticalFixedShake",
    ];

    /// <summary>Animation-event method → the script function it reaches.</summary>
    private static readonly (string Method, string Function)[] Events =
    [
        ("OnPreComplete", "onPreComplete"), ("OnFire", "onFire"), ("OnSe", "onSe"), ("OnFieldSkillSe", "onFieldSkillSe"),
        ("OnEnableExitByAnimationEvent", "onEnableExitByAnimationEvent"),
        ("OnFieldSkillInvisibleMainCamera", "onFieldSkillInvisibleMainCamera"),
        ("OnCameraHorizontalShake", "onCameraHorizontalShake"), ("OnCameraHorizontalFixedShake", "onCameraHorizontalFixedShake"),
        ("OnCameraVerticalShake", "onCameraVerticalShake"), ("OnCameraVerticalFixedShake", "onCameraVerticalFixedShake"),
        ("OnCameraVerticalHorizontalFixedShake", "onCameraVerticalHorizontalFixedShake"),
        ("OnFrontCameraHorizontalShake", "onFrontCameraHorizontalShake"),
        ("OnFrontCameraHorizontalFixedShake", "onFrontCameraHorizontalShake"),
        ("OnFrontCameraVerticalShake", "onFrontCameraVerticalShake"),
        ("OnFrontCameraVerticalFixedShake", "onFrontCameraVerticalShake"),
        ("OnFrontCameraVerticalHorizontalFixedShake", "onFrontCameraVerticalHorizontalFixedShake"),
        ("OnCameraHomePosition", "onCameraHomePosition"), ("OnCameraMoveHomePosition", "onCameraMoveHomePosition"),
        ("OnComplete", "onComplete"),
    ];

    /// <summary>A module whose listed functions append "name@layer.id" to the global FxLog_tag.</summary>
    private string WriteEffect(IEnumerable<string> functions)
    {
        var name = "Fx_" + _world.Tag;
        // For "onSe" this gives M.onSe = function(layer) rec('onSe', layer) end. A function left
        // out of the list stays nil in the module, which is how a test gets an incomplete script.
        var defs = string.Join("\n", functions.Select(f => $"M.{f} = function(layer) rec('{f}', layer) end"));
        // The module has to be written before the scene is loaded, because loading already runs
        // awake. In rec, a nil layer is logged as "nil" instead of raising an error on layer.id.
        _world.WriteModule("battle.fx." + name, $$"""
            {{name}} = {}
            FxLog_{{_world.Tag}} = {}
            local M = {{name}}
            local function rec(what, layer) table.insert(FxLog_{{_world.Tag}}, what .. "@" .. tostring(layer and layer.id)) end
            {{defs}}
            """);
        _world.LoadScene("Battle", $$"""
            { "objects": [ { "name": "Effect", "components": [
              { "type": "LuaBehaviourBattleEffect", "LuaScriptPath": "battle.fx", "LuaScriptName": "{{name}}" } ] } ] }
            """);
        return name;
    }

    /// <summary>
    /// Splitting an empty log would give one empty string; removing empty entries turns that into
    /// an empty array, so Length is the true number of calls.
    /// </summary>
    private string[] Log() =>
        _world.Eval<string>($"return table.concat(FxLog_{_world.Tag}, ' ')")!.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Animation_events_reach_the_named_script_functions()
    {
        WriteEffect(EventFunctions.Concat(["awake", "start", "update", "onDestroy"]));
        var effect = GameObject.Find("Effect")!;
        var fx = effect.GetComponent<LuaBehaviourBattleEffect>()!;
        Assert.Equal(["awake@nil"], Log());

        // DoString returns an array of results, and the first is the layer table. It is set after
        // awake and before the first step, so awake logs nil while start and update log fx1.
        fx.LuaTableLayer = _world.Lua.DoString("return { id = 'fx1' }")[0];
        _world.Step();
        Assert.Equal(["awake@nil", "start@fx1", "update@fx1"], Log());

        foreach (var (method, function) in Events)
        {
            // Calls the method by its name, as an animation event does, so renaming a method on
            // the component breaks this test even if the code still compiles.
            effect.SendMessage(method, null);
            Assert.Equal(function + "@fx1", Log()[^1]);
        }
        // Three life-cycle entries plus nineteen events make 22. No frame is stepped inside the
        // loop, so a higher count would mean that an event called more than one function.
        Assert.Equal(3 + Events.Length, Log().Length);

        GameObject.Destroy(effect);
        _world.Step();
        // onDestroy still receives the layer, so the component may let go of it only after this
        // call.
        Assert.Equal("onDestroy@fx1", Log()[^1]);

        // Disposed: the events and a second dispose call nothing.
        int count = Log().Length;
        fx.OnSe();
        fx.OnFrontCameraVerticalFixedShake();
        fx.Dispose();
        Assert.Equal(count, Log().Length);
    }

    [Fact]
    public void Events_whose_functions_the_script_does_not_define_do_nothing()
    {
        // awake, start, update and onDestroy are left out as well, so loading and stepping also
        // have to cope with missing functions.
        WriteEffect(["onSe", "onComplete"]);
        var effect = GameObject.Find("Effect")!;
        foreach (var (method, _) in Events) effect.SendMessage(method, null);
        _world.Step();

        // The order comes from Events, where OnSe stands before OnComplete. The layer is nil
        // because this test sets none.
        Assert.Equal(["onSe@nil", "onComplete@nil"], Log());
        Assert.False(_world.Log.Contains("", LogLevel.Error) || _world.Log.Contains("", LogLevel.Exception));
    }
}

[Collection("Engine")]
public sealed class TopBarUITests : IDisposable
{
    private readonly ContentWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Top bar modules run in this environment, so their log tables have to be read through it;
    /// _world.Lua cannot see them.
    /// </summary>
    private static LuaEnv Private => TopBarUI.GetLuaEnv()!;

    /// <summary>
    /// awake is defined so that a call to it would show up in the log. start reads a global of the
    /// main environment and sets one of its own, which lets the test check the separation in both
    /// directions.
    /// </summary>
    private string WriteTopBar(string name) 
    {
        var tag = _world.Tag;
        _world.WriteModule("app.scenes.common." + name, $$"""
            {{name}} = {}
            TopLog_{{tag}} = {}
            local M = {{name}}
            local function rec(what) table.insert(TopLog_{{tag}}, what) end
            function M.awake(layer) rec("awake") end
            function M.start(layer) rec("start sees main global: " .. tostring(MAIN_ONLY_{{tag}})); TOPBAR_ONLY_{{tag}} = true end
            function M.update(layer) rec("update") end
            function M.onDestroy(layer) rec("onDestroy") end
            """);
        return name;
    }

    /// <summary>
    /// The separator is a bar because the entries contain spaces. An empty log comes back as one
    /// empty string, not as an empty array.
    /// </summary>
    private string[] TopLog() =>
        ((string)Private.DoString($"return table.concat(TopLog_{_world.Tag}, '|')")[0]!).Split('|');

    [Fact]
    public void A_top_bar_runs_in_its_private_environment_and_never_calls_awake()
    {
        var tag = _world.Tag;
        var name = WriteTopBar("TopBar_" + tag);
        // Set before the scene loads, so that the global exists in the main environment by the
        // time start looks for it.
        _world.Lua.DoString($"MAIN_ONLY_{tag} = 'main'");

        _world.LoadScene("Top", $$"""
            { "objects": [ { "name": "Bar", "components": [ { "type": "TopBarUI", "LuaScriptName": "{{name}}" } ] } ] }
            """);
        // The first step runs start and an update, the second another update, which gives the
        // three entries expected below.
        _world.Step(2);

        Assert.True(_world.Log.Contains("TopBarUI Awake AAAAAAAAAAAAAAAAAAAAAAA  "));
        // The three spaces before the name belong to the logged text and are compared as they
        // stand.
        Assert.True(_world.Log.Contains($"require'app.scenes.common.{name}'   {name}"));
        Assert.Equal(["start sees main global: nil", "update", "update"], TopLog());
        // Neither environment sees the other's globals.
        Assert.Null(_world.Lua.Global.Get<object>($"TOPBAR_ONLY_{tag}"));
        Assert.Equal(true, Private.Global.Get<object>($"TOPBAR_ONLY_{tag}"));
        Assert.NotSame(LuaBehaviourBase.GetLuaEnv(), TopBarUI.GetLuaEnv());

        var bar = GameObject.Find("Bar")!.GetComponent<TopBarUI>()!;
        // Top bars are kept in a luaBehars list of their own, apart from the shared one, and leave
        // it when they are destroyed.
        Assert.Contains(bar, TopBarUI.luaBehars);
        Assert.DoesNotContain(LuaBehaviourBase.luaBehars, b => ReferenceEquals(b, (object)bar));

        GameObject.Destroy(bar.gameObject);
        _world.Step();
        Assert.Equal("onDestroy", TopLog()[^1]);
        Assert.DoesNotContain(bar, TopBarUI.luaBehars);
        bar.Dispose();
        // Single fails on a second match, so the extra Dispose must not have run onDestroy again.
        Assert.Single(TopLog(), "onDestroy");
    }

    [Fact]
    public void The_top_bar_defaults_to_the_common_scene_module()
    {
        // Added from code, the component gets no scene values, so its own defaults show.
        // ModulePath joins path and name with a dot.
        var bar = new GameObject("Plain").AddComponent<TopBarUI>();
        Assert.Equal(("app.scenes.common", "TopBarUI"), (bar.LuaScriptPath, bar.LuaScriptName));
        Assert.Equal("app.scenes.common.TopBarUI", bar.ModulePath);
    }

    [Fact]
    public void A_script_name_is_a_module_name_never_lua_source()
    {
        var tag = _world.Tag;
        // If this name were pasted into Lua source as require'...', its first quote would end the
        // string and the assignment after it would run. The HACKED global is there to reveal that.
        var hostile = $"x'; HACKED_{tag} = true; local _ = '";
        // The serializer escapes the quotes and adds the outer ones, which is why the scene below
        // inserts the value without quotes of its own.
        var json = System.Text.Json.JsonSerializer.Serialize(hostile);

        _world.LoadScene("Hostile", $$"""
            { "objects": [ { "name": "Bar", "components": [ { "type": "TopBarUI", "LuaScriptName": {{json}} } ] } ] }
            """);
        _world.Step();

        Assert.Null(Private.Global.Get<object>($"HACKED_{tag}"));
        // The name's second character is itself a quote, so this text matches a message that
        // reports the whole name as the module looked for.
        Assert.True(_world.Log.Contains("module 'app.scenes.common.x'"));
    }

    [Fact]
    public void The_top_bars_module_reaches_the_host_types_and_makes_its_own_layer_which_is_kept()
    {
        var tag = _world.Tag;
        var name = "OwnLayer_" + tag;
        // The module body runs while the component loads its script, so Find must already see the
        // bar at that point. The layer is then in place before the first update, and it is
        // accepted because the table is created in the bar's own environment.
        _world.WriteModule("app.scenes.common." + name, $$"""
            {{name}} = {}
            Seen_{{tag}} = {}
            -- The module runs in the private environment: the host types are there, and the layer is made here.
            local bar = CS.Engine.GameObject.Find('Bar'):GetComponent(CS.TopBarUI)
            bar.LuaTableLayer = { id = 'own' }
            function {{name}}.update(layer) table.insert(Seen_{{tag}}, layer and layer.id or 'nil') end
            """);
        _world.LoadScene("Own", $$"""
            { "objects": [ { "name": "Bar", "components": [ { "type": "TopBarUI", "LuaScriptName": "{{name}}" } ] } ] }
            """);
        _world.Step(2);

        // One entry for each of the two steps; "nil" in either place would mean that the layer was
        // lost.
        Assert.Equal("own|own", (string)Private.DoString($"return table.concat(Seen_{tag}, '|')")[0]!);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        var bar = GameObject.Find("Bar")!.GetComponent<TopBarUI>()!;
        var copy = GameObject.Instantiate(bar);
        Assert.Null(copy.LuaTableLayer);                 // a copy makes its own layer
        Assert.NotNull(bar.LuaTableLayer);
    }

    [Fact]
    public void A_layer_from_the_shared_environment_is_refused_once_and_the_functions_get_nil()
    {
        var tag = _world.Tag;
        var name = "Foreign_" + tag;
        _world.WriteModule("app.scenes.common." + name, $$"""
            {{name}} = {}
            Seen_{{tag}} = {}
            function {{name}}.update(layer) table.insert(Seen_{{tag}}, tostring(layer)) end
            """);
        _world.LoadScene("Foreign", $$"""
            { "objects": [ { "name": "Bar", "components": [ { "type": "TopBarUI", "LuaScriptName": "{{name}}" } ] } ] }
            """);
        // Handing the bar to the shared environment lets the table literal on the next line be
        // created there, so it belongs to a different environment from the one that runs update.
        _world.Lua.Global.Set("bar", GameObject.Find("Bar")!.GetComponent<TopBarUI>());
        _world.Lua.DoString("bar.LuaTableLayer = { id = 'shared' }; bar = nil");

        _world.Step(3);

        Assert.Equal("nil|nil|nil", (string)Private.DoString($"return table.concat(Seen_{tag}, '|')")[0]!);
        // Three steps give three calls with nil but a single error entry, so the refusal is
        // reported once and not again on every frame.
        Assert.Single(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("belongs to another Lua environment", StringComparison.Ordinal));
    }
}
