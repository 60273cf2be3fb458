/*
 * Tests what Lua scripts can do with C# types: construct them, call overloads, read and write
 * members, subscribe to events and catch host exceptions. The constructor registers the fixture
 * assembly so that scripts find its types under CS, and Eval runs a chunk and returns its first
 * result. Object lifetime is checked from both collectors' sides. HideMember is called on LuaEnv
 * itself and not on an instance, so hiding is not tied to the environment of one test.
 */
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

[Collection("Engine")]
public sealed class InteropTests : IDisposable
{
    private readonly LuaEnv _env = new();

    /// <summary>
    /// Runs before each test, so hiding the same member again has to be harmless.
    /// </summary>
    public InteropTests()
    {
        _env.RegisterAssembly(typeof(Counter).Assembly);
        LuaEnv.HideMember(typeof(Counter), nameof(Counter.AlsoHidden));
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The chunk must return at least one value, because index 0 is read without a check.
    /// </summary>
    private object? Eval(string chunk) => _env.DoString(chunk)[0];

    [Fact]
    public void Static_members_constructors_and_instances_are_reachable()
    {
        Assert.Equal("counters", Eval("return CS.LuaBinding.Tests.Fixtures.Counter.Label"));
        Assert.Equal(99L, Eval("return CS.LuaBinding.Tests.Fixtures.Counter.Max"));
        Assert.Equal("hello from the global namespace", Eval("return CS.GlobalThing.Hello()"));
        _env.DoString("CS.LuaBinding.Tests.Fixtures.Counter.Label = 'renamed'");
        Assert.Equal("renamed", Counter.Label);
        // The static field outlives this environment, so the default is put back for later tests.
        Counter.Label = "counters";

        // Starts at 10, Add makes it 15 and the assignment 16. The returned value must be the C#
        // object itself, not a wrapper.
        object? c = Eval("""
            local Counter = CS.LuaBinding.Tests.Fixtures.Counter
            local c = Counter(10)
            c:Add(5)
            c.Name = 'made in lua'
            c.Value = c.Value + 1
            return c
            """);
        var counter = Assert.IsType<Counter>(c);
        Assert.Equal(16, counter.Value);
        Assert.Equal("made in lua", counter.Name);
    }

    /// <summary>
    /// Expected values also fix the result type: whole numbers and enums come back as long, so
    /// Mood.Angry is 5L. Only the first result is compared, so c:TryHalf(7) checks false, while
    /// select(2, ...) picks the out value, 8 / 2 = 4.
    /// </summary>
    [Theory]
    [InlineData("c:Describe(1)", "int")]
    [InlineData("c:Describe(1.5)", "double")]
    [InlineData("c:Describe('x')", "string")]
    [InlineData("c:Describe(1, 2)", "two")]
    [InlineData("c:Sum(1, 2, 3)", 6L)]
    [InlineData("c:Sum()", 0L)]
    [InlineData("Counter('named').Value", 3L)]
    [InlineData("Counter('named', 8).Value", 8L)]
    [InlineData("Counter.MoodValue(5)", 5L)]
    [InlineData("c.Mood", 1L)]
    [InlineData("select(2, c:TryHalf(8))", 4L)]
    [InlineData("c:TryHalf(7)", false)]
    [InlineData("CS.LuaBinding.Tests.Fixtures.Point(3, 4):Length()", 5.0)]
    [InlineData("CS.LuaBinding.Tests.Fixtures.Mood.Angry", 5L)]
    [InlineData("(CS.LuaBinding.Tests.Fixtures.Point(1, 2) + CS.LuaBinding.Tests.Fixtures.Point(2, 2)):Length()", 5.0)]
    [InlineData("(-CS.LuaBinding.Tests.Fixtures.Point(3, 4)).X", -3.0)]
    [InlineData("(CS.LuaBinding.Tests.Fixtures.Point(3, 4) * 2).Y", 8.0)]
    [InlineData("Counter.TypeName(typeof(Counter))", "Counter")]
    [InlineData("c == c and Counter.Make('a') ~= Counter.Make('a')", true)]
    public void Overloads_and_conversions(string expression, object expected)
    {
        object? r = Eval($"local Counter = CS.LuaBinding.Tests.Fixtures.Counter; local c = Counter(); return {expression}");
        Assert.Equal(expected, r);
    }

    [Fact]
    public void Same_object_keeps_one_userdata_while_Lua_holds_it()
    {
        var c = new Counter();
        _env.Global.Set("a", c);
        _env.Global.Set("b", c);
        // rawequal ignores __eq, so two separate userdata for the same object would fail here even
        // if == called them equal.
        Assert.Equal(true, Eval("return rawequal(a, b)"));
    }

    [Fact]
    public void Host_objects_live_while_Lua_holds_them_and_are_let_go_after()
    {
        // From here on the test holds only a weak reference, so the object survives the collection
        // only because the Lua global keeps it.
        WeakReference weak = PushTemporary(_env);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(weak.IsAlive);
        Assert.Equal(41L, Eval("return held.Value"));

        // Lua must drop its userdata before .NET can free the object. Two cycles are run because a
        // value with a finalizer is finalized in one and freed in a later one.
        _env.DoString("held = nil; collectgarbage(); collectgarbage()");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// Without inlining, the strong local `c` ends with this frame and cannot keep the object alive
    /// in the caller.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PushTemporary(LuaEnv env)
    {
        var c = new Counter(41);
        env.Global.Set("held", c);
        return new WeakReference(c);
    }

    [Fact]
    public void Hidden_members_are_not_offered()
    {
        // The third argument names a parameter type, so only the double overload is hidden.
        // Pick(2.0) then falls to the int overload, since 2.0 is a whole number.
        LuaEnv.HideMember(typeof(Counter).FullName!, nameof(Counter.Pick), typeof(double).FullName!);
        Assert.Equal("int", Eval("return CS.LuaBinding.Tests.Fixtures.Counter():Pick(2.0)"));
        Assert.Equal("int", Eval("return CS.LuaBinding.Tests.Fixtures.Counter():Pick(2)"));
        // Reading a hidden member gives nil instead of an error; the check on Add shows that
        // ordinary members remain. Writing to a hidden one, below, does raise an error.
        Assert.Equal(true, Eval("""
            local c = CS.LuaBinding.Tests.Fixtures.Counter()
            return c.Secret == nil and c.Forbidden == nil and c.AlsoHidden == nil and c.Add ~= nil
            """));
        var ex = Assert.Throws<LuaException>(() => _env.DoString("CS.LuaBinding.Tests.Fixtures.Counter().Secret = 'x'"));
        Assert.Contains("no writable member 'Secret'", ex.LuaMessage);
    }

    [Fact]
    public void Host_errors_become_script_errors_at_the_calling_line()
    {
        // Throw is called on the chunk's second line, hence `:2:`, followed by the exception's
        // full type name and message.
        var ex = Assert.Throws<LuaException>(() => _env.DoString("""
            local c = CS.LuaBinding.Tests.Fixtures.Counter()
            c:Throw()
            """, "thrower"));
        Assert.Equal("[string \"thrower\"]:2: System.InvalidOperationException: counter broke", ex.LuaMessage);

        // A table cannot become an int, so no overload fits and the message lists the argument
        // types received.
        var wrongArgs = Assert.Throws<LuaException>(() => _env.DoString("CS.LuaBinding.Tests.Fixtures.Counter():Add({})"));
        Assert.Contains("Counter.Add: no overload takes these 1 argument(s) (table)", wrongArgs.LuaMessage);

        // With a dot, the 1 lands in the place of the object, so the error has to suggest the
        // colon form.
        var dot = Assert.Throws<LuaException>(() => _env.DoString("CS.LuaBinding.Tests.Fixtures.Counter().Add(1)"));
        Assert.Contains("obj:Add(...)", dot.LuaMessage);

        // Protected in Lua as well
        Assert.Equal(false, Eval("return (pcall(function() CS.LuaBinding.Tests.Fixtures.Counter():Throw() end))"));
        Assert.Equal(0, _env.State.GetTop());
    }

    [Fact]
    public void Byte_arrays_round_trip_as_Lua_strings()
    {
        // Zero bytes at both ends and values from 0x80 up would be cut short or altered if the
        // data were treated as a C string or decoded as text.
        byte[] data = [0, 1, 2, 255, 0x80, 0];
        _env.Global.Set("data", data);
        Assert.Equal(6L, Eval("return #data"));
        Assert.Equal("string", Eval("return type(data)"));
        Assert.Equal(data, _env.Global.Get<byte[]>("data"));
        _env.DoString("reversed = CS.LuaBinding.Tests.Fixtures.Counter.Reverse(data)");
        Assert.Equal(new byte[] { 0, 0x80, 255, 2, 1, 0 }, _env.Global.Get<byte[]>("reversed"));
        // The doubled backslashes leave decimal escapes for Lua to read, so '\\0\\255\\1' is three
        // bytes.
        Assert.Equal(3L, Eval("return CS.LuaBinding.Tests.Fixtures.Counter.Length('\\0\\255\\1')"));
        _env.DoString("back = CS.LuaBinding.Tests.Fixtures.Counter.Reverse('\\1\\2\\200')");
        Assert.Equal(new byte[] { 200, 2, 1 }, _env.Global.Get<byte[]>("back"));
        // Non-ASCII text in a chunk must come back as the same characters when read as a string.
        Assert.Equal("\u4e2d\u6587", Eval("return '\u4e2d\u6587'"));
    }

    [Fact]
    public void Lua_functions_assigned_to_delegate_members_and_events()
    {
        var c = new Counter();
        _env.Global.Set("c", c);
        _env.DoString("""
            seen = {}
            c.OnChanged = function(self) seen[#seen + 1] = self.Value end
            c.Combine = function(a, b) return a * b end
            c:add_Said(function(s) said = s end)
            """);
        // The handler records Value after each addition: 2 first, then 2 + 3 = 5.
        c.Add(2);
        c.Add(3);
        using (var seen = _env.Global.Get<LuaTable>("seen")!)
        {
            Assert.Equal(2, seen.Get<int>(1));
            Assert.Equal(5, seen.Get<int>(2));
        }
        Assert.Equal(12.0, c.Combine!(3, 4));
        c.Say("hi");
        Assert.Equal("hi", _env.Global.Get<string>("said"));
        // Plain assignment to an event must fail, and the message points to the add_ method that
        // works.
        var ex = Assert.Throws<LuaException>(() => _env.DoString("c.Said = print"));
        Assert.Contains("add_Said", ex.LuaMessage);
    }

    [Fact]
    public void Host_members_work_inside_coroutines()
    {
        // The first resume creates the counter at 3 and yields; the second adds 4 and returns 7. A
        // coroutine has its own Lua stack, so arguments and results must use the calling thread's
        // stack, not the main one.
        Assert.Equal(7L, Eval("""
            local co = coroutine.wrap(function()
              local c = CS.LuaBinding.Tests.Fixtures.Counter(3)
              coroutine.yield(0)
              c:Add(4)
              return c.Value
            end)
            co()
            return co()
            """));
    }

    [Fact]
    public void Host_delegates_are_callable_from_Lua()
    {
        // This delegate starts in C# and wraps no Lua function, so Lua has to call back into the
        // host; the int result returns as a long.
        Func<int, int, int> mul = (a, b) => a * b;
        _env.Global.Set("mul", mul);
        Assert.Equal(42L, Eval("return mul(6, 7)"));
    }
}
