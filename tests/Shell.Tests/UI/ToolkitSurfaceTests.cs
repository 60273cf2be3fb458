/*
 * Runs small script chunks that each ask for one toolkit member and checks whether the script gets
 * a value back. Members used for teardown must stay hidden, while ordinary ones on the same class
 * remain visible, which shows that the class itself is exposed.
 */
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>What the shell uses of the toolkit's teardown surface is out of the scripts' reach.</summary>
[Collection("Engine")]
public sealed class ToolkitSurfaceTests : IDisposable
{
    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("return CS.Widgets.ScriptCallbacks", false)]
    [InlineData("return CS.Widgets.IDisposeOnce", false)]
    [InlineData("return CS.EventDelegate(function() end).Release", false)]
    [InlineData("return CS.EventDelegate(function() end).closure", false)]
    [InlineData("return CS.EventDelegate(function() end).isValid", true)]    // what scripts do see
    [InlineData("return CS.EventDelegate.Execute", true)]
    public void Scripts_do_not_see_the_toolkits_teardown_members(string chunk, bool visible)
    {
        object? seen;
        // A hidden member may come back as nil or raise a script error, so both are folded into
        // null.
        try { seen = _world.Env.DoString(chunk, "probe").FirstOrDefault(); }
        catch (LuaBinding.LuaException) { seen = null; }
        Assert.Equal(visible, seen != null);
        (seen as IDisposable)?.Dispose();
    }
}
