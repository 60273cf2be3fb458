/*
 * Checks the SdkPlugin facade, the AndroidNativePlugin bridge behind it and a desktop plug-in
 * scripted by JSON that stands where the Java one would. Initialize creates the bridge object and
 * reads login, settings and API addresses from the plug-in in a fixed order. A payment gets a
 * subject id and is passed on in the main thread's dispatch step; its answer comes back as a
 * message to the bridge object, which finds the waiting subscriber by that id. Tests inject delays
 * and failures by editing the JSON before the world is built, and step frames to let calls and
 * answers through.
 */
using System.Reactive.Linq;
using Engine;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because the engine
/// and the facade keep static state.
/// </summary>
[Collection("Engine")]
public class BridgeTests
{
    /// <summary>
    /// The expected values come from the world's default JSON; a change there has to be repeated
    /// here.
    /// </summary>
    [Fact]
    public void Set_up_reads_login_settings_and_both_api_addresses_in_order()
    {
        using var w = new TessilWorld();
        SdkPlugin.Initialize();

        var login = SdkPlugin.loginInfo;
        Assert.Equal(("u-1", "at", "ats", "st", "mat", "mrt"), (login.userId, login.accessToken.token, login.accessToken.tokenSecret,
            login.securityToken.token, login.mobileapiAccessToken, login.mobileapiRefreshToken));
        Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), login.securityToken.dateTime);
        var s = SdkPlugin.settings;
        Assert.Equal(("app-9", 12, "ck", "cs", "pk", true, "2.4.0"), (s.appId, s.versionCode, s.consumerKey, s.consumerSecret, s.oauthSignaturePublicKey, s.isAdult, s.quarnSdkVersion));
        Assert.Equal("staging-SBOX", s.environment);
        Assert.Equal("https://api.tessil.example:8443/social/rest", SdkPlugin.socialApiInfo.getUri());
        Assert.Equal("https://core.tessil.example/quarn/core/", SdkPlugin.coreApiInfo.getUri());
        // The whole call list is compared, so an extra, missing or reordered call fails, and so
        // does a reboot.
        Assert.Equal(["setUp", "getLoginInfoAsJson", "getSdkSettingsAsJson", "getSocialApiInfoAsJson", "getCoreApiInfoAsJson"], w.Plugin.Calls);
        Assert.True(w.Bridge.isInitialized());
        // The object must be found under this name, because plug-in answers are addressed to it by
        // name.
        Assert.Same(w.Bridge, GameObject.Find(AndroidNativePlugin.GameObjectName)!.GetComponent<AndroidNativePlugin>());
        // "cs" is the consumer secret from the settings above. The match is a plain substring, so
        // any log text containing these two letters fails the test as well.
        Assert.False(w.Log.Contains("cs"), "no secret reaches the log");
    }

    /// <summary>
    /// A second bridge object or log sink would not raise an error by itself; it would show as a
    /// second root of the same name or as each warning logged twice.
    /// </summary>
    [Fact]
    public void A_second_initialize_makes_no_second_bridge_or_sink()
    {
        using var w = new TessilWorld();
        SdkPlugin.Initialize();
        SdkPlugin.Initialize();
        Assert.Single(w.Host.Roots, r => r.Name == AndroidNativePlugin.GameObjectName);
        Logger.LogWarning("once");
        Assert.Equal(1, w.Log.Entries.Count(e => e.Message == "[Tessil SDK Plugin]: once"));
    }

    /// <summary>
    /// The payment started first is answered last, so answers matched by order of arrival instead
    /// of by id would reach the wrong subscriber.
    /// </summary>
    [Fact]
    public void Two_payments_answered_out_of_order_reach_their_own_callers_on_the_main_thread()
    {
        using var w = new TessilWorld();
        SdkPlugin.Initialize();
        var arrivals = new List<string>();
        bool onMain = true;
        // onMain is combined with &=, so a single callback off the main thread leaves it false to
        // the end.
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://pay.tessil.example/slow" })
            .Subscribe(e => { arrivals.Add("slow:" + e.kind + ":" + e.message); onMain &= MainThread.IsMainThread; });
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://pay.tessil.example/fast" })
            .Subscribe(e => { arrivals.Add("fast:" + e.kind + ":" + string.Join(",", e.values)); onMain &= MainThread.IsMainThread; });
        Assert.Empty(w.Plugin.Payments);        // the plug-in call itself waits for the main thread's dispatch step

        w.StepUntil(() => arrivals.Count == 2);
        Assert.Equal(["fast:Succeeded:a,b", "slow:Failed:declined"], arrivals);
        Assert.True(onMain);
        // The plug-in received the payments in the order of subscription; only the answers were
        // swapped.
        Assert.Equal(["https://pay.tessil.example/slow", "https://pay.tessil.example/fast"], w.Plugin.Payments.Select(p => p.url));
        Assert.All(w.Plugin.Payments, p => Assert.Matches("^[0-9a-f]{32}$", p.subjectId));
        Assert.NotEqual(w.Plugin.Payments[0].subjectId, w.Plugin.Payments[1].subjectId);
        // Both entries are gone, the declined payment's too: a failed result ends a request just
        // as a success does.
        Assert.Equal(0, w.Bridge.PendingCount);
    }

    /// <summary>
    /// Sends three bad messages to the bridge: an unknown id and broken JSON while the request
    /// waits, then a repeat of an id already answered. None may complete, disturb or repeat the
    /// real result.
    /// </summary>
    [Fact]
    public void An_unknown_or_repeated_id_is_ignored_and_an_unreadable_answer_is_logged_while_the_request_waits()
    {
        // The 300 ms delay keeps the real answer away while the bad messages are sent. Replace
        // changes nothing when its text is not found, so this must match the wording of
        // TessilWorld.Data exactly.
        using var w = new TessilWorld(TessilWorld.Data.Replace("\"default\": { \"kind\": 1,", "\"default\": { \"delayMs\": 300, \"kind\": 1,"));
        SdkPlugin.Initialize();
        var events = new List<WebViewEvent>();
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://pay.tessil.example/1" }).Subscribe(events.Add);
        w.Step();
        // A well-formed id that belongs to no request. It is ignored, while the broken JSON in the
        // next message is logged as an error.
        Messaging.SendMessage(AndroidNativePlugin.GameObjectName, "OnWebViewResult", "{\"subjectId\":\"" + new string('0', 32) + "\",\"webViewEvent\":{\"kind\":2}}");
        Messaging.SendMessage(AndroidNativePlugin.GameObjectName, "OnWebViewResult", "{not json");
        w.Step(2);
        Assert.Empty(events);
        Assert.Equal(1, w.Bridge.PendingCount);
        Assert.True(w.Log.Contains("[Tessil SDK Plugin]: OnWebViewResult: the answer could not be read", LogLevel.Error));

        w.StepUntil(() => events.Count == 1);
        var id = Assert.Single(w.Plugin.Payments).subjectId;
        // Reuses the real id with another kind after the request has ended. The list must still
        // hold the one Succeeded event.
        Messaging.SendMessage(AndroidNativePlugin.GameObjectName, "OnWebViewResult", "{\"subjectId\":\"" + id + "\",\"webViewEvent\":{\"kind\":3}}");
        w.Step(2);
        Assert.Equal(WebViewEventKind.Succeeded, Assert.Single(events).kind);
    }

    /// <summary>
    /// The check runs in the call itself and not at Subscribe, so bad input throws at once at the
    /// caller.
    /// </summary>
    [Fact]
    public void An_empty_transaction_url_raises_before_any_plug_in_call()
    {
        using var w = new TessilWorld();
        SdkPlugin.Initialize();
        // ParamName holds the whole message in the second case, because the one-argument
        // constructor of ArgumentNullException takes its text as the parameter name.
        Assert.Equal("payment", Assert.Throws<ArgumentNullException>(() => SdkPlugin.OpenPaymentViewAsObservable(null!)).ParamName);
        Assert.Equal("payment.transactionUrl must not be Null or Empty",
            Assert.Throws<ArgumentNullException>(() => SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "" })).ParamName);
        // Plug-in calls wait for the dispatch step, so without these frames the next check would
        // pass even if a call had been queued.
        w.Step(2);
        Assert.DoesNotContain("openPayment", w.Plugin.Calls);
    }

    /// <summary>
    /// The plug-in call runs in a later frame, outside the subscriber's stack, so its exception
    /// must come through OnError. The pending entry has to go too, since no answer will ever remove
    /// it.
    /// </summary>
    [Fact]
    public void A_failing_payment_call_fails_its_subscriber_and_leaves_nothing_pending()
    {
        // Adds a list of calls that throw, placed before the "loginInfo" key; the other failure
        // tests use the same edit.
        using var w = new TessilWorld(TessilWorld.Data.Replace("\"loginInfo\":", "\"failingCalls\": [\"openPayment\"], \"loginInfo\":"));
        SdkPlugin.Initialize();
        Exception? error = null;
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://p" }).Subscribe(_ => { }, e => error = e);
        w.Step();
        Assert.IsType<AndroidJavaException>(error);
        Assert.Equal(0, w.Bridge.PendingCount);
    }

    /// <summary>
    /// Opening a page has no subscriber to receive an error, so the log is where the failure shows,
    /// and it must name the call.
    /// </summary>
    [Fact]
    public void A_failing_page_call_is_a_warning_that_names_it()
    {
        using var w = new TessilWorld(TessilWorld.Data.Replace("\"loginInfo\":", "\"failingCalls\": [\"openPaymentContact\"], \"loginInfo\":"));
        SdkPlugin.Initialize();
        SdkPlugin.OpenPaymentContact();
        w.Step();
        Assert.True(w.Log.Contains("[Tessil SDK Plugin]: openPaymentContact failed: AndroidJavaException", LogLevel.Warning));
    }

    /// <summary>
    /// A failed read ends the set-up: the two address reads after it are skipped and "reboot" is
    /// called instead. What was read before stays, what was not stays null, and both initialised
    /// flags are still set, so callers cannot take them as proof that settings exist.
    /// </summary>
    [Fact]
    public void A_failing_settings_read_reboots_keeps_the_login_and_still_initialises_with_one_warning()
    {
        using var w = new TessilWorld(TessilWorld.Data.Replace("\"loginInfo\":", "\"failingCalls\": [\"getSdkSettingsAsJson\"], \"loginInfo\":"));
        SdkPlugin.Initialize();

        Assert.Equal(["setUp", "getLoginInfoAsJson", "getSdkSettingsAsJson", "reboot"], w.Plugin.Calls);
        Assert.Equal("u-1", w.Bridge.loginInfo.userId);
        Assert.Null(w.Bridge.settings);
        Assert.Null(w.Bridge.socialApiInfo);
        Assert.Null(w.Bridge.coreApiInfo);
        Assert.True(w.Bridge.isInitialized());
        Assert.True(SdkPlugin.IsInitialized);
        var warning = Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("[Tessil SDK Plugin]: set-up step \"getSdkSettingsAsJson\" failed, rebooting the plug-in: AndroidJavaException", warning.Message);
        Assert.Throws<NullReferenceException>(() => SdkPlugin.settings.consumerKey);
    }

    /// <summary>
    /// The facade keeps settings and login itself but asks the bridge for the API addresses and
    /// pages, so only the first two outlive the bridge object.
    /// </summary>
    [Fact]
    public void After_destruction_the_bridge_is_gone_while_the_cached_records_answer()
    {
        using var w = new TessilWorld();
        SdkPlugin.Initialize();
        var plugin = w.Plugin;
        // These two reads fill the facade's cache; the same reads after the destruction rely on
        // them.
        Assert.Equal("app-9", SdkPlugin.settings.appId);
        Assert.Equal("u-1", SdkPlugin.loginInfo.userId);
        GameObject.Destroy(GameObject.Find(AndroidNativePlugin.GameObjectName));
        w.Step();

        Assert.Equal("tearDown", plugin.Calls.Last());
        // One call of each kind that needs the live bridge: both address records and a page.
        foreach (Action call in new Action[] { () => _ = SdkPlugin.coreApiInfo, () => _ = SdkPlugin.socialApiInfo, SdkPlugin.OpenFaq })
            Assert.Equal("AndroidNativePlugin is not initialized", Assert.Throws<InvalidOperationException>(call).Message);
        Assert.Equal(("app-9", "u-1"), (SdkPlugin.settings.appId, SdkPlugin.loginInfo.userId));
        Assert.True(SdkPlugin.IsInitialized);      // the facade's flag never goes back
    }

    /// <summary>
    /// The facade caches the record at the first read, so replacing it on the bridge later has no
    /// effect on callers.
    /// </summary>
    [Fact]
    public void The_settings_are_fixed_at_their_first_read()
    {
        using var w = new TessilWorld();
        SdkPlugin.Initialize();
        var first = SdkPlugin.settings;
        w.Bridge.settings = TessilServer.Settings("production");
        Assert.Same(first, SdkPlugin.settings);
        Assert.Equal("staging-SBOX", SdkPlugin.settings.environment);
    }

    /// <summary>
    /// The failure must reach the caller and undo the set-up: a leftover object would be found by
    /// name although no plug-in stands behind it.
    /// </summary>
    [Fact]
    public void Without_a_desktop_plug_in_the_java_class_is_missing_and_no_bridge_object_stays()
    {
        using var w = new TessilWorld(register: false);
        var e = Assert.Throws<AndroidJavaException>(SdkPlugin.Initialize);
        Assert.Contains("ClassNotFoundException: com.tessil.quarn.NativePlugin", e.Message);
        Assert.False(SdkPlugin.IsInitialized);
        Assert.DoesNotContain(w.Host.Roots, r => r.Name == AndroidNativePlugin.GameObjectName);
        // The accessor throws instead of returning null when there is no bridge.
        Assert.Throws<InvalidOperationException>(() => AndroidNativePlugin.instance);
    }
}

