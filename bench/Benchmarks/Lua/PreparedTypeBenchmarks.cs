using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// The first script call into a listed type (CS.Engine.Mathf.Clamp), with the type readied when the environment
/// started against the same type readied at that first call (its members collected and the chosen overload's
/// invoker compiled on the way). Every iteration starts from a fresh environment and an empty member cache, so
/// each measures one first call. The third row counts the readying at start too, which compiles every member of
/// the type rather than the one called.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 5, iterationCount: 100, invocationCount: 1)]
public class PreparedTypeBenchmarks
{
    private LuaEnv? _env;
    private LuaBinding.LuaFunction? _firstCall;

    private void Start(bool prepare)
    {
        TypeMembers.Invalidate();
        _env = new LuaEnv();
        _env.RegisterAssembly(typeof(Mathf).Assembly);
        if (prepare) _env.Prepare([typeof(Mathf)], []);
        _firstCall = (LuaBinding.LuaFunction)_env.DoString("return function() return CS.Engine.Mathf.Clamp(5, 0, 3) end", "first")[0]!;
    }

    [IterationSetup(Targets = [nameof(FirstUse), nameof(PreparedWithStart)])]
    public void StartUnprepared() => Start(prepare: false);

    [IterationSetup(Target = nameof(PreparedAtStart))]
    public void StartPrepared() => Start(prepare: true);

    [IterationCleanup]
    public void Stop()
    {
        _firstCall?.Dispose();
        _env?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "first call, type readied at first use")]
    public object? FirstUse() => _firstCall!.Call()[0];

    [Benchmark(Description = "first call, type readied at start")]
    public object? PreparedAtStart() => _firstCall!.Call()[0];

    [Benchmark(Description = "readying at start and the first call")]
    public object? PreparedWithStart()
    {
        _env!.Prepare([typeof(Mathf)], []);
        return _firstCall!.Call()[0];
    }
}
