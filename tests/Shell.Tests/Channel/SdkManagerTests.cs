/*
 * Checks SdkManager, the facade through which scripts reach the channel: its creation, its
 * telemetry start and the calls it passes on. Script calls go from the facade through UlqInlandSDK
 * to the desktop publisher, whose answers are queued and reach the Lua callbacks on a later frame.
 * The scripts record them with note, and Answers returns them as "name=text" in order of arrival.
 * ChannelWorld supplies the engine, the settings, the publisher and the log for each test.
 */
using System.Net;
using Engine;
using UlqInland;

namespace Shell.Tests.Channel;

[Collection("Engine")]
public sealed class SdkManagerTests : IDisposable
{
    private readonly ChannelWorld _world = new();

    public void Dispose()
    {
        // Start is static, so a hook left in place would be called by the next test that creates a
        // facade.
        ChannelTelemetry.Start = null;
        _world.Dispose();
    }

    [Fact]
    public void Creation_stores_the_facade_keeps_it_across_scenes_and_hides_the_loading_content()
    {
        var facade = _world.CreateFacade();
        Assert.Same(facade, SdkManager.GetInstance());
        Assert.Null(GameObject.Find("LoadingLayerTmp/Content"));

        // The facade's object was not part of the new scene, so finding it afterwards proves that
        // it was made persistent.
        LoadEmptyScene();
        Assert.NotNull(GameObject.Find("Channel"));
    }

    /// <summary>
    /// Writes a scene without objects, loads it and runs two frames, so that the change of scene is
    /// complete before the caller looks for what survived.
    /// </summary>
    private void LoadEmptyScene()
    {
        Directory.CreateDirectory(Path.Combine(_world.Host.ContentDir, "scenes"));
        File.WriteAllText(Path.Combine(_world.Host.ContentDir, "scenes", "Next.json"), """{ "objects": [] }""");
        SceneManager.LoadScene("Next");
        _world.Frame(2);
    }

    [Fact]
    public void Without_the_loading_content_creation_fails_after_storing_the_facade_and_telemetry_stays_off()
    {
        // All three settings are present, so a count of 0 below can be put down to the failed
        // creation and not to missing configuration.
        Config.Set("telemetry.appKey", "key");
        Config.Set("telemetry.appSecret", "secret");
        Config.Set("telemetry.channel", "inland");
        var started = 0;
        ChannelTelemetry.Start = (_, _, _) => started++;

        // Adds the component directly, without LoadingLayerTmp/Content in the scene. The failure
        // is logged and not thrown here, so the test can go on to check what was done before it:
        // the instance stored and the object made persistent.
        var facade = new GameObject("Channel").AddComponent<SdkManager>();

        Assert.Same(facade, SdkManager.GetInstance());
        Assert.Contains(_world.Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("\"LoadingLayerTmp/Content\" is missing"));
        Assert.Equal(0, started);
        LoadEmptyScene(); // made persistent before the failure
        Assert.NotNull(GameObject.Find("Channel"));
    }

    [Theory]
    [InlineData("key", "secret", "inland", true)]
    [InlineData("", "secret", "inland", false)]
    [InlineData("key", "", "inland", false)]
    [InlineData("key", "secret", "", false)]
    [InlineData(null, null, null, false)]
    public void Telemetry_starts_only_when_key_secret_and_channel_are_all_set(string? key, string? secret, string? channel, bool starts)
    {
        // null leaves the setting out entirely, so the last row covers an installation with no
        // telemetry settings.
        if (key != null) Config.Set("telemetry.appKey", key);
        if (secret != null) Config.Set("telemetry.appSecret", secret);
        if (channel != null) Config.Set("telemetry.channel", channel);
        var calls = new List<(string, string, string)>();
        ChannelTelemetry.Start = (k, s, c) => calls.Add((k, s, c));

        _world.CreateFacade();

        Assert.Equal(starts ? new[] { ("key", "secret", "inland") } : [], calls);
    }