/// <summary>
/// Uses real files where the tests above use the world's built-in JSON: the plug-in file in the
/// repository's content folder and the data folder written by the fake platform.
/// </summary>
[Collection("Engine")]
public class PluginFileTests
{
    [Fact]
    public void The_content_plug_in_file_sets_up_the_bridge_with_placeholders()
    {
        using var w = new TessilWorld(File.ReadAllText(RepoFiles.Path("content/plugins/tessil.json")));
        SdkPlugin.Initialize();
        // The bridge calls "reboot" when a set-up read fails, so its absence shows that each part
        // of the file could be read.
        Assert.DoesNotContain("reboot", w.Plugin.Calls);
        Assert.Contains("PLACEHOLDER", SdkPlugin.settings.consumerKey);
        Assert.True(SdkPlugin.settings.IsSandbox());
        // The token record exists but has no token, so code using this file must cope with null
        // here.
        Assert.Null(SdkPlugin.loginInfo.securityToken.token);
        Assert.StartsWith("https://", SdkPlugin.coreApiInfo.getUri());
        WebViewEvent? ev = null;
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://pay.tessil.example/1" }).Subscribe(e => ev = e);
        w.StepUntil(() => ev != null);
        Assert.Equal(WebViewEventKind.Succeeded, ev!.Value.kind);
        // Ties the file tested above to the configuration: if config.json named another one, the
        // checks here would cover a file that is not loaded.
        Assert.Equal("plugins/tessil.json", System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RepoFiles.Path("content/config.json")))!["tessil.plugin"]!.GetValue<string>());
    }

    /// <summary>
    /// Goes the whole way from the written folder through the bridge to a signed request that the
    /// fake server verifies.
    /// </summary>
    [Fact]
    public async Task The_fake_platforms_data_folder_points_the_bridge_at_the_fake()
    {
        using var fake = new FakeTessilPlatform();
        using var w = new TessilWorld(data: null);
        // An existing setting for another plug-in; the folder writer must add its own entry beside
        // it, which the Config.Has check confirms after loading.
        File.WriteAllText(Path.Combine(w.Root, "config.json"), "{\"zeq.plugin\":\"plugins/zeq.json\"}");
        FakeTessilDataFolder.Write(w.Root, fake);
        // Has to come after the write and before Initialize, so that the bridge finds the plug-in
        // entry just added.
        Config.Load(null, w.Root);
        Assert.True(Config.Has("zeq.plugin"));
        SdkPlugin.Initialize();

        // Awaiting an observable gives its last value once it completes, so the response is
        // complete here. Key and secret come from the settings the fake supplied, which lets it
        // check the signature.
        var config = await CoreApi.GetConfigAsObservable(SdkPlugin.settings.consumerKey, SdkPlugin.settings.consumerSecret);
        Assert.Equal(("ok", 12), (config.code, config.result.version.code));
        Assert.Null(Assert.Single(fake.Server.Received).SignatureError);
    }
}
