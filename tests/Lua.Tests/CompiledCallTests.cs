/*
 * Runs small Lua snippets against C# fixture types and compares values, error texts and side
 * effects. A LuaEnv is made with ReflectionCalls on or off, and the two row tables are multiplied
 * by that flag, so both ways of calling members are held to one expectation. Further tests cover
 * cached members, hidden members, Lua functions cast to delegates, tables cast to interfaces, and
 * use after disposal. Several tests end by checking that the Lua stack is empty, because a value
 * left behind by a call would pile up unnoticed.
 */
using Engine;
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

/// <summary>
/// What compiled members could get wrong, each row run on the compiled path and on the reflection path: both must
/// give the same value, and a failing call the same script error.
/// </summary>
[Collection("Engine")]
public sealed class CompiledCallTests
{
    /// <summary>
    /// Put in front of each row's code, so every row starts with a new Counter in c and a new
    /// Shapes in s. They are locals and vanish with the chunk.
    /// </summary>
    private const string Prelude = """
        local Counter = CS.LuaBinding.Tests.Fixtures.Counter
        local Point = CS.LuaBinding.Tests.Fixtures.Point
        local Shapes = CS.LuaBinding.Tests.Fixtures.Shapes
        local ShapesBase = CS.LuaBinding.Tests.Fixtures.ShapesBase
        local c, s = Counter(), Shapes()
        """;

    private static LuaEnv NewEnv(bool reflection)
    {
        var env = new LuaEnv { ReflectionCalls = reflection };
        // Makes the fixture types reachable from scripts, which the CS.LuaBinding.Tests.Fixtures
        // paths in the prelude rely on.
        env.RegisterAssembly(typeof(Counter).Assembly);
        return env;
    }

    public static TheoryData<string, object?, bool> Rows()
    {
        var rows = new TheoryData<string, object?, bool>();
        // Every row is added twice, once for each path, so a new entry in Values is tested on both
        // without further work.
        foreach (bool reflection in new[] { false, true })
            foreach (var (expression, expected) in Values)
                rows.Add(expression, expected, reflection);
        return rows;
    }

