/*
 * Setup writes a small script to a temporary directory, starts an engine on a manual clock and
 * activates N components bound to that script. One benchmark advances the clock and runs a whole
 * engine frame, the other calls the script's update function directly through registry references.
 * Both use the same Lua state, so Setup must have run the script before it takes the reference to
 * update.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using KeraLua;
using KeraState = KeraLua.Lua;

namespace Benchmarks.LuaHost;

/// <summary>
/// One frame's forwarding of ".update" to N Lua-bound components through the engine, against calling the
/// same Lua function N times straight through KeraLua with each component's layer.
/// </summary>
[MemoryDiagnoser]
public class UpdateForwardingBenchmarks
{
    [Params(1, 100, 1000)]
    public int N;

    private string _root = "";
    private EngineHost _host = null!;
    private ManualClock _clock = null!;
    private int _updateRef;
    private int[] _layerRefs = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "bench-forwarding-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "lua"));
        File.WriteAllText(Path.Combine(_root, "lua", "unit.lua"), "ticks = 0\nunit = { update = function(layer) ticks = ticks + 1 end }\n");
        Debug.WriteToStandardError = false;
        _clock = new ManualClock();
        _host = new EngineHost(new EngineOptions { ContentDir = _root, DataDir = Path.Combine(_root, "data"), Clock = _clock, LoadConfig = false });
        var env = LuaBehaviourBase.ReplaceEnvironmentForTests();
        env.ScriptRoot = Path.Combine(_root, "lua");

        KeraState lua = env.State;
        _layerRefs = new int[N];
        for (var i = 0; i < N; i++)
        {
            var go = new GameObject("unit" + i);
            // The object stays inactive while the component is added and configured, so the script
            // name and layer are already set when it is activated below.
            go.SetActive(false);
            var unit = go.AddComponent<LuaBehaviourBase>();
            unit.LuaScriptName = "unit";
            var layer = env.NewTable();
            unit.LuaTableLayer = layer;
            go.SetActive(true);
            // The direct calls get an empty table of their own per component, separate from the
            // layer above; update ignores its argument.
            lua.NewTable();
            _layerRefs[i] = lua.Ref(LuaRegistry.Index);
        }
        _clock.Advance(0.016);
        _host.Frame();                                  // start steps run once, outside the measurement
        lua.GetGlobal("unit");
        lua.GetField(-1, "update");
        // Ref pops the function and the Pop after it removes the unit table, so the stack is left
        // balanced.
        _updateRef = lua.Ref(LuaRegistry.Index);
        lua.Pop(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host is reset before its content directory is deleted. An IOException is ignored,
        // which may leave the directory behind, but its name is unique to the run.
        EngineHost.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "KeraLua: N rawgeti, push, pcall")]
    public void KeraLuaDirect()
    {
        KeraState lua = LuaBehaviourBase.luaEnv!.State;
        for (var i = 0; i < _layerRefs.Length; i++)
        {
            lua.RawGetInteger(LuaRegistry.Index, _updateRef);
            lua.RawGetInteger(LuaRegistry.Index, _layerRefs[i]);
            // With no results requested, success leaves the stack empty, while a failure leaves an
            // error message that must be popped or the stack would grow.
            if (lua.PCall(1, 0, 0) != LuaStatus.OK) lua.Pop(1);
        }
    }

    [Benchmark(Description = "engine frame forwarding .update to N components")]
    public void EngineFrame()
    {
        // The clock moves by hand, 16 ms per call, so frames see the same time step however fast
        // the benchmark runs. The figure covers the entire frame, not just the forwarding.
        _clock.Advance(0.016);
        _host.Frame();
    }
}
