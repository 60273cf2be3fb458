using BenchmarkDotNet.Attributes;
using KeraLua;
using KeraState = KeraLua.Lua;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// Cost of one host-to-Lua call with one table argument and no result (the per-frame lifecycle shape):
/// the binding's fast path and its delegate forms against the same call made straight through KeraLua.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    public delegate void LayerFunc(object? layer);

    private LuaEnv _env = null!;
    private LuaBinding.LuaFunction _update = null!;
    private LuaBinding.LuaFunction _addFunction = null!;
    private LuaBinding.LuaTable _layer = null!;
    private LayerFunc _layerFunc = null!;
    private Func<double, double, double> _add = null!;
    private int _updateRef, _layerRef;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.DoString("n = 0; function update(layer) n = n + 1 end; function add(a, b) return a + b end; layer = {}");
        _update = _env.Global.Get<LuaBinding.LuaFunction>("update")!;
        _layer = _env.Global.Get<LuaBinding.LuaTable>("layer")!;
        _layerFunc = _update.Cast<LayerFunc>();
        // The delegate calls through its function, so the function stays alive until the cleanup.
        _addFunction = _env.Global.Get<LuaBinding.LuaFunction>("add")!;
        _add = _addFunction.Cast<Func<double, double, double>>();
        // A released function answers every call with 0 and a log line: a run must not time that instead.
        double sum = _add(1, 2);
        if (sum != 3) throw new InvalidOperationException($"add(1, 2) through the delegate answered {sum}, not 3");

        KeraState lua = _env.State;
        lua.GetGlobal("update");
        _updateRef = lua.Ref(LuaRegistry.Index);
        lua.GetGlobal("layer");
        _layerRef = lua.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _update.Dispose();
        _addFunction.Dispose();
        _layer.Dispose();
        LuaBinding.LuaFunction.Release(_layerFunc);
        LuaBinding.LuaFunction.Release(_add);
        _env.Dispose();
    }

    [Benchmark(Baseline = true, Description = "KeraLua: rawgeti, push, pcall")]
    public void KeraLuaDirect()
    {
        KeraState lua = _env.State;
        lua.RawGetInteger(LuaRegistry.Index, _updateRef);
        lua.RawGetInteger(LuaRegistry.Index, _layerRef);
        if (lua.PCall(1, 0, 0) != LuaStatus.OK) lua.Pop(1);
    }

    [Benchmark(Description = "LuaFunction.Action(layer)")]
    public void BindingAction() => _update.Action(_layer);

    [Benchmark(Description = "LayerFunc delegate")]
    public void BindingDelegate() => _layerFunc(_layer);

    [Benchmark(Description = "Func<double,double,double> delegate")]
    public double BindingGeneralDelegate() => _add(1, 2);
}