    /// <summary>
    /// Each entry is a Lua expression and its first result as C# sees it: Lua integers arrive as
    /// long and floats as double, so 4L and 6.0 are deliberate. Enums come back as numbers, with
    /// Calm as 1 and Angry as 5, and are accepted by number or by name in any case. List indexes
    /// start at 0, so s.Numbers[1] is the second item. Structs are passed by value: after
    /// s:Scale(p, 2), p.X is still 3.0. By-reference results follow the return value, which is why
    /// select(2, s:TryParse('42')) gives 42.
    /// </summary>
    private static readonly (string, object?)[] Values =
    [
        // overloads by type and by arity
        ("s:Take(1)", "int"), ("s:Take(1.5)", "double"), ("s:Take(2.0)", "double"), ("s:Take('x')", "string"),
        ("s:Take(Counter())", "counter"), ("s:Take(Point(1, 2))", "point"),
        ("s:Arity()", "none"), ("s:Arity(1)", "one"), ("s:Arity(1, 2)", "two"),
        // optional and params parameters
        ("s:Optional(1)", "1/7/d/Angry"), ("s:Optional(1, 2)", "1/2/d/Angry"), ("s:Optional(1, 2, 'x', 1)", "1/2/x/Calm"),
        ("s:Join('-', 'a', 'b')", "a-b"), ("s:Join('-')", ""), ("s:Join('+', {'x', 'y'})", "x+y"),
        ("s:Count(1, 'a', nil, {})", 4L), ("c:Sum(1, 2.0, 3)", 6L),
        // enums
        ("s:Flip(1)", 5L), ("s:Flip('calm')", 5L), ("s:Flip(CS.LuaBinding.Tests.Fixtures.Mood.Angry)", 1L),
        ("(function() s.Mood = 'Angry'; return s.Mood end)()", 5L), ("(function() s.Mood = 1; return s.Mood end)()", 1L),
        // nullable values
        ("s:Twice(nil)", null), ("s:Twice(4)", 8L),
        ("(function() s.Half = 0.5; return s.Half end)()", 0.5), ("(function() s.Half = nil; return s.Half end)()", null),
        // structs by value, and a field set on a held struct
        ("s:Scale(Point(1, 2), 3).Y", 6.0), ("Shapes.Origin.X", 0.0),
        ("(function() local p = Point(3, 4); s:Scale(p, 2); return p.X end)()", 3.0),
        ("(function() local p = Point(3, 4); p.X = 6; p.Y = 8; return p:Length() end)()", 10.0),
        // by reference (the reflection path serves these)
        ("select(2, s:TryParse('42'))", 42L), ("s:TryParse('x')", false), ("select(1, s:Swap(1, 2))", 2L),
        ("select('#', s:Swap(1, 2))", 2L),
        // inherited, overridden and hiding members
        ("s:Who()", "derived"), ("s:Inherited()", "inherited"), ("s.BaseField", 4L), ("s:Kind()", "derived"),
        ("ShapesBase():Kind()", "base"),
        // lists and arrays by index
        ("s.Numbers[1]", 2L), ("(function() s.Numbers[0] = 9.0; return s.Numbers[0] end)()", 9L), ("#s.Numbers", 3L),
        ("s.Moods[1]", 5L), ("(function() s.Moods[0] = 'Angry'; return s.Moods[0] end)()", 5L), ("s.Things[0]", "a"),
        // widths and kinds of primitives
        ("s:Byte(255)", 255L), ("s:Byte(2.0)", 2L), ("s:Unsigned(-1)", -1L), ("s:Single(0.5)", 0.5),
        ("s:Letter('z')", 122L), ("s:Not(false)", true), ("s:Take(s:Join('', 'a'))", "string"),
        ("select('#', c:Say('x'))", 1L), ("(function() c.Value = 2.0; return c:Add(1) end)()", 3L),
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Members_give_the_same_values_on_both_paths(string expression, object? expected, bool reflection)
    {
        using LuaEnv env = NewEnv(reflection);
        // The expression follows "return" in the same chunk, so it has to be a single expression;
        // rows that need statements wrap them in a function called on the spot.
        Assert.Equal(expected, env.DoString($"{Prelude} return {expression}")[0]);
        // The call must take off the Lua stack all that it pushed.
        Assert.Equal(0, env.State.GetTop());
    }

    public static TheoryData<string, string, bool> Failures()
    {
        var rows = new TheoryData<string, string, bool>();
        foreach (bool reflection in new[] { false, true })
            foreach (var (statement, message) in FailureRows)
                rows.Add(statement, message, reflection);
        return rows;
    }

    /// <summary>
    /// Each entry is one statement and the error text without its position. When no overload fits,
    /// the message lists the Lua types that were passed; when a conversion or the member itself
    /// fails, it starts with the .NET exception type. Edge values pair up with Values: s:Byte(255)
    /// succeeds there and s:Byte(256) overflows here.
    /// </summary>
    private static readonly (string, string)[] FailureRows =
    [
        ("c:Add(1, 2)", "Counter.Add: no overload takes these 2 argument(s) (integer, integer)"),
        ("c:Add()", "Counter.Add: no overload takes these 0 argument(s) ()"),
        ("c:Add({})", "Counter.Add: no overload takes these 1 argument(s) (table)"),
        ("c:Add(1.5)", "Counter.Add: no overload takes these 1 argument(s) (number)"),
        ("c:Add(nil)", "Counter.Add: no overload takes these 1 argument(s) (nil)"),
        ("c:Add('1')", "Counter.Add: no overload takes these 1 argument(s) (string)"),
        ("c.Add(1)", "Counter.Add: call it on an object with ':' (obj:Add(...))"),
        ("s:Take(true)", "Shapes.Take: no overload takes these 1 argument(s) (boolean)"),
        ("s:Arity(1, 2, 3)", "Shapes.Arity: no overload takes these 3 argument(s) (integer, integer, integer)"),
        ("s:Join('-', 'a', {})", "Shapes.Join: no overload takes these 3 argument(s) (string, string, table)"),
        ("s:Flip(1.5)", "Shapes.Flip: no overload takes these 1 argument(s) (number)"),
        ("Counter({})", "LuaBinding.Tests.Fixtures.Counter constructor: no overload takes these 1 argument(s) (table)"),
        ("c:Missing()", "attempt to call a nil value (method 'Missing')"),
        ("c:Forbidden()", "attempt to call a nil value (method 'Forbidden')"),
        ("s:Byte(256)", "System.OverflowException: Arithmetic operation resulted in an overflow."),
        ("s:Flip('Sleepy')", "System.InvalidCastException: cannot convert a Lua string to LuaBinding.Tests.Fixtures.Mood"),
        ("s:Fail('bad input')", "System.InvalidOperationException: bad input"),
        ("local v = s.Property", "System.NotSupportedException: no value today"),
        ("c.Value = 'x'", "System.InvalidCastException: cannot convert a Lua string to System.Int32"),
        ("c.Value = 1.5", "System.InvalidCastException: number has no integer representation for Int32"),
        ("local v = s.Numbers[3]", "index 3 is out of range"),
        ("s.Numbers[0] = 'x'", "System.InvalidCastException: cannot convert a Lua string to System.Int32"),
        ("c.Secret = 1", "Counter has no writable member 'Secret'"),
        ("c.Said = print", "Counter.Said is an event: use add_Said(handler) and remove_Said(handler)"),
    ];

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failing_calls_raise_the_same_script_error_at_the_calling_line(string statement, string message, bool reflection)
    {
        using LuaEnv env = NewEnv(reflection);
        var ex = Assert.Throws<LuaException>(() => env.DoString($"{Prelude.Replace("\n", " ")} {statement}", "fail"));
        Assert.Equal($"[string \"fail\"]:1: {message}", ex.LuaMessage);
        // A raised error must leave the stack as empty as a successful call does.
        Assert.Equal(0, env.State.GetTop());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cached_members_follow_their_object_and_a_second_read_takes_the_cache(bool reflection)
    {
        using LuaEnv env = NewEnv(reflection);
        var a = new Counter(1);
        var b = new Shapes();
        env.Global.Set("a", a);
        env.Global.Set("b", b);
        // The loop passes the same two access sites twice: the first pass reads 1 and 4, the
        // second 2 and 4. A cache that kept the value instead of the member would repeat the 1.
        // The two calls to Who do the same for a method.
        Assert.Equal("1 4 2 4 derived derived", env.DoString("""
            local out = {}
            for i = 1, 2 do
              out[#out + 1] = tostring(a.Value)
              out[#out + 1] = tostring(b.BaseField)
              a.Value = a.Value + 1
            end
            out[#out + 1] = b:Who()
            out[#out + 1] = b:Who()
            return table.concat(out, ' ')
            """)[0]);
        // Starting from 1, two increments through the script reach the C# object itself.
        Assert.Equal(3, a.Value);
    }

    [Fact]
    public void A_member_hidden_after_scripts_used_it_is_gone_from_their_caches()
    {
        using LuaEnv env = NewEnv(false);
        // s is local to this chunk, so the global s2 carries the object into the next one. The
        // assert uses both members, so they have been looked up before they are hidden.
        env.DoString($"{Prelude} s2 = s; assert(s:Fading() == 'here' and s.FadingField == 1)");
        // HideMember is static and takes a type, not an environment, so hide only members that no
        // other test reads.
        LuaEnv.HideMember(typeof(Shapes), nameof(Shapes.Fading));
        LuaEnv.HideMember(typeof(Shapes), nameof(Shapes.FadingField));
        // Both the method and the field must now read as nil, even on an object that scripts
        // already held.
        Assert.Equal(true, env.DoString("return s2.Fading == nil and s2.FadingField == nil")[0]);
    }

    /// <summary>
    /// Mixes an enum, a nullable and a struct, so one call covers three kinds of argument
    /// conversion.
    /// </summary>
    public delegate string Describe(Mood mood, int? count, Point at);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delegates_carry_typed_arguments_and_results(bool reflection)
    {
        using LuaEnv env = NewEnv(reflection);
        using var fn = (LuaFunction)env.DoString(
            "return function(m, n, p) return m .. ':' .. tostring(n) .. ':' .. p.X end")[0]!;
        // Angry reaches Lua as 5, null as nil, and the struct's X as a float, which Lua prints as
        // 1.0. In the next call the default Point gives 0.0.
        Assert.Equal("5:nil:1.0", fn.Cast<Describe>()(Mood.Angry, null, new Point(1, 2)));
        Assert.Equal("1:3:0.0", fn.Cast<Describe>()(Mood.Calm, 3, default));

        // Returns the enum by name for Calm and by number otherwise, so both forms are converted
        // back to Mood.
        using var flip = (LuaFunction)env.DoString("return function(m) return m == 1 and 'Angry' or 1 end")[0]!;
        Assert.Equal(Mood.Angry, flip.Cast<Func<Mood, Mood>>()(Mood.Calm));
        Assert.Equal(Mood.Calm, flip.Cast<Func<Mood, Mood>>()(Mood.Angry));

        using var pair = (LuaFunction)env.DoString("return function(a, b) last = a .. b end")[0]!;
        // A delegate without a result still runs the function; the global it sets is the evidence.
        pair.Cast<Action<int, string>>()(4, "x");
        Assert.Equal("4x", env.Global.Get<string>("last"));

        using var bad = (LuaFunction)env.DoString("return function() return {} end")[0]!;
        // The failing conversion happens on the C# side of the call, so the caller gets the
        // InvalidCastException itself and not a LuaException.
        var ex = Assert.Throws<InvalidCastException>(() => bad.Cast<Func<int>>()());
        Assert.Equal("cannot convert a Lua table to System.Int32", ex.Message);
        Assert.Equal(0, env.State.GetTop());
    }

    [Fact]
    public void Interface_proxies_reach_inherited_and_generic_members()
    {
        using LuaEnv env = NewEnv(false);
        // The functions are declared with a colon, so they expect the table as their first
        // argument, which the proxy has to pass along with the C# arguments.
        env.DoString("""
            Shelf = { Count = 2, Mood = 'Angry' }
            function Shelf:Take(key) return #key end
            function Shelf:Greet(who) return 'hi ' .. who end
            """);
        var shelf = env.Global.Get<IShelf>("Shelf")!;
        // One Lua function serves both type arguments: #key is 3 each time and is converted to the
        // result type asked for, int here and double below.
        Assert.Equal(3, shelf.Take<int>("abc"));
        Assert.Equal(3.0, shelf.Take<double>("xyz"));
        Assert.Equal("hi x", shelf.Greet("x"));
        Assert.Equal(2, shelf.Count);
        // The table holds the name as a string, and the proxy's property converts it to the enum.
        Assert.Equal(Mood.Angry, shelf.Mood);
        var other = env.DoString("return { Count = 7 }")[0] as LuaTable;
        using (other) Assert.Equal(7, other!.Cast<IShelf>().Count); // a second proxy of the interface keeps its own table
        // Read again after the second proxy was used and its table disposed, to show that the
        // first still reads its own table.
        Assert.Equal(2, shelf.Count);
    }

    [Fact]
    public void Calls_after_the_environment_was_disposed_are_inert_and_logged()
    {
        using LogCapture log = Debug.Capture();
        // Not in a using block, because the script disposes the environment itself through kill.
        LuaEnv env = NewEnv(false);
        var c = new Counter();
        env.Global.Set("c", c);
        env.Global.Set("kill", (Action)env.Dispose);
        // Leaves three links from C# into Lua that outlive the environment: a delegate in Combine,
        // a handler in OnChanged, and the table behind the greeter proxy.
        env.DoString("""
            c.Combine = function(a, b) return a + b end
            c.OnChanged = function(self) changed = true end
            greeter = { Count = 2 }
            """);
        // The proxy must be obtained while the environment is alive; its later reads are the ones
        // under test.
        var greeter = env.Global.Get<IGreeter>("greeter")!;
        Assert.Equal(2, greeter.Count);
        // The environment is disposed in the middle of its own chunk, yet the next call in that
        // chunk still works: the new Counter starts at 0, so adding 12 returns 12.
        Assert.Equal(12L, env.DoString("kill(); return c:Add(12)")[0]); // the running chunk still stands
        Assert.True(env.IsDisposed);

        // From here on each call gives its type's default, 0.0, 0 or null, or an empty result from
        // DoString, and none may throw.
        Assert.Equal(0.0, c.Combine!(1, 2));
        c.Add(1);
        Assert.Equal(0, greeter.Count);
        Assert.Null(greeter.Greet("x"));
        Assert.Empty(env.DoString("return c:Add(1)"));
        // A lower bound, so the test does not depend on the exact number of log entries.
        Assert.True(log.Count(LogLevel.Error) >= 4);
    }
}
