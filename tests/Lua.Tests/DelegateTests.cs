/*
 * Checks the conversion of Lua functions to C# delegates and of Lua tables to C# interfaces, and
 * the way back. Fn compiles a function expression, and the tests cast the result, call it from C#
 * and then look at the returned value or at globals the function changed. Errors raised in Lua
 * must reach the C# caller, and reference counts must follow Release.
 */
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

[Collection("Engine")]
public sealed class DelegateTests : IDisposable
{
    public delegate void LayerFunc(object? layer);

    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The chunk must be one function expression, since it is placed after `return`; any other
    /// result fails the cast. The caller owns the returned reference.
    /// </summary>
    private LuaFunction Fn(string chunk) => (LuaFunction)_env.DoString("return " + chunk)[0]!;

    [Fact]
    public void Delegates_of_several_shapes()
    {
        _env.DoString("got = {}");
        using var record = Fn("function(x) got[#got + 1] = x end");
        record.Cast<Action<object?>>()("a");
        // Storing nil at #got + 1 leaves the length unchanged, so "b" takes slot 2 and the final
        // length is 3, not 4.
        record.Cast<LayerFunc>()(null);
        record.Cast<Action<string>>()("b");
        record.Cast<Action<int>>()(7);
        using var got = _env.Global.Get<LuaTable>("got")!;
        Assert.Equal(3, got.Length);
        Assert.Equal("a", got.Get<string>(1));
        Assert.Equal("b", got.Get<string>(2));
        Assert.Equal(7L, got.Get<object>(3));

        using var add = Fn("function(a, b) return a + b end");
        // One Lua function serves several signatures; the delegate's types decide how arguments
        // and result are converted.
        Assert.Equal(5.5, add.Cast<Func<double, double, double>>()(2, 3.5));
        Assert.Equal(5, add.Cast<Func<int, int, int>>()(2, 3));

        using var named = Fn("function(name, count) last = name .. '=' .. count end");
        // The int arrives as a Lua integer, so concatenation gives "3"; a float would give "3.0".
        named.Cast<NamedCount>()("apples", 3);
        Assert.Equal("apples=3", _env.Global.Get<string>("last"));

        using var none = Fn("function() ran = true end");
        none.Cast<Action>()();
        Assert.True(_env.Global.Get<bool>("ran"));

        using var nilResult = Fn("function() end");
        // A missing result becomes the default of the return type: 0 for int, null for string.
        Assert.Equal(0, nilResult.Cast<Func<int>>()());
        Assert.Null(nilResult.Cast<Func<string>>()());
    }

    [Fact]
    public void A_delegate_over_a_Lua_function_goes_back_as_that_function_and_can_be_released()
    {
        var fn = Fn("function(a, b) return a + b end");
        var add = fn.Cast<Func<int, int, int>>();
        // The delegate is unwrapped to its Lua function on the way in, so Lua sees a plain
        // function instead of a host object.
        _env.Global.Set("add", add);
        Assert.Equal("function", _env.DoString("return type(add)")[0]);
        Assert.Same(fn, LuaFunction.Of(add));
        int held = _env.HeldReferenceCount;
        // Release drops only the C# reference. The global `add` still keeps the function alive in
        // Lua, so the script can call it at the end while the delegate returns 0.
        LuaFunction.Release(add);
        Assert.Equal(held - 1, _env.HeldReferenceCount);
        Assert.Equal(0, add(1, 2)); // inert, logged
        _env.Global.Dispose(); // the environment owns its global table
        Assert.Equal(3L, _env.DoString("return add(1, 2)")[0]);
    }

    [Fact]
    public void Errors_inside_a_delegate_surface_as_LuaException()
    {
        using var bad = Fn("function(x) error('bad layer ' .. tostring(x)) end");
        var ex = Assert.Throws<LuaException>(() => bad.Cast<LayerFunc>()(1));
        Assert.Contains("bad layer 1", ex.LuaMessage);
        Assert.Contains("stack traceback:", ex.LuaTraceback);
        Assert.Equal(0, _env.State.GetTop());
    }

    [Fact]
    public void Tables_cast_to_interfaces_with_self()
    {
        // The colon syntax expects the table as first argument, so the interface proxy has to pass
        // it as self.
        _env.DoString("""
            Greeter = { Count = 1 }
            function Greeter:Greet(who) return 'hi ' .. who .. ' #' .. self.Count end
            function Greeter:Bump() self.Count = self.Count + 1 end
            """);
        using var table = _env.Global.Get<LuaTable>("Greeter")!;
        var g = table.Cast<IGreeter>();
        Assert.Equal("hi bob #1", g.Greet("bob"));
        // Bump raises Count from 1 to 2 in the table, and the property reads and writes that same
        // field.
        g.Bump();
        Assert.Equal(2, g.Count);
        g.Count = 10;
        Assert.Equal("hi amy #10", g.Greet("amy"));

        var viaPath = _env.Global.GetInPath<IGreeter>("Greeter");
        Assert.Equal("hi x #10", viaPath!.Greet("x"));

        _env.DoString("Greeter.Bump = nil");
        // The proxy was made while Bump existed, so this error shows that the function is looked
        // up at each call and not stored by Cast.
        var ex = Assert.Throws<LuaException>(() => g.Bump());
        Assert.Contains("'Bump'", ex.Message);
    }
}
