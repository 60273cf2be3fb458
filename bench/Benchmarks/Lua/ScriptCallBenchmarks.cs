/*
 * Setup builds two Lua environments holding the same globals, one on the binder's usual path and
 * one with ReflectionCalls set, and registers hand-written functions in the first. Loop then turns
 * a line of Lua into a function that repeats it and files that function in _loops by name, and the
 * benchmark methods pick theirs by that name through Run. The globals must be in place before
 * registry references are taken from them, and Cleanup disposes the loops before the environments
 * they came from.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using KeraLua;
using KeraState = KeraLua.Lua;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// Calls from Lua into the host: each benchmark runs one chunk that makes a million calls of one shape. The floor is
/// the same work done by a KeraLua C function registered by hand; the binder is measured on its compiled path and on
/// its reflection path (boxed arguments through MethodBase.Invoke and FieldInfo, the path it keeps for members
/// compiling cannot serve). Figures are per call.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ScriptCallBenchmarks
{
    /// <summary>
    /// Used both as the loop bound written into the Lua chunks and as OperationsPerInvoke; the two
    /// must agree or the per-call figures are scaled wrongly.
    /// </summary>
    private const int Calls = 1_000_000;

    private LuaEnv _env = null!;
    private LuaEnv _reflected = null!;
    private KeraState _lua = null!;
    /// <summary>
    /// The object that the global c holds in _env; the raw functions reach it through this field
    /// instead of unwrapping their argument.
    /// </summary>
    private ScriptCallTarget _target = null!;
    /// <summary>
    /// Lua keeps just a native pointer to a registered function, which the garbage collector cannot
    /// see, so these references keep the delegates alive while scripts can still call them.
    /// </summary>
    private readonly List<KeraLua.LuaFunction> _pinned = new();
    /// <summary>
    /// Keys come in three forms for a shape: "raw_add", "add" and "reflected_add".
    /// </summary>
    private readonly Dictionary<string, LuaBinding.LuaFunction> _loops = new();
    private int _callbackRef, _sourceRef;

    [GlobalSetup]
    public void Setup()
    {
        _target = new ScriptCallTarget();
        _env = Prepare(new LuaEnv(), _target);
        // The second environment gets a target of its own: sharing _target would let this second
        // Prepare overwrite its Callback and Source with values that belong to the other Lua
        // state.
        _reflected = Prepare(new LuaEnv { ReflectionCalls = true }, new ScriptCallTarget());
        _lua = _env.State;
        _lua.GetGlobal("callback");
        // Ref pops the global and stores it in the registry, so raw_fire can fetch the function by
        // integer without a lookup by name.
        _callbackRef = _lua.Ref(LuaRegistry.Index);
        _lua.GetGlobal("source");
        _sourceRef = _lua.Ref(LuaRegistry.Index);

        Register("raw_add", l =>
        {
            // The pointer is read and dropped, so the floor still pays for fetching the instance
            // argument. The raw functions work on the stack of _lua rather than of l, so they have
            // to be called on that same Lua thread.
            _lua.ToUserData(1);
            _lua.PushInteger(_target.Add((int)_lua.ToInteger(2)));
            return 1;
        });
        Register("raw_twice", l =>
        {
            // A static call passes no instance, so the number is argument 1 here, not 2 as in
            // raw_add.
            _lua.PushInteger(ScriptCallTarget.Twice((int)_lua.ToInteger(1)));
            return 1;
        });
        Register("raw_get", l =>
        {
            _lua.ToUserData(1);
            _lua.PushInteger(_target.Value);
            return 1;
        });
        Register("raw_set", l =>
        {
            _lua.ToUserData(1);
            _target.Value = (int)_lua.ToInteger(2);
            // Nothing was pushed, so the function reports zero results; the returned number must
            // match what was left on top of the stack.
            return 0;
        });
        Register("raw_mix", l =>
        {
            _lua.ToUserData(2);
            _lua.PushInteger(_target.Mix(_lua.ToString(1), _target));
            return 1;
        });
        Register("raw_fire", l =>
        {
            long x = _lua.ToInteger(1);
            // The function goes on the stack before its argument, as Call(1, 1) expects, and is
            // replaced by one result. For x = 5 the stack runs 5, function, 5, then 5, 5, and the
            // copy on top is read, popped and pushed again as the answer.
            _lua.RawGetInteger(LuaRegistry.Index, _callbackRef);
            _lua.PushInteger(x);
            _lua.Call(1, 1);
            long r = _lua.ToInteger(-1);
            _lua.Pop(1);
            _lua.PushInteger(r);
            return 1;
        });
        Register("raw_count", l =>
        {
            _lua.RawGetInteger(LuaRegistry.Index, _sourceRef);
            _lua.GetField(-1, "Count");
            long n = _lua.ToInteger(-1);
            // Removes both the Count value and the source table beneath it, leaving the stack as
            // it was before the answer, 3, is pushed.
            _lua.Pop(2);
            _lua.PushInteger(n);
            return 1;
        });

        Loop("raw_add", "raw_add(c, 1)");
        Loop("add", "c:Add(1)");
        Loop("raw_twice", "raw_twice(i)");
        Loop("twice", "T.Twice(i)");
        // Lua does not accept a bare field read as a statement, so the binder's loop assigns it to
        // a local, and this one does the same to keep the loops alike.
        Loop("raw_get", "local v = raw_get(c)");
        Loop("get", "local v = c.Value");
        Loop("raw_set", "raw_set(c, i)");
        Loop("set", "c.Value = i");
        Loop("raw_mix", "raw_mix('label', other)");
        // Answers 5 + 2 = 7: the length of 'label' plus the Value given to other in Prepare.
        Loop("mix", "c:Mix('label', other)");
        Loop("raw_fire", "raw_fire(i)");
        Loop("fire", "c:Fire(i)");
        Loop("raw_count", "raw_count(source)");
        Loop("count", "c:SourceCount()");
    }

    private static LuaEnv Prepare(LuaEnv env, ScriptCallTarget target)
    {
        env.RegisterAssembly(typeof(ScriptCallTarget).Assembly);
        env.Global.Set("c", target);
        env.Global.Set("other", new ScriptCallTarget { Value = 2 });
        // The last two assignments turn a Lua function into a Func<int, int> and a table into an
        // ICountSource. That happens once here, outside the measurement, and Fire and SourceCount
        // rely on it because they use those fields without a null check.
        env.DoString("""
            T = CS.Benchmarks.Lua.ScriptCallTarget
            callback = function(x) return x end
            source = { Count = 3 }
            c.Callback = callback
            c.Source = source
            """);
        return env;
    }

    private void Register(string name, KeraLua.LuaFunction fn)
    {
        _pinned.Add(fn);
        _lua.Register(name, fn);
    }

    private void Loop(string name, string body)
    {
        // Running the chunk merely returns the inner function, so parsing stays out of the timing.
        // The body "c:Add(1)" becomes a function looping i from 1 to 1000000 around that call.
        string chunk = $"return function() for i = 1, {Calls} do {body} end end";
        _loops[name] = (LuaBinding.LuaFunction)_env.DoString(chunk, name)[0]!;
        // The raw functions are registered in _env alone, so a raw loop has no counterpart in the
        // reflected environment.
        if (!name.StartsWith("raw_", StringComparison.Ordinal))
            _loops["reflected_" + name] = (LuaBinding.LuaFunction)_reflected.DoString(chunk, name)[0]!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var loop in _loops.Values) loop.Dispose();
        _env.Dispose();
        _reflected.Dispose();
    }

    /// <summary>
    /// The dictionary lookup and the call into Lua are paid once per million measured calls. An
    /// unknown name throws KeyNotFoundException.
    /// </summary>
    private void Run(string name) => _loops[name].Call();

    /// <summary>
    /// Results are grouped by category, so this baseline serves the rows whose category text is
    /// exactly the same; a changed string splits the group.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("instance call c:Add(1)")]
    public void RawInstanceCall() => Run("raw_add");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("instance call c:Add(1)")]
    public void InstanceCall() => Run("add");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("instance call c:Add(1)")]
    public void InstanceCallReflected() => Run("reflected_add");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("static call T.Twice(i)")]
    public void RawStaticCall() => Run("raw_twice");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("static call T.Twice(i)")]
    public void StaticCall() => Run("twice");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("static call T.Twice(i)")]
    public void StaticCallReflected() => Run("reflected_twice");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("field read c.Value")]
    public void RawFieldRead() => Run("raw_get");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("field read c.Value")]
    public void FieldRead() => Run("get");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("field read c.Value")]
    public void FieldReadReflected() => Run("reflected_get");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("field write c.Value = i")]
    public void RawFieldWrite() => Run("raw_set");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("field write c.Value = i")]
    public void FieldWrite() => Run("set");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("field write c.Value = i")]
    public void FieldWriteReflected() => Run("reflected_set");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("string and host object c:Mix(s, o)")]
    public void RawStringAndObject() => Run("raw_mix");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("string and host object c:Mix(s, o)")]
    public void StringAndObject() => Run("mix");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("string and host object c:Mix(s, o)")]
    public void StringAndObjectReflected() => Run("reflected_mix");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("script callback through a delegate c:Fire(i)")]
    public void RawDelegateCallback() => Run("raw_fire");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("script callback through a delegate c:Fire(i)")]
    public void DelegateCallback() => Run("fire");

    /// <summary>
    /// Runs in the second environment, whose own c carries a delegate made from that environment's
    /// callback.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("script callback through a delegate c:Fire(i)")]
    public void DelegateCallbackReflected() => Run("reflected_fire");

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "raw C function"), BenchmarkCategory("interface proxy property read c:SourceCount()")]
    public void RawInterfaceRead() => Run("raw_count");

    /// <summary>
    /// SourceCount reads Count through the interface, so a call crosses from Lua to the host and
    /// back into the Lua table.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "binder"), BenchmarkCategory("interface proxy property read c:SourceCount()")]
    public void InterfaceRead() => Run("count");

    [Benchmark(OperationsPerInvoke = Calls, Description = "binder, reflection path"), BenchmarkCategory("interface proxy property read c:SourceCount()")]
    public void InterfaceReadReflected() => Run("reflected_count");
}
