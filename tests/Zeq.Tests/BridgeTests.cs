/*
 * Exercises the SDK's native bridge against a scripted desktop plug-in. A BridgeWorld takes a JSON
 * text that holds the plug-in's answers; SdkPlugin.Initialize creates the bridge object and reads
 * its information. Requests are observables whose calls and answers pass through the main thread,
 * so a test subscribes first and then steps the world until the answer is in. Many tests script a
 * special case by replacing a piece of the JSON text, which works only while that piece matches
 * the text exactly. The classes share the "Engine" collection because host and SDK state are
 * static and xUnit runs a collection's tests one after another.
 */
using System.Reactive;
using System.Reactive.Linq;
using Engine;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

[Collection("Engine")]
public class BridgeTests
{
    [Fact]
    public void Set_up_reads_login_settings_api_and_community_information()
    {
        using var w = new BridgeWorld();
        SdkPlugin.Initialize();

        var login = SdkPlugin.loginInfo;
        Assert.Equal(("u-1", "ex-1", "at", "ats", "st"), (login.userId, login.exploitId, login.accessToken.token, login.accessToken.tokenSecret, login.securityToken.token));
        Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), login.securityToken.dateTime);
        Assert.Equal(("app-9", "ck", "cs", "pk"), (SdkPlugin.settings.appId, SdkPlugin.settings.consumerKey, SdkPlugin.settings.consumerSecret, SdkPlugin.settings.oauthSignaturePublicKey));
        Assert.True(SdkPlugin.settings.IsSandbox());
        Assert.Equal(new SocialApiInfo(true, "https", "api.zeq.example", "/social/rest"), SdkPlugin.socialApiPath);
        Assert.Equal(new CommunityInfo(true, "Guild"), SdkPlugin.communityInfo);
        // The whole list is compared, so the order counts too: setUp comes before the four reads,
        // and an extra call would fail the test.
        Assert.Equal(["setUp", "getLoginInfoAsJson", "getSdkSettingsAsJson", "getSocialApiInfoAsJson", "getCommunityInfoAsJson"], w.Plugin.Calls);

        var bridgeObject = GameObject.Find(AndroidNativePlugin.GameObjectName);
        Assert.NotNull(bridgeObject);
        Assert.Same(w.Bridge, bridgeObject!.GetComponent<AndroidNativePlugin>());
        // "cs" is the consumer secret read above. The log is searched for these two letters, so an
        // unrelated message that contains them would fail here as well.
        Assert.False(w.Log.Contains("cs"), "no secret reaches the log");
    }

    [Fact]
    public void A_second_initialize_makes_no_second_bridge_sink_or_importers()
    {
        using var w = new BridgeWorld();
        SdkPlugin.Initialize();
        SdkPlugin.Initialize();
        Assert.Single(w.Host.Roots, r => r.Name == AndroidNativePlugin.GameObjectName);
        Assert.Equal(1, JsonMapper.ImporterRegistrations);
        Logger.LogWarning("once");
        // A sink registered twice would write the same warning twice, so the count shows what the
        // root check cannot.
        Assert.Equal(1, w.Log.Entries.Count(e => e.Message == "[Zeq SDK Plugin]: once"));
    }

    /// <summary>
    /// Each row names the answer scripted for that page in BridgeWorld.Data. The inquiry answer
    /// carries no message, and it reaches the caller as an empty string, not as null.
    /// </summary>
    [Theory]
    [InlineData(WebViewPageKind.Profile, WebViewEventKind.Succeeded, "ok")]
    [InlineData(WebViewPageKind.Support, WebViewEventKind.Failed, "failed")]
    [InlineData(WebViewPageKind.Inquiry, WebViewEventKind.Cancelled, "")]
    public void A_web_view_is_answered_later_on_the_main_thread(WebViewPageKind page, WebViewEventKind kind, string message)
    {
        using var w = new BridgeWorld();
        SdkPlugin.Initialize();
        var obs = page switch
        {
            WebViewPageKind.Profile => SdkPlugin.OpenProfileViewAsObservable(),
            WebViewPageKind.Support => SdkPlugin.OpenSupportViewAsObservable(),
            _ => SdkPlugin.OpenInquiryViewAsObservable(),
        };
        var events = new List<WebViewEvent>();
        bool completed = false, onMain = true;
        // The &= keeps a single callback off the main thread visible, even if a later one arrives
        // on it.
        obs.Subscribe(e => { events.Add(e); onMain &= MainThread.IsMainThread; }, () => completed = true);
        Assert.Empty(w.Plugin.WebViews);       // the plug-in call itself waits for the main thread's dispatch step

        w.StepUntil(() => completed);
        var ev = Assert.Single(events);
        Assert.Equal((kind, message), (ev.kind, ev.message));
        Assert.True(onMain);
        var call = Assert.Single(w.Plugin.WebViews);
        Assert.Equal(((int)page, (string?)null), (call.kind, call.url));
        // The id is 32 lowercase hex digits without dashes; the answer carries it back, which is
        // how it finds its request.
        Assert.Matches("^[0-9a-f]{32}$", call.subjectId);
        Assert.Equal(0, w.Bridge.PendingCount);
        if (page == WebViewPageKind.Profile) Assert.Equal(["a", "b"], ev.values);
    }

    [Fact]
    public void Two_requests_answered_out_of_order_reach_the_right_callers()
    {
        // The profile answer is held back by 300 ms, so the request made first is answered last.
        // Matching answers by order of arrival would swap the two results.
        var data = BridgeWorld.Data.Replace("\"Profile\": { \"kind\": 1,", "\"Profile\": { \"delayMs\": 300, \"kind\": 1,");
        using var w = new BridgeWorld(data);
        SdkPlugin.Initialize();
        var arrivals = new List<string>();
        SdkPlugin.OpenProfileViewAsObservable().Subscribe(e => arrivals.Add("profile:" + e.kind));
        SdkPlugin.OpenSupportViewAsObservable().Subscribe(e => arrivals.Add("support:" + e.kind));
        w.StepUntil(() => arrivals.Count == 2);
        Assert.Equal(["support:Failed", "profile:Succeeded"], arrivals);
    }

    [Fact]
    public void Each_subscription_is_a_new_request_and_a_repeated_answer_is_ignored()
    {
        using var w = new BridgeWorld();
        SdkPlugin.Initialize();
        // Creating the observable sends nothing. The two subscriptions below cause two web views,
        // each with its own subject id.
        var obs = SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://pay.zeq.example/t/1" });
        int values = 0;
        obs.Subscribe(_ => values++);
        obs.Subscribe(_ => values++);
        w.StepUntil(() => values == 2);
        Assert.Equal(2, w.Plugin.WebViews.Count);
        Assert.NotEqual(w.Plugin.WebViews[0].subjectId, w.Plugin.WebViews[1].subjectId);
        Assert.All(w.Plugin.WebViews, v => Assert.Equal(((int)WebViewPageKind.Payment, "https://pay.zeq.example/t/1"), (v.kind, v.url)));

        // Sends a second answer for an id that has already been answered. Its request is no longer
        // pending, so the count of values stays at 2.
        Messaging.SendMessage(AndroidNativePlugin.GameObjectName, "OnWebViewResult",
            "{\"subjectId\":\"" + w.Plugin.WebViews[0].subjectId + "\",\"webViewEvent\":{\"kind\":1}}");
        w.Step(2);
        Assert.Equal(2, values);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Recommended_games_and_their_error_answer(bool isError)
    {
        using var w = new BridgeWorld(BridgeWorld.Data.Replace("\"isError\": false", "\"isError\": " + (isError ? "true" : "false")));
        SdkPlugin.Initialize();
        List<RecommendedGame>? games = null;
        SdkPlugin.nativeBridge.GetRecommendedGamesAsObservable().Subscribe(g => games = g);
        w.StepUntil(() => games != null);
        // An error answer arrives as an empty list, not as a failure of the observable, so a
        // caller cannot tell it from having no games.
        if (isError) Assert.Empty(games!);
        else Assert.Equal(new RecommendedGame("g1", "Other", "i", true, false, true), Assert.Single(games!));
        Assert.True(w.Log.Contains("OnGetRecommendedGamesResult {", LogLevel.Warning));
    }

    [Fact]
    public void A_toast_completes_without_a_value()
    {
        using var w = new BridgeWorld();
        SdkPlugin.Initialize();
        int values = 0;
        bool done = false;
        // Only completion reports that the toast is done, so a caller that waits for a value would
        // wait in vain.
        SdkPlugin.nativeBridge.ShowToastAsObservable("Saved").Subscribe(_ => values++, () => done = true);
        w.StepUntil(() => done);
        Assert.Equal(0, values);
        Assert.True(w.Log.Contains("Zeq toast: Saved"));
    }

    [Fact]
    public void A_failing_set_up_reboots_the_plug_in_and_keeps_what_was_read()
    {
        // Renaming the key makes the settings read fail. Reads run in a fixed order, login,
        // settings, social API, community, so the login information is kept while the settings
        // stay null and the social API information stays at its default.
        var data = BridgeWorld.Data.Replace("\"settings\":", "\"notSettings\":");
        using var w = new BridgeWorld(data);
        SdkPlugin.Initialize();
        Assert.Equal("u-1", w.Bridge.loginInfo.userId);
        Assert.Null(w.Bridge.settings);
        Assert.Equal(default, w.Bridge.socialApiInfo);
        Assert.Contains("reboot", w.Plugin.Calls);
    }

    [Fact]
    public void A_plug_in_call_that_raises_fails_the_request_and_leaves_nothing_pending()
    {
        // The inserted list makes openWebView raise. The call runs at the main thread's dispatch
        // step, so the error shows after one step, and it comes through the observable, not from
        // Subscribe.
        using var w = new BridgeWorld(BridgeWorld.Data.Replace("\"loginInfo\":", "\"failingCalls\": [\"openWebView\"], \"loginInfo\":"));
        SdkPlugin.Initialize();
        Exception? error = null;
        SdkPlugin.OpenInviteViewAsObservable().Subscribe(_ => { }, e => error = e);
        w.Step();
        Assert.IsType<AndroidJavaException>(error);
        Assert.Equal(0, w.Bridge.PendingCount);
    }

    [Fact]
    public void A_malformed_answer_is_reported_and_the_request_stays_pending()
    {
        // The 200 ms delay leaves time to send the malformed text while the real answer is still
        // outstanding.
        var data = BridgeWorld.Data.Replace("\"Inquiry\": { \"kind\": 3 }", "\"Inquiry\": { \"kind\": 3, \"delayMs\": 200 }");
        using var w = new BridgeWorld(data);
        SdkPlugin.Initialize();
        WebViewEvent? ev = null;
        SdkPlugin.OpenInquiryViewAsObservable().Subscribe(e => ev = e);
        w.Step();
        Messaging.SendMessage(AndroidNativePlugin.GameObjectName, "OnWebViewResult", "{not json");
        w.Step();
        // Either level will do: the test asks that the bad text be reported, not how.
        Assert.True(w.Log.Count(LogLevel.Error) + w.Log.Count(LogLevel.Exception) > 0);
        Assert.Equal(1, w.Bridge.PendingCount);
        // Text that cannot be parsed names no request, so nothing is removed from the pending ones
        // and the real answer still finds its caller.
        w.StepUntil(() => ev != null);
        Assert.Equal(WebViewEventKind.Cancelled, ev!.Value.kind);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_bridge_tears_the_plug_in_down(bool tearDownFails)
    {
        using var w = new BridgeWorld(tearDownFails
            ? BridgeWorld.Data.Replace("\"loginInfo\":", "\"failingCalls\": [\"tearDown\"], \"loginInfo\":")
            : BridgeWorld.Data);
        SdkPlugin.Initialize();
        var plugin = w.Plugin;
        // This read fills the settings cache. Community information is not read before the bridge
        // is destroyed, so asking for it below has to go to the bridge and raises.
        Assert.Equal("app-9", SdkPlugin.settings.appId);
        GameObject.Destroy(GameObject.Find(AndroidNativePlugin.GameObjectName));
        w.Step();
        // The call is recorded even when it is scripted to fail, so both rows expect the same end
        // state.
        Assert.Equal("tearDown", plugin.Calls.Last());
        var e = Assert.Throws<InvalidOperationException>(() => SdkPlugin.communityInfo);
        Assert.Equal("AndroidNativePlugin is not initialized", e.Message);
        Assert.Equal("app-9", SdkPlugin.settings.appId);   // the cache outlives the bridge
    }

    [Fact]
    public void Without_a_desktop_plug_in_the_java_class_is_missing()
    {
        using var w = new BridgeWorld(register: false);
        var e = Assert.Throws<AndroidJavaException>(SdkPlugin.Initialize);
        Assert.Contains("ClassNotFoundException: com.zeq.asdk.quarn.NativePlugin", e.Message);
        Assert.False(SdkPlugin.IsInitialized);
        Assert.Throws<InvalidOperationException>(() => AndroidNativePlugin.instance);
    }

    [Fact]
    public void A_failed_creation_leaves_no_bridge_object_behind_so_a_retry_gets_its_answers()
    {
        // Without a registered plug-in, Initialize fails after it has begun. Answers are addressed
        // by object name, so a bridge object left over from that attempt could receive those meant
        // for the retry's bridge.
        using var w = new BridgeWorld(register: false);
        Assert.Throws<AndroidJavaException>(SdkPlugin.Initialize);
        Assert.DoesNotContain(w.Host.Roots, r => r.Name == AndroidNativePlugin.GameObjectName);

        ZeqDesktopPlugin.Register();
        SdkPlugin.Initialize();
        WebViewEvent? ev = null;
        SdkPlugin.OpenProfileViewAsObservable().Subscribe(e => ev = e);
        w.StepUntil(() => ev != null);
        Assert.Equal(WebViewEventKind.Succeeded, ev!.Value.kind);
        Assert.Single(w.Host.Roots, r => r.Name == AndroidNativePlugin.GameObjectName);
    }
}

[Collection("Engine")]
public class ContentPluginFileTests
{
    [Fact]
    public void The_content_plug_in_file_sets_up_the_bridge_with_placeholders()
    {
        using var w = new BridgeWorld(File.ReadAllText(RepoFiles.Path("content/plugins/zeq.json")));
        SdkPlugin.Initialize();
        // A failed read during set-up leads to a reboot call, so its absence shows that the file
        // holds what set-up reads.
        Assert.DoesNotContain("reboot", w.Plugin.Calls);
        Assert.Contains("PLACEHOLDER", SdkPlugin.settings.consumerKey);
        Assert.True(SdkPlugin.settings.IsSandbox());
        Assert.Equal("https", SdkPlugin.socialApiPath.scheme);
        WebViewEvent? ev = null;
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://pay.zeq.example/1" }).Subscribe(e => ev = e);
        w.StepUntil(() => ev != null);
        Assert.Equal(WebViewEventKind.Succeeded, ev!.Value.kind);
    }
}
