/*
 * Checks how UlqInlandSDK pairs the publisher's answers with callbacks. The bridge keeps one
 * callback slot per kind of call; a call or a direct assignment fills it, and an answer, sent by
 * name through ChannelWorld.Answer or queued by the desktop publisher until the next Frame, runs
 * it. Most of the tests record what the callbacks receive in _got and then check which slots were
 * emptied. The last test covers the teardown, which has to release the callbacks that scripts left
 * behind.
 */
using Engine;
using UlqInland;
using WebMiddleware;

namespace Shell.Tests.Channel;

[Collection("Engine")]
public sealed class InlandBridgeTests : IDisposable
{
    private readonly ChannelWorld _world = new();
    private readonly List<string> _got = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a callback that records "name:text", so _got shows which callback ran, in what order
    /// and with which answer.
    /// </summary>
    private Action<string?> Note(string name) => text => _got.Add(name + ":" + text);

    [Theory]
    [InlineData("onCheckIsReview", true)]
    [InlineData("onInitSuccess", true)]
    [InlineData("onInitFail", true)]
    [InlineData("onLoginSuccess", true)]
    [InlineData("onLoginFailed", false)]
    [InlineData("onLogout", false)]
    [InlineData("normalGame", true)]
    [InlineData("needAntiIndulge", true)]
    [InlineData("needRealNameAndAntiIndulge", true)]
    [InlineData("onPaySuccess", true)]
    [InlineData("onPayFail", true)]
    public void Each_answer_calls_its_slot_and_clears_it_unless_it_stays(string answer, bool clears)
    {
        var bridge = UlqInlandSDK.instance;
        bridge.doCheckIsReview(Note("review"), "");
        bridge.initCBFun = Note("init");
        bridge.logionCBFun = Note("login");
        bridge.logoutCBFun = Note("logout");
        bridge.antiInfoCBFun = Note("anti");
        bridge.payCBFun = Note("pay");
        // A local function rather than a stored array, because the slots have to be read again
        // after the answers; "before" keeps the earlier state.
        Action<string?>?[] Slots() => [bridge.doCheckIsReviewCBFun, bridge.initCBFun, bridge.logionCBFun,
            bridge.logoutCBFun, bridge.antiInfoCBFun, bridge.payCBFun];
        var before = Slots();

        _world.Answer(answer, "{\"n\":1}");
        _world.Answer(answer, "{\"n\":2}");

        // The same answer is sent twice. A slot that clears sees the first one, giving one entry;
        // a slot that stays sees both, giving two.
        Assert.Equal(clears ? 1 : 2, _got.Count);
        Assert.EndsWith(":{\"n\":1}", _got[0]);
        // Counts the slots that were filled before and are null now, so an answer that emptied a
        // second slot would give 2 and fail.
        Assert.Equal(clears ? 1 : 0, Slots().Zip(before).Count(p => p.First == null && p.Second != null));
    }

    [Fact]
    public void A_failed_login_keeps_the_callback_for_a_later_success()
    {
        var bridge = UlqInlandSDK.instance;
        bridge.doLogin(Note("login"));
        _world.Frame(); // the desktop publisher's own success
        bridge.doLogin(Note("again"));
        _world.Frame();
        // Both logins above were answered by the publisher, so their entries are discarded and no
        // queued success can disturb the answers sent by hand below.
        _got.Clear();

        bridge.logionCBFun = Note("login");
        _world.Answer("onLoginFailed", "{\"code\":1}");
        _world.Answer("onLoginSuccess", "{\"code\":0}");
        _world.Answer("onLoginSuccess", "{\"code\":0,\"late\":true}");
        Assert.Equal(new[] { "login:{\"code\":1}", "login:{\"code\":0}" }, _got);
    }

    [Fact]
    public void Replacing_the_logout_listener_or_an_answered_login_is_not_reported()
    {
        var bridge = UlqInlandSDK.instance;
        bridge.setLogoutCallBack(Note("logout-a"));
        bridge.setLogoutCallBack(Note("logout-b"));
        bridge.doLogin(Note("first"));
        // A failure runs the callback but leaves it in the slot. The bridge therefore has to
        // remember that it was answered, or the next doLogin would log a warning about replacing
        // it.
        bridge.onLoginFailed("{\"code\":1}");
        bridge.doLogin(Note("second")); // the first had its answer
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level >= LogLevel.Warning);

