/*
 * Checks what the page's named messages do to the Bridge component: a profile message stores an id
 * and a nickname and answers the one waiting callback, and a payment takes that same slot over.
 * Each test runs on a fresh ChannelWorld, sends by object and method name, and steps a frame
 * before it reads the result. The Engine collection keeps these tests from running in parallel
 * with others that share the engine.
 */
using Engine;
using WebMiddleware;

namespace Shell.Tests.Channel;

[Collection("Engine")]
public sealed class WebBridgeTests : IDisposable
{
    private readonly ChannelWorld _world = new();
    private readonly List<string?> _got = new();

    public void Dispose() => _world.Dispose();

    private void Profile(string text)
    {
        Messaging.SendMessage("Bridge", "SetProfile", text);
        _world.Frame();
    }

    [Fact]
    public void A_profile_sets_id_nickname_and_the_id_setting_and_answers_the_pending_callback_once()
    {
        var bridge = Bridge.instance;
        Assert.False(bridge.IsZeqInitialized);
        bridge.GetProfile(text => _got.Add(text));

        Profile("1234&Alice");
        Profile("1234&Alice");

        // The callback gets null, not the profile text, and the second message finds the slot
        // already emptied, so one entry remains.
        Assert.Equal(new string?[] { null }, _got);
        Assert.Equal(("1234", "Alice"), (bridge.GetID(), bridge.GetNickName()));
        Assert.Equal("1234", SettingsStore.GetString("SDK_WEB_ID"));
        Assert.True(bridge.IsZeqInitialized);
        Assert.Equal("Bridge", bridge.gameObject.Name);
    }

    [Theory]
    [InlineData("77", "77", "")]
    [InlineData("77&Bob&x", "77", "Bob")]
    [InlineData("&", "", "")]
    public void A_profile_without_a_callback_only_stores(string param, string id, string nick)
    {
        _ = Bridge.instance;
        Profile(param);
        Assert.Equal((id, nick), (Bridge.instance.GetID(), Bridge.instance.GetNickName()));
        Assert.Equal(id, SettingsStore.GetString("SDK_WEB_ID"));
    }

    [Fact]
    public void A_payment_shares_the_one_slot_that_only_the_next_profile_answers()
    {
        var bridge = Bridge.instance;
        bridge.GetProfile(text => _got.Add("profile"));
        bridge.PostPayment(new WebglPayData { skuid = "gem60", itemPrice = 6 }, text => _got.Add("pay"));
        _world.Frame();
        Assert.Empty(_got);
        Assert.True(_world.Log.Contains("PostPayment replaces a callback"));
        Profile("1&A");
        // The payment took the slot from the profile callback, so that one is not called.
        Assert.Equal(new[] { "pay" }, _got);
        Assert.True(_world.Log.Contains("page function PostPayment (5 argument(s)) is not available"));
    }

    [Fact]
    public void The_user_type_and_the_new_player_flag_are_kept()
    {
        // Sent before this test touches Bridge.instance, and read back only after a frame has run.
        Messaging.SendMessage("Bridge", "SetUserType", "vip");
        Bridge.instance.GetProfile(null);
        _world.Frame();
        Assert.Equal("vip", Bridge.instance.GetUserType());

        Assert.True(Bridge.IsNewPlayer());
        Bridge.SetNotNewPlayer();
        Assert.False(Bridge.IsNewPlayer());
        Assert.Equal(1, SettingsStore.GetInt("WEB_IsNewPlayer"));
        Assert.True(File.Exists(SettingsStore.FilePath));
    }
}
