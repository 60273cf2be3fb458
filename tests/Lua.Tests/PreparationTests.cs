/*
 * Compares a type passed to Prepare with one left alone by asking each method group which of its
 * overloads have a compiled invoker. Scripts then use both types, showing that a first call
 * compiles what it needs.
 */
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

/// <summary>Types readied when an environment starts, against types readied at their first use.</summary>
[Collection("Engine")]
public sealed class PreparationTests
{
    /// <summary>
    /// OfType drops the members that are not methods. A type without constructors would put a null
    /// in the sequence and make AllCompiled throw.
    /// </summary>
    private static IEnumerable<MethodGroup> Groups(Type t)
    {
        var members = TypeMembers.Of(t);
        return members.Instance.Values.Concat(members.Static.Values).OfType<MethodGroup>()
            .Concat(members.Operators.Values).Append(members.Constructors!);
    }

    private static bool AllCompiled(Type t) => Groups(t).All(g => Enumerable.Range(0, g.Methods.Length).All(g.IsCompiled));

    [Fact]
    public void A_prepared_type_has_every_invoker_compiled_and_an_unprepared_one_only_what_was_called()
    {
        // TypeMembers is reached statically, so earlier use of Point could otherwise count as
        // compiled.
        TypeMembers.Invalidate();
        using var env = new LuaEnv();
        env.RegisterAssembly(typeof(Counter).Assembly);
        env.Prepare([typeof(Counter)], [typeof(Func<int, int>)]);
        Assert.True(AllCompiled(typeof(Counter)));

        Assert.False(AllCompiled(typeof(Point)));
        env.DoString("local p = CS.LuaBinding.Tests.Fixtures.Point(1, 2)");
        Assert.False(AllCompiled(typeof(Point)));
        // The constructor call compiled overload 0 while other invokers of Point stayed
        // uncompiled.
        Assert.True(TypeMembers.Of(typeof(Point)).Constructors!.IsCompiled(0));

        // Prepared or not, the calls work the same.
        Assert.Equal(5L, env.DoString("local c = CS.LuaBinding.Tests.Fixtures.Counter(2) c:Add(3) return c.Value")[0]);
        env.DoString("f = function(x) return x * 2 end");
        Assert.Equal(8, env.Global.Get<Func<int, int>>("f")!(4));
    }
}
