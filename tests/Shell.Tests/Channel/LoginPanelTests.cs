/*
 * Drives the Lua login panel with simulated mouse input and checks its label and the calls that
 * reach the publisher. Scripts load from the repository's content folder, and rapidjson has to be
 * registered before the panel is required. A click starts doInit and, if that succeeds, doLogin;
 * the answers arrive on later frames.
 */
using Engine;
using LuaBinding.Modules;

namespace Shell.Tests.Channel;

/// <summary>The sample content's login panel, from the repository's own content folder.</summary>
[Collection("Engine")]
public sealed class LoginPanelTests : IDisposable
{
    private readonly ChannelWorld _world = new();

    public LoginPanelTests()
    {
        _world.Env.ScriptRoot = Path.Combine(ChannelWorld.RepoRoot(), "content", "lua");
        _world.Env.AddBuildin("rapidjson", RapidJsonModule.Open);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Injects the input before the frame that should see it, then calls panel.update by hand,
    /// since the test opened the panel itself.
    /// </summary>
    private void Frame(InputSnapshot input)
    {
        Input.Inject(input);
        _world.Frame();
        _world.Lua("panel.update()");
    }

    private string Label() => (string)_world.Env.DoString("return panel.label.Text", "label")[0]!;

    /// <summary>
    /// Moves over the button, presses and releases, one frame each, because a click is a change
    /// between frames. The two extra frames let the answers to doInit and doLogin arrive.
    /// </summary>
    private void ClickButton()
    {
        Frame(InputSnapshot.Mouse(600, 430));
        Frame(InputSnapshot.Mouse(600, 430, 0));
        Frame(InputSnapshot.Mouse(600, 430));
        _world.Frame(2);
    }

    [Fact]
    public void A_click_on_the_button_signs_in_and_shows_the_account()
    {
        _world.CreateFacade();
        _world.Lua("panel = require('channel.LoginPanel').open(nil)");
        Assert.NotNull(GameObject.Find("LoginButton"));

        Frame(InputSnapshot.Mouse(100, 100, 0)); // a click elsewhere does nothing
        _world.Frame(2);
        Assert.Empty(_world.Publisher.Calls);

        ClickButton();
        Assert.Equal(new[] { "doInit", "doLogin" }, _world.Publisher.Calls.Select(c => c.Method));
        Assert.Equal("Signed in as Tester (u-1)", Label());
    }

    [Fact]
    public void A_failed_start_shows_the_publishers_message_and_close_removes_the_panel()
    {
        // A second world whose data answers doInit with a failure. The helpers above work on
        // _world, so the click is spelled out here.
        using var world = new ChannelWorld("""
            { "answers": { "doInit": { "method": "onInitFail", "data": { "code": 2, "msg": "maintenance" } } } }
            """);
        world.Env.ScriptRoot = Path.Combine(ChannelWorld.RepoRoot(), "content", "lua");
        world.Env.AddBuildin("rapidjson", RapidJsonModule.Open);
        world.CreateFacade();
        world.Lua("panel = require('channel.LoginPanel').open(nil)");
        foreach (var held in new[] { false, true, false })
        {
            Input.Inject(held ? InputSnapshot.Mouse(600, 430, 0) : InputSnapshot.Mouse(600, 430));
            world.Frame();
            world.Lua("panel.update()");
        }
        world.Frame();

        Assert.Equal(new[] { "doInit" }, world.Publisher.Calls.Select(c => c.Method));
        Assert.Equal("Channel start failed: maintenance", (string)world.Env.DoString("return panel.label.Text")[0]!);
        world.Lua("panel.close()");
        // The objects are gone after the next frame, not at the moment of closing.
        world.Frame();
        Assert.Null(GameObject.Find("LoginButton"));
        Assert.Null(GameObject.Find("LoginAnswer"));
    }

    [Fact]
    public void Without_the_channel_facade_the_label_says_so()
    {
        // No CreateFacade call comes first, so the panel finds no SdkManager to talk to.
        _world.Lua("panel = require('channel.LoginPanel').open(nil)");
        ClickButton();
        Assert.Equal("The channel is not available here", Label());
    }
}
