/*
 * Checks ClientTeardown from two sides: its list of named steps, and the state after a real quit.
 * The list tests read StepNames, add steps with Register beside an anchor and run just those with
 * Run. The last test lets a script hang callbacks on a UIEventListener and a TweenPosition, quits
 * the host, and checks that both have let go of them and that the environment is disposed.
 */
using Engine;

namespace Shell.Tests.LuaHost;

/// <summary>The client's teardown as its list of named steps, and what it leaves held.</summary>
[Collection("Engine")]
public sealed class TeardownTests : IDisposable
{
    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly string[] FixedSteps =
    {
        "network stop",
        "main behaviour",
        "Lua-bound components",
        "event listeners",
        "tweeners",
        "callback holders",
        "Lua environment",
    };

    [Fact]
    public void The_teardown_lists_its_steps_in_their_fixed_order()
    {
        // Later registries may add steps between these; none of these may go missing or move.
        Assert.Equal(FixedSteps, ClientTeardown.StepNames.Where(FixedSteps.Contains));
        var names = ClientTeardown.StepNames.ToList();
        int tweeners = names.IndexOf("tweeners");
        Assert.Equal(new[] { "tweeners", "draw reveals", "multi-row lists" }, names.Skip(tweeners).Take(3));
        // Checking both ends catches a step placed ahead of the network stop or behind the
        // environment, which the filtered comparison above would let through.
        Assert.Equal("network stop", ClientTeardown.StepNames[0]);
        Assert.Equal("Lua environment", ClientTeardown.StepNames[^1]);
    }

    [Theory]
    [InlineData("after", "main behaviour", new[] { "first", "second", "Lua-bound components" })]
    [InlineData("before", "Lua environment", new[] { "callback holders", "first", "second", "Lua environment" })]
    public void A_registered_step_takes_its_place_by_the_named_step(string where, string anchor, string[] around)
    {
        var ran = new List<string>();
        // The step list is static and refuses a name it already has, so a fresh Guid keeps the
        // cases from colliding.
        string first = "first " + Guid.NewGuid().ToString("N"), second = "second " + Guid.NewGuid().ToString("N");
        ClientTeardown.Register(first, () => ran.Add("first"), after: where == "after" ? anchor : null, before: where == "before" ? anchor : null);
        ClientTeardown.Register(second, () => ran.Add("second"), after: where == "after" ? anchor : null, before: where == "before" ? anchor : null);

        // Maps the unique names back to first and second so the list can be compared with around.
        // Two steps with the same anchor keep their order of registration: after "main behaviour",
        // second stands behind first, not between the anchor and first.
        var names = ClientTeardown.StepNames.Select(n => n == first ? "first" : n == second ? "second" : n).ToList();
        int at = names.IndexOf(around[0]);
        Assert.Equal(around, names.Skip(at).Take(around.Length));
        // After an anchor means after the steps other subsystems placed behind it too.
        if (where == "after") Assert.True(names.IndexOf(anchor) < at);
        ClientTeardown.Run(first, second);
        Assert.Equal(new[] { "first", "second" }, ran);

        Assert.Throws<InvalidOperationException>(() => ClientTeardown.Register(first, () => { }, after: anchor));
        Assert.Throws<InvalidOperationException>(() => ClientTeardown.Register("orphan", () => { }, after: "no such step"));
    }

    [Fact]
    public void Script_callbacks_in_a_listener_and_a_tween_made_after_the_main_behaviour_are_not_held_after_quitting()
    {
        _world.WriteLua("Main", "Main = {}");
        _world.Create<LuaBehaviourMain>("Main", "Main");
        _world.Frame();
        var env = _world.Env;
        env.DoString("""
            local go = CS.Engine.GameObject('Button')
            local listener = CS.UIEventListener.Get(go)
            listener.onClick = function() record('click') end
            listener.onPress = function() end
            local tween = go:AddComponent(CS.TweenPosition)
            tween.onMyFinished = function() end
            tween:AddOnFinished(function() record('finished') end)
            """, "holders");
        var button = GameObject.Find("Button")!;
        var listener = button.GetComponent<UIEventListener>()!;
        var tween = button.GetComponent<TweenPosition>()!;
        // The callbacks must have arrived here first; otherwise the empty fields after the quit
        // would prove nothing.
        Assert.NotNull(listener.onClick);
        Assert.NotEmpty(tween.onFinished);

        _world.Host.Quit();

        Assert.True(env.IsDisposed);
        // A callback still held when the environment goes would be logged as an error, so this
        // also covers the one not checked below, onPress.
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Null(listener.onClick);
        Assert.Null(tween.onMyFinished);
        Assert.Empty(tween.onFinished);
    }
}
