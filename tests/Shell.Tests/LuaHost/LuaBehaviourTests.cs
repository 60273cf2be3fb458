/*
 * Checks how a component passes its lifecycle to a Lua module, using small modules written into
 * the test world. Most of them use a probe module that records "step:layer id" for each lifecycle
 * function, and the tests compare that record, the log and the static list luaBehars with what is
 * expected. Creating a component loads its module and runs awake and onEnable at once, while start
 * and the update steps wait for a frame. The layer has to be given at creation for awake to see
 * it.
 */
using Engine;
using LuaBinding;

namespace Shell.Tests.LuaHost;

/// <summary>The contract of a Lua-bound component: one module, its lifecycle forwarded with the component's layer.</summary>
[Collection("Engine")]
public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>A module whose every lifecycle function records "step:layer id".</summary>
    internal const string ProbeModule = """
                loads = (loads or 0) + 1
        local name = ...
        local module = {}
        for _, step in ipairs({ "awake", "onEnable", "start", "fixedUpdate", "update", "lateUpdate", "onDisable", "onDestroy", "onApplicationQuit" }) do
          module[step] = function(layer)
            record(step .. ":" .. tostring(layer and layer.id))
          end
        end
        _G[name:match("[^.]+$")] = module
        return module
        """;

    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes the table passed to the module as its layer; the probe prints its id, which shows
    /// whose call it was.
    /// </summary>
    private LuaTable Layer(string id)
    {
        var layer = _world.Env.NewTable();
        layer.Set("id", id);
        return layer;
    }

    [Fact]
    public void Lifecycle_steps_reach_the_module_in_the_engine_order_with_the_layer()
    {
        _world.WriteLua("probe", ProbeModule);
        var component = _world.Create<LuaBehaviourBase>("Hero", "probe", layer: Layer("L"));

        _world.Frame();                             // start, update, late update (the first frame counts 1/60 s: no fixed step)
        _world.Frame(Time.fixedDeltaTime);          // one fixed step, update, late update
        // Turning the component off and on takes effect without a frame, and DestroyImmediate then
        // adds a last onDisable before onDestroy.
        component.Enabled = false;
        component.Enabled = true;
        GameObject.DestroyImmediate(component.GameObject);

        Assert.Equal(new[]
        {
            "awake:L", "onEnable:L", "start:L", "update:L", "lateUpdate:L", "fixedUpdate:L", "update:L", "lateUpdate:L",
            "onDisable:L", "onEnable:L", "onDisable:L", "onDestroy:L",
        }, _world.Calls());
        Assert.DoesNotContain(component, LuaBehaviourBase.luaBehars);
    }

    [Fact]
    public void Two_components_of_one_module_share_its_functions_and_keep_their_own_layers()
    {
        // The file is named by package and module together. The probe keeps only the part after
        // the last dot, so units.probe registers itself as the global probe.
        _world.WriteLua("units.probe", ProbeModule);
        _world.Create<LuaBehaviourBase>("A", "probe", "units", Layer("a"));
        _world.Create<LuaBehaviourBase>("B", "probe", "units", Layer("b"));
        _world.Frame();

        // The module body ran once for two components, so its top-level variables are shared and
        // only the layer tells the two apart.
        Assert.Equal(1L, _world.Env.Global.Get<long>("loads"));
        var calls = _world.Calls();
        // A is awake and enabled before B exists, so creation itself runs these steps and does not
        // leave them to the next frame.
        Assert.Equal(new[] { "awake:a", "onEnable:a", "awake:b", "onEnable:b" }, calls.Take(4));
        Assert.Contains("update:a", calls);
        Assert.Contains("update:b", calls);
    }

    [Fact]
    public void Awake_gets_null_unless_the_layer_was_set_before_creation()
    {
        _world.WriteLua("probe", ProbeModule);
        _world.Create<LuaBehaviourBase>("NoLayer", "probe");
        // The probe evaluates "layer and layer.id", so a missing layer is recorded as nil instead
        // of raising an error.
        Assert.Equal("awake:nil", _world.Calls()[0]);
    }

    [Fact]
    public void A_copy_wakes_without_the_originals_layer_and_both_keep_running_after_one_is_destroyed()
    {
        _world.WriteLua("probe", ProbeModule);
        var original = _world.Create<LuaBehaviourBase>("Hero", "probe", layer: Layer("L"));
        var copy = GameObject.Instantiate(original.GameObject);
        // Destroying the original must not release the module functions that the copy still calls.
        GameObject.DestroyImmediate(original.GameObject);
        CallLog.Clear();
        _world.Frame();

        // The filter "pdate" keeps update, lateUpdate and fixedUpdate and drops start. No fixed
        // step appears because the first frame counts only 1/60 s.
        Assert.Equal(new[] { "update:nil", "lateUpdate:nil" }, _world.Calls().Where(c => c.Contains("pdate")));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level >= LogLevel.Error);
        GameObject.DestroyImmediate(copy);
    }

    [Fact]
    public void Dispose_twice_runs_the_destroy_function_once_and_the_later_destruction_runs_nothing()
    {
        _world.WriteLua("probe", ProbeModule);
        var component = _world.Create<LuaBehaviourBase>("Hero", "probe", layer: Layer("L"));

        // Dispose ends the Lua side but leaves the component on its object, so the frame and the
        // destruction below still reach it and must call nothing.
        component.Dispose();
        component.Dispose();
        _world.Frame();
        GameObject.DestroyImmediate(component.GameObject);

        Assert.Single(_world.Calls(), c => c.StartsWith("onDestroy", StringComparison.Ordinal));
        Assert.DoesNotContain("update:L", _world.Calls());
    }

    [Fact]
    public void A_module_that_defines_only_update_is_called_on_that_step_alone()
    {
        _world.WriteLua("only", "only = { update = function() record('update') end }");
        var component = _world.Create<LuaBehaviourBase>("Only", "only");
        _world.Frame();
        GameObject.DestroyImmediate(component.GameObject);
        // The other steps took place as well; functions the module does not define are passed over
        // without an error or a record.
        Assert.Equal(new[] { "update" }, _world.Calls());
    }

    /// <summary>
    /// The three cases are a module that does not exist, one that raises while it runs and one that
    /// does not compile.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("broken", "error('broken module')")]
    [InlineData("syntax", "this is not lua")]
    public void A_module_that_fails_to_load_leaves_the_component_registered_with_nothing_bound(string name, string? source)
    {
        if (source != null) _world.WriteLua(name, source);
        var component = _world.Create<LuaBehaviourBase>("Broken", name);
        _world.Frame();

        // A failed load still leaves the component in luaBehars, so it has to be taken out by
        // Dispose and destruction like a working one.
        Assert.Contains(component, LuaBehaviourBase.luaBehars);
        Assert.Contains(_world.Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains(name, StringComparison.Ordinal));
        component.Dispose();
        GameObject.DestroyImmediate(component.GameObject);
        Assert.DoesNotContain(component, LuaBehaviourBase.luaBehars);
    }

    [Fact]
    public void A_script_name_cannot_add_lua_source_to_the_module_chunk()
    {
        _world.Env.Global.Set("injected", false);
        // The name closes a quoted string, adds an assignment and comments out the rest. Joined
        // unescaped into a quoted Lua string it would set injected to true, so the flag shows that
        // the name is handled as plain text.
        _world.Create<LuaBehaviourBase>("Evil", "x' injected = true --");
        Assert.False(_world.Env.Global.Get<bool>("injected"));
    }

    [Fact]
    public void A_script_error_in_a_step_is_logged_and_the_next_steps_still_run()
    {
        // The call is recorded before the error is raised, so the failing first frame counts as
        // well. The module only sets its global and returns nothing, which is enough for it to be
        // bound.
        _world.WriteLua("flaky", """
            local frames = 0
            flaky = { update = function() frames = frames + 1; record('update'); if frames == 1 then error('first frame fails') end end }
            """);
        _world.Create<LuaBehaviourBase>("Flaky", "flaky");
        _world.Frame();
        _world.Frame();

        Assert.Equal(new[] { "update", "update" }, _world.Calls());
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("first frame fails", StringComparison.Ordinal)
                                                && e.Message.Contains("traceback", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first source compiles and fails when run, the second fails to compile; both must give
    /// one log entry with a traceback.
    /// </summary>
    [Theory]
    [InlineData("error('load fails')", "load fails")]
    [InlineData("local x = = 1", "unexpected symbol")]
    public void A_module_that_fails_to_load_names_its_chunk_in_the_traceback(string source, string message)
    {
        _world.WriteLua("broken", source);
        _world.Create<LuaBehaviourBase>("Broken", "broken");

        var entry = Assert.Single(_world.Log.Entries, e => e.Message.Contains(message, StringComparison.Ordinal));
        Assert.Contains("stack traceback:", entry.Message);
        // The chunk carries the module's name, so a reader of the log can tell which script
        // failed.
        Assert.Contains("[string \"broken\"]", entry.Message);
    }
}
