/*
 * Exercises the Lua environment from the host side: running chunks, reading and writing tables,
 * reporting errors, loading modules and counting the references that C# holds to Lua values. xUnit
 * builds a new CoreTests for each test, so each gets a fresh environment that Dispose closes
 * afterwards. DisposeTests creates its environments inside each test, because closing them is the
 * act under test. Both classes join the Engine collection, which runs without parallelism because
 * the log capture is shared by the process.
 */
using Engine;

namespace LuaBinding.Tests;

[Collection("Engine")]
public sealed class CoreTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void DoString_returns_results_with_integers_as_long_and_floats_as_double()
    {
        object?[] r = _env.DoString("return 1, 2.5, 'x', true, nil, {}");
        Assert.Equal(6, r.Length);
        // Values are compared as objects, so the boxed type counts: an int 1 would not equal 1L.
        Assert.Equal(1L, r[0]);
        Assert.Equal(2.5, r[1]);
        Assert.Equal("x", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Null(r[4]);
        using var t = Assert.IsType<LuaTable>(r[5]);
    }

    [Fact]
    public void Chunk_runs_with_the_given_environment_falling_back_through_index()
    {
        _env.DoString("shared = 'global'");
        using LuaTable scope = _env.NewTable();
        // The metatable handle can be dropped once attached, because the scope table itself keeps
        // the metatable alive inside Lua.
        using (LuaTable mt = _env.NewTable())
        {
            mt.Set("__index", _env.Global);
            scope.SetMetaTable(mt);
        }
        // Reading `shared` misses in scope and goes through __index to the globals. There is no
        // __newindex, so the assignment stays in scope and the globals never see it.
        _env.DoString("local_value = shared .. '!'", "scoped", scope);
        Assert.Equal("global!", scope.Get<string>("local_value"));
        Assert.Null(_env.Global.Get<string>("local_value"));
    }

    [Fact]
    public void Paths_follow_index_and_writes_land_in_the_table()
    {
        // Derived starts empty, so each value read through it below has to come from Base by way
        // of __index.
        _env.DoString("""
            Base = { inner = { value = 42, fn = function() return 1 end } }
            Derived = setmetatable({}, { __index = Base })
            """);
        Assert.Equal(42, _env.Global.GetInPath<int>("Derived.inner.value"));
        Assert.Equal(42L, _env.Global.GetInPath<object>("Derived.inner.value"));
        // A read that meets nil or a non-table midway gives null instead of throwing; here
        // `missing` is nil and `value` is the number 42.
        Assert.Null(_env.Global.GetInPath<object>("Derived.missing.value"));
        Assert.Null(_env.Global.GetInPath<object>("Derived.inner.value.deeper"));
        using (var fn = _env.Global.GetInPath<LuaFunction>("Derived.inner.fn")) Assert.NotNull(fn);

        // The walk reaches Base.inner through __index and writes into that one shared table, so
        // Base sees the 7. The next path has a single step below Derived, so it writes to Derived
        // itself, which rawget confirms because it ignores __index.
        _env.Global.SetInPath("Derived.inner.value", 7);
        Assert.Equal(7L, _env.DoString("return Base.inner.value")[0]);
        _env.Global.SetInPath("Derived.own", "mine");
        Assert.Equal("mine", _env.DoString("return rawget(Derived, 'own')")[0]);

        // Writing is stricter than reading: a nil on the way raises an error that names the
        // failing step.
        var ex = Assert.Throws<LuaException>(() => _env.Global.SetInPath("Nothing.here.x", 1));
        Assert.Contains("'Nothing' is nil", ex.LuaMessage);
    }

    [Fact]
    public void Get_and_Set_honour_metamethods()
    {
        _env.DoString("""
            log = {}
            T = setmetatable({}, { __index = function(_, k) return k .. '?' end,
                                   __newindex = function(t, k, v) rawset(t, k, v * 2) end })
            """);
        using var t = _env.Global.Get<LuaTable>("T")!;
        Assert.Equal("abc?", t.Get<string>("abc"));
        // __newindex stores 21 * 2 = 42 with rawset. The key then exists, so the read returns 42
        // without calling __index, which would have given 'n?'.
        t.Set("n", 21);
        Assert.Equal(42, t.Get<int>("n"));
        t.Set(1, 5);
        Assert.Equal(10L, t.Get<object>(1));
    }

    [Fact]
    public void Pairs_and_Length_read_the_table()
    {
        // Length covers only the sequence 10, 20, 30, while Pairs also yields `name`, hence 3
        // against 4.
        using var t = (LuaTable)_env.DoString("return { 10, 20, 30, name = 'n' }")[0]!;
        Assert.Equal(3, t.Length);
        var pairs = t.Pairs().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(4, pairs.Count);
        // Keys are boxed objects, so the lookup needs 2L; an int 2 would miss.
        Assert.Equal(20L, pairs[2L]);
        Assert.Equal("n", pairs["name"]);
    }

    [Fact]
    public void Script_errors_carry_message_and_traceback()
    {
        // The error is raised on the chunk's first line, which gives the `:1:` in the message.
        // `outer` is global so that the traceback can show it by name.
        var ex = Assert.Throws<LuaException>(() => _env.DoString("""
            local function inner() error('boom') end
            function outer() inner() end
            outer()
            """, "errchunk"));
        Assert.Equal("[string \"errchunk\"]:1: boom", ex.LuaMessage);
        Assert.StartsWith("stack traceback:", ex.LuaTraceback);
        Assert.Contains("outer", ex.LuaTraceback);
        Assert.Contains(ex.LuaTraceback, ex.Message);

        // This fails while compiling, before any code runs, yet must surface as the same exception
        // type with chunk name and line.
        var syntax = Assert.Throws<LuaException>(() => _env.DoString("x = = 1", "bad"));
        Assert.Contains("[string \"bad\"]:1:", syntax.LuaMessage);

        // Lua may raise any value as an error. A table has no text of its own, so the message has
        // to mention its type.
        var nonString = Assert.Throws<LuaException>(() => _env.DoString("error({})"));
        Assert.Contains("table", nonString.LuaMessage);
        // Three failed chunks must leave the Lua stack empty, or each error would leak a slot.
        Assert.Equal(0, _env.State.GetTop());
    }

    [Fact]
    public void Print_writes_one_tab_joined_line_to_the_log()
    {
        using LogCapture log = Debug.Capture();
        _env.DoString("print('a', 1, nil, true, 2.5)");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Log && e.Message == "a\t1\tnil\ttrue\t2.5");
    }

    [Fact]
    public void Require_finds_modules_under_the_script_root_only()
    {
        string root = Path.Combine(Path.GetTempPath(), "lua-req-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "app", "scenes"));
        try
        {
            // Dots in the module name become directories. The `loads` counter shows how often the
            // file body runs: the second require is served from Lua's cache, so it stays 1.
            File.WriteAllText(Path.Combine(root, "app", "scenes", "Title.lua"),
                "loads = (loads or 0) + 1\nTitle = { name = 'title' }\nreturn Title");
            _env.ScriptRoot = root;
            _env.DoString("require 'app.scenes.Title'; require('app.scenes.Title')");
            Assert.Equal(1L, _env.Global.Get<object>("loads"));
            Assert.Equal("title", _env.Global.GetInPath<string>("Title.name"));
            // The search path is exactly one template under the root, so Lua's default script
            // directories are not consulted.
            Assert.Equal(Path.Combine(root, "?.lua"), _env.Global.GetInPath<string>("package.path"));
            var ex = Assert.Throws<LuaException>(() => _env.DoString("require 'missing.mod'"));
            Assert.Contains("module 'missing.mod' not found", ex.LuaMessage);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Buildin_loaders_are_required_by_name()
    {
        int opened = 0;
        // The lambda's body selects the overload: this loader gets the environment and returns a
        // table, while the one below gets the raw state pointer, pushes its value and returns the
        // number of results, 1.
        _env.AddBuildin("host.mod", env =>
        {
            opened++;
            LuaTable t = env.NewTable();
            t.Set("answer", 42);
            return t;
        });
        _env.AddBuildin("raw.mod", l =>
        {
            var lua = KeraLua.Lua.FromIntPtr(l);
            lua.PushString("raw");
            return 1;
        });
        Assert.Equal(42L, _env.DoString("return require('host.mod').answer")[0]);
        _env.DoString("require 'host.mod'");
        Assert.Equal(1, opened);
        Assert.Equal("raw", _env.DoString("return require 'raw.mod'")[0]);
        // The test never disposes the loader's table, so zero shows that the binding released it
        // after handing it to Lua.
        Assert.Equal(0, _env.HeldReferenceCount);
    }

    [Fact]
    public void Dropped_references_are_released_by_Tick_only()
    {
        int before = _env.HeldReferenceCount;
        MakeGarbage(_env, 10);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizers have run, yet all ten references still count: a finalizer runs on another
        // thread and must not touch the Lua state, so the release waits for Tick.
        Assert.Equal(before + 10, _env.HeldReferenceCount);
        _env.Tick();
        Assert.Equal(before, _env.HeldReferenceCount);

        LuaTable kept = _env.NewTable();
        Assert.Equal(before + 1, _env.HeldReferenceCount);
        kept.Dispose();
        // A second Dispose must do nothing; releasing twice would bring the count to one below
        // `before`.
        kept.Dispose();
        Assert.Equal(before, _env.HeldReferenceCount);
    }

    /// <summary>
    /// Kept out of line so that no table reference lingers in the caller's frame, where it could
    /// keep a wrapper alive through GC.Collect.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeGarbage(LuaEnv env, int n)
    {
        for (int i = 0; i < n; i++) env.NewTable();
    }

    [Fact]
    public void Dispose_from_another_thread_is_queued_for_Tick()
    {
        LuaTable t = _env.NewTable();
        var thread = new Thread(t.Dispose);
        thread.Start();
        // Join makes sure Dispose has finished, so the count of 1 means the release is queued and
        // not merely late.
        thread.Join();
        Assert.Equal(1, _env.HeldReferenceCount);
        _env.Tick();
        Assert.Equal(0, _env.HeldReferenceCount);
    }

    [Fact]
    public void Two_environments_are_isolated_and_live_together()
    {
        using var other = new LuaEnv();
        _env.DoString("x = 'first'");
        other.DoString("x = 'second'");
        Assert.Equal("first", _env.Global.Get<string>("x"));
        Assert.Equal("second", other.Global.Get<string>("x"));
        using var fn = (LuaFunction)other.DoString("return function(a) return a * 2 end")[0]!;
        Assert.Equal(8L, fn.Call(4)[0]);
        using var t = _env.NewTable();
        // A reference has meaning only in the environment that made it, so passing it to another
        // one must throw.
        Assert.Throws<InvalidOperationException>(() => other.Global.Set("t", t));
    }
}

[Collection("Engine")]
public sealed class DisposeTests
{
    public delegate void LayerFunc(object? layer);

    [Fact]
    public void Dispose_with_references_held_logs_the_count_and_later_calls_are_inert()
    {
        using LogCapture log = Debug.Capture();
        var env = new LuaEnv();
        env.DoString("calls = 0; function f(x) calls = calls + 1 end; T = { v = 1 }");
        var fn = env.Global.Get<LuaFunction>("f")!;
        var layer = fn.Cast<LayerFunc>();
        var add = env.DoString("return function(a, b) return a + b end")[0] as LuaFunction;
        var sum = add!.Cast<Func<double, double, double>>();
        var table = env.Global.Get<LuaTable>("T")!;
        layer(null);
        // The three are fn, add and table. The delegates made by Cast share their function's
        // reference and add none.
        Assert.Equal(3, env.HeldReferenceCount);

        env.Dispose();
        Assert.True(log.Contains("LuaEnv disposed with 3 references still held", LogLevel.Error));
        // Cleared so that the error count below covers only calls made after disposal.
        log.Clear();

        // Each of these seven calls on the closed environment must return a default, such as 0.0,
        // null or an empty array, and log instead of throwing. At least six errors are required.
        layer("after");
        Assert.Equal(0.0, sum(1, 2));
        Assert.Null(table.Get<object>("v"));
        Assert.Equal(0, table.Get<int>("v"));
        table.Set("v", 2);
        Assert.Empty(fn.Call());
        Assert.Empty(env.DoString("return 1"));
        Assert.True(log.Count(LogLevel.Error) >= 6);
        // Disposing again, or disposing wrappers after their environment, must not throw.
        env.Dispose();
        fn.Dispose();
        table.Dispose();
    }

    [Fact]
    public void Dispose_from_inside_a_Lua_call_leaves_the_running_script_standing()
    {
        using LogCapture log = Debug.Capture();
        var env = new LuaEnv();
        // The script calls this while DoString is still on the stack, so closing the state at once
        // would pull it from under running Lua code.
        env.Global.Set("kill", (Action)env.Dispose);
        env.DoString("kill(); after = 1");
        Assert.True(env.IsDisposed);
        Assert.True(log.Contains("disposed from inside a Lua call", LogLevel.Error));
        Assert.Empty(env.DoString("return after"));
    }

    [Fact]
    public void Dispose_without_references_logs_no_error()
    {
        using LogCapture log = Debug.Capture();
        var env = new LuaEnv();
        env.DoString("x = {}");
        // Releasing the table at once brings the held count to zero before Dispose, so there is
        // nothing to report.
        using (env.Global.Get<LuaTable>("x")) { }
        env.Dispose();
        Assert.False(log.Contains("references still held"));
    }
}