        bridge.doLogin(Note("third")); // the second is still waiting
        Assert.True(_world.Log.Contains("doLogin replaces a callback that was not answered yet"));
        // Each of the three doLogin calls queued a success. The first one runs the third callback
        // and empties the slot, so the other two find nothing to call.
        _world.Frame(); // the publisher's three successes: the first reaches the third callback
        Assert.Equal(2, _got.Count);
        Assert.Equal("first:{\"code\":1}", _got[0]);
        Assert.StartsWith("third:{\"code\":0", _got[1]);
    }

    [Fact]
    public void A_second_payment_replaces_the_first_callback_and_says_so()
    {
        var bridge = UlqInlandSDK.instance;
        bridge.doPay("{\"cpOrderId\":\"a\"}", Note("first"));
        bridge.doPay("{\"cpOrderId\":\"b\"}", Note("second"));
        Assert.True(_world.Log.Contains("doPay replaces a callback that was not answered yet"));
        _world.Frame();

        // Both answers arrive; the first reaches the second callback and clears the slot, the second finds it empty.
        Assert.Single(_got);
        Assert.StartsWith("second:", _got[0]);
        // Answers are not matched to their payment: the second callback receives the answer to
        // order "a".
        Assert.Contains("\"cpOrderId\":\"a\"", _got[0]);
        Assert.Null(bridge.payCBFun);
    }

    [Fact]
    public void A_callback_that_starts_the_same_call_again_keeps_its_new_callback()
    {
        var bridge = UlqInlandSDK.instance;
        bridge.initCBFun = text =>
        {
            _got.Add("first:" + text);
            // The callback refills its own slot while it runs. The slot has to be emptied before
            // the callback is invoked; emptying it afterwards would lose "retry".
            bridge.initCBFun = Note("retry");
        };
        _world.Answer("onInitFail", "{}");
        _world.Answer("onInitSuccess", "{}");
        Assert.Equal(new[] { "first:{}", "retry:{}" }, _got);
    }

    [Fact]
    public void An_answer_for_an_empty_slot_does_nothing()
    {
        UlqInlandSDK.instance.logoutCBFun = null;
        _world.Answer("onPaySuccess", "{}");
        _world.Answer("onLogout", "{}");
        Assert.Empty(_got);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void User_data_ignores_the_bridges_own_callback()
    {
        UlqInlandSDK.instance.setUserData("{}", Note("user"));
        _world.Frame();
        Assert.Empty(_got);
        Assert.Equal(new (string, string?)[] { ("setUserData", "{}") }, _world.Publisher.Calls);
    }

    [Fact]
    public void The_teardown_releases_every_script_callback_and_later_answers_are_dropped()
    {
        File.WriteAllText(Path.Combine(_world.Root, "content", "Main.lua"), "Main = {}");
        _world.Env.ScriptRoot = Path.Combine(_world.Root, "content");
        _world.CreateFacade();
        _world.Lua("""
            local sdk = CS.SdkManager.GetInstance()
            local bridge = CS.UlqInland.UlqInlandSDK.instance
            sdk:setLogoutCallBack(function(text) note('logout', text) end)
            sdk:doPay('{}', function(text) note('pay', text) end)
            bridge:doCheckIsReview(function(text) note('review', text) end, '')
            bridge.initCBFun = function(text) note('init', text) end
            bridge.logionCBFun = function(text) note('login', text) end
            bridge.antiInfoCBFun = function(text) note('anti', text) end
            CS.WebMiddleware.Bridge.instance:GetProfile(function(text) note('profile', text) end)
            CS.SdkManager.luaFuncGetDynamicProperties = function() return '{}' end
            """);
        // One reference for each function the script handed over: logout, pay, review, init,
        // login, anti, profile and the dynamic properties.
        Assert.Equal(8, _world.Env.HeldReferenceCount);

        var main = new GameObject("Main");
        // The object stays inactive until LuaScriptName is set, so that the component does not
        // start without its script.
        main.SetActive(false);
        main.AddComponent<LuaBehaviourMain>().LuaScriptName = "Main";
        main.SetActive(true);
        GameObject.Destroy(main);
        _world.Frame(); // the teardown; the payment's own answer is still queued behind it

        Assert.Null(LuaBehaviourBase.GetLuaEnv());
        Assert.False(_world.Log.Contains("references still held"));
        var bridge = UlqInlandSDK._instance!;
        Assert.All(new[] { bridge.doCheckIsReviewCBFun, bridge.initCBFun, bridge.logionCBFun, bridge.logoutCBFun,
            bridge.antiInfoCBFun, bridge.payCBFun, Bridge._instance!.doneAction }, Assert.Null);
        Assert.Null(SdkManager.luaFuncGetDynamicProperties);

        // Both objects still receive messages after the teardown, but with the Lua environment
        // gone the answers must be dropped with a log entry below error level.
        _world.Answer("onLogout", "{}");
        Messaging.SendMessage(Bridge.ObjectName, "SetProfile", "1&A");
        _world.Frame();
        Assert.True(_world.Log.Contains("UlqInlandSDK: onLogout arrived after the scripts were torn down; dropped"));
        Assert.True(_world.Log.Contains("Bridge: SetProfile arrived after the scripts were torn down; dropped"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