    [Fact]
    public void Configured_telemetry_without_a_start_hook_starts_nothing_and_says_so_without_the_secret()
    {
        // Start is null here, since Dispose resets it after each test. The settings are complete,
        // so the facade has to report the missing hook, and that message must not carry the
        // secret.
        Config.Set("telemetry.appKey", "key");
        Config.Set("telemetry.appSecret", "s3cr3t");
        Config.Set("telemetry.channel", "inland");
        _world.CreateFacade();
        Assert.True(_world.Log.Contains("no telemetry"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Message.Contains("s3cr3t"));
    }

    [Fact]
    public void Immediate_answers_and_ignored_calls_take_any_arguments()
    {
        _world.CreateFacade();
        // CheckIsReview runs its callback before it returns, so "review" is recorded ahead of
        // "after", with nil as its text. The doTAs calls are made with none, one or several
        // arguments of mixed types, and none may raise an error.
        _world.Lua("""
            local sdk = CS.SdkManager.GetInstance()
            sdk:CheckIsReview(function(text) note('review', text) end, '{}')
            note('after', 'return')
            note('v13', sdk:doVerAvailable13())
            note('channel', '[' .. sdk:doVytGetChannel() .. ']')
            note('props', sdk:doTAsGetDySuProFromLua())
            sdk:doTAsLogin()
            sdk:doTAsLogin('id', 'more', 3, true)
            sdk:doTAsCalibrateTime(12345)
            sdk:doTAsUserAdd({ a = 1 })
            sdk:doSetPayCBFun(function() note('never', 'called') end)
            sdk:CallSaldriDataMethodByWebgl('Track', { 'a', 'b' })
            sdk:ZeqPay()
            """);
        Assert.Equal(new[] { "review=nil", "after=return", "v13=false", "channel=[]", "props=nil" }, _world.Answers());
        Assert.Empty(_world.Publisher.Calls);
        // The function given to doSetPayCBFun is neither called nor kept, so no Lua reference may
        // remain.
        Assert.Equal(0, _world.Env.HeldReferenceCount);
    }

    [Fact]
    public void A_web_error_with_a_response_logs_its_status_code()
    {
        // Three inputs, one log line: the exception with status 404 is reported by its number,
        // while an exception of another type and null add no status line and must not throw.
        var facade = _world.CreateFacade();
        facade.DumpError(new HttpRequestException("nope", null, HttpStatusCode.NotFound));
        facade.DumpError(new InvalidOperationException("not a web error"));
        facade.DumpError(null);
        Assert.Equal(new[] { "Http Status Code: 404" },
            _world.Log.Entries.Where(e => e.Message.StartsWith("Http Status Code", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void The_script_calls_reach_the_desktop_publisher_and_each_callback_runs_once_with_its_json()
    {
        _world.CreateFacade();
        // The logout callback is registered first but answered last, because its answer belongs to
        // the doLogout call at the end. setUserData has no callback and so adds no entry.
        _world.Lua("""
            local sdk = CS.SdkManager.GetInstance()
            sdk:setLogoutCallBack(function(text) note('logout', text) end)
            sdk:doInit(function(text) note('init', text) end, '')
            sdk:doLogin(function(text) note('login', text) end)
            sdk:antiInfo(function(text) note('anti', text) end)
            sdk:doPay('{"cpOrderId":"o-7","proId":"gem60","price":"6"}', function(text) note('pay', text) end)
            sdk:setUserData('{"roleId":"r1"}')
            sdk:doLogout('{}')
            """);
        Assert.Empty(_world.Answers()); // answers come later, on the main thread
        _world.Frame(3);

        Assert.Equal(new[]
        {
            "init={\"code\":0}",
            "login={\"code\":0,\"uid\":\"u-1\",\"userName\":\"Tester\",\"token\":\"T\"}",
            "anti={\"code\":0,\"age\":15}",
            "pay={\"code\":0,\"orderId\":\"desktop-1\",\"cpOrderId\":\"o-7\",\"proId\":\"gem60\",\"price\":\"6\"}",
            "logout={\"code\":0}",
        }, _world.Answers());
        // The publisher sees the calls in script order with their JSON unchanged.
        // setLogoutCallBack is missing from the list because it just fills a slot in the bridge.
        Assert.Equal(new (string, string?)[]
        {
            ("doInit", null), ("doLogin", null), ("antiInfo", null),
            ("doPay", "{\"cpOrderId\":\"o-7\",\"proId\":\"gem60\",\"price\":\"6\"}"),
            ("setUserData", "{\"roleId\":\"r1\"}"), ("doLogout", "{}"),
        }, _world.Publisher.Calls);

        // The one-shot slots are empty now; the logout callback stays.
        var bridge = UlqInlandSDK._instance!;
        Assert.Null(bridge.initCBFun);
        Assert.Null(bridge.logionCBFun);
        Assert.Null(bridge.antiInfoCBFun);
        Assert.Null(bridge.payCBFun);
        Assert.NotNull(bridge.logoutCBFun);
        Assert.Equal("UlqInlandSDK", bridge.gameObject.Name);
    }

    [Fact]
    public void Exit_reaches_the_activity()
    {
        _world.CreateFacade();
        _world.Lua("CS.SdkManager.GetInstance():doExit()");
        Assert.Equal(new (string, string?)[] { ("doExit", null) }, _world.Publisher.Calls);
        // The exit is left to the publisher's activity; the facade must not ask the engine to quit
        // as well.
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void An_activity_without_the_publisher_raises_to_the_script()
    {
        JavaPlugins.Reset(); // a fresh activity without the publisher's methods
        _world.CreateFacade();
        // doLogin has to fail at the call itself, so that a script can catch the Java error with
        // pcall instead of waiting for an answer that will not come.
        _world.Lua("ok, err = pcall(function() CS.SdkManager.GetInstance():doLogin(function() end) end)");
        Assert.False(_world.Env.Global.Get<bool>("ok"));
        Assert.Contains("NoSuchMethodError", _world.Env.Global.Get<string>("err"));
    }

    [Fact]
    public void A_publisher_without_its_data_answers_every_call_that_has_an_answer()
    {
        // A second world without publisher data. Each callback still has to run, or a script
        // waiting for its answer would hang.
        using var world = new ChannelWorld(inlandData: null);
        world.CreateFacade();
        world.Lua("""
            local sdk = CS.SdkManager.GetInstance()
            sdk:doInit(function(text) note('init', text) end)
            sdk:doLogin(function(text) note('login', text) end)
            sdk:doPay('not json', function(text) note('pay', text) end)
            sdk:antiInfo(function(text) note('anti', text) end)
            sdk:setLogoutCallBack(function(text) note('logout', text) end)
            sdk:doLogout('{}')
            """);
        world.Frame();
        var answers = world.Answers();
        Assert.Equal(5, answers.Length);
        Assert.StartsWith("init={\"code\":-1", answers[0]);
        Assert.StartsWith("login={\"code\":-1", answers[1]);
        // The payment fails on its own text, with code 1, where doInit and doLogin report the
        // missing data with code -1.
        Assert.Equal("pay={\"code\":1,\"msg\":\"the payment request is not a JSON object\"}", answers[2]);
        // The calls that cannot fail get their plain answer, saying that no data is set.
        Assert.StartsWith("anti={\"msg\":\"no answer for antiInfo", answers[3]);
        Assert.StartsWith("logout={\"msg\":\"no answer for doLogout", answers[4]);
    }

    [Fact]
    public void The_desktop_plugins_install_in_one_call()
    {
        // Clears what ChannelWorld registered, so that the login below can be answered by nothing
        // but the plug-ins that Install adds.
        JavaPlugins.Reset();
        ChannelDesktopPlugins.Install();
        Assert.True(JavaPlugins.IsRegistered(QuvSDKHelper.HelperClassName));
        _world.CreateFacade();
        _world.Lua("CS.SdkManager.GetInstance():doLogin(function(text) note('login', text) end)");
        _world.Frame();
        Assert.Single(_world.Answers());
    }

    [Fact]
    public void The_sample_publisher_data_is_valid()
    {
        // Points the publisher at the repository's sample file before the first call; the uid
        // checked at the end comes from that file.
        Config.Set("inland.plugin", Path.Combine(ChannelWorld.RepoRoot(), "content", "plugins", "inland.json"));
        _world.CreateFacade();
        _world.Lua("""
            local sdk = CS.SdkManager.GetInstance()
            sdk:doInit(function(text) note('init', text) end)
            sdk:doLogin(function(text) note('login', text) end)
            sdk:antiInfo(function(text) note('anti', text) end)
            """);
        _world.Frame();
        Assert.Equal(3, _world.Answers().Length);
        // The two phrases pick out log messages about the data, so a problem in the sample file
        // fails here even if the answers still arrive.
        Assert.DoesNotContain(_world.Log.Entries, e => e.Message.Contains("plug-in data") || e.Message.Contains("Inland publisher"));
        Assert.Contains("\"uid\":\"inland-test-0001\"", _world.Answers()[1]);
    }
}
