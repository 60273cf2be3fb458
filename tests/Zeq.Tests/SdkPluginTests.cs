/*
 * Checks the static SdkPlugin, its log sink, SdkSettings and the CoreApi dumps, with a StubBridge
 * in place of the native plug-in. The constructor clears the static state, starts capturing the
 * engine log and then installs the stub; Dispose undoes this. Log tests assign the stub's settings
 * before calling InitializeLogger and then look for text in the capture. Login and settings are
 * cached on first read, so tests set the stub's values before touching SdkPlugin.
 */
using Engine;
using Zeq.Quarn;

namespace Zeq.Tests;

[Collection("Engine")]
public class SdkPluginTests : IDisposable
{
    readonly StubBridge _bridge = new();
    readonly LogCapture _log;

    /// <summary>
    /// The resets come before the capture and the override, so leftovers of an earlier test are
    /// gone before this test's own state goes in. The login's token "old" is the marker by which
    /// later tests tell the first value from an update.
    /// </summary>
    public SdkPluginTests()
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        Debug.WriteToStandardError = false;
        _log = Debug.Capture();
        _bridge.loginInfo = new LoginInfo("u", "ex", new AccessToken("t", "ts"), new SecurityToken("old", DateTime.MinValue));
        SdkPlugin.BridgeOverride = _bridge;
    }

    /// <summary>
    /// These settings are static and outlive the instance, so they are put back here for the next
    /// test in the collection.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Debug.WriteToStandardError = true;
        SdkPlugin.ResetForTests();
    }

    /// <summary>
    /// A plain message shows if the development mode contains "sandbox" or the environment is not
    /// "prod", both regardless of case: "SandBox-test" shows even in prod, and "release" with
    /// "PROD" does not. Warnings and errors pass in each row.
    /// </summary>
    [Theory]
    [InlineData("release", "PROD", false)]
    [InlineData("release", "prod", false)]
    [InlineData("SandBox-test", "prod", true)]
    [InlineData("release", "stg", true)]
    [InlineData("release", "dev", true)]
    public void Plain_messages_show_in_sandbox_or_outside_production(string developmentMode, string environment, bool shown)
    {
        _bridge.settings = new SdkSettings("a", "g", developmentMode, "k", "s", environment);
        SdkPlugin.InitializeLogger();
        Logger.Log("plain");
        Logger.LogWarning("careful");
        Logger.LogErrorFormat("bad {0}", 7);
        Assert.Equal(shown, _log.Contains("[Zeq SDK Plugin]: plain", LogLevel.Log));
        Assert.True(_log.Contains("[Zeq SDK Plugin]: careful", LogLevel.Warning));
        Assert.True(_log.Contains("[Zeq SDK Plugin]: bad 7", LogLevel.Error));
    }

    /// <summary>
    /// The settings are those that hide plain messages, so this also shows that exceptions pass the
    /// filter. Assert.Single demands one entry, with the message first and the exception's full
    /// text on the next line.
    /// </summary>
    [Fact]
    public void An_exception_entry_reaches_the_engine_log_at_exception_severity()
    {
        _bridge.settings = new SdkSettings("a", "g", "release", "k", "s", "prod");
        SdkPlugin.InitializeLogger();
        Logger.LogException(new InvalidOperationException("boom"));
        var entry = Assert.Single(_log.Entries, e => e.Message.Contains("boom"));
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.StartsWith("[Zeq SDK Plugin]: boom\nSystem.InvalidOperationException: boom", entry.Message);
    }

    /// <summary>
    /// IsSandbox throws on a null development mode, as Settings_rules shows. The sink must absorb
    /// that: the plain message is dropped, while the warning still gets out.
    /// </summary>
    [Fact]
    public void The_sink_survives_settings_it_cannot_read()
    {
        _bridge.settings = new SdkSettings();          // null development mode and environment
        SdkPlugin.InitializeLogger();
        Logger.Log("dropped");
        Logger.LogWarning("still here");
        Assert.False(_log.Contains("dropped"));
        Assert.True(_log.Contains("[Zeq SDK Plugin]: still here"));
    }

    /// <summary>
    /// Sandbox is a substring match and the environment a match of the name, both ignoring case.
    /// ToString must not reveal the consumer secret.
    /// </summary>
    [Fact]
    public void Settings_rules()
    {
        var s = new SdkSettings("a", "g", "xSANDBOXx", "k", "s", "Stg");
        Assert.True(s.IsSandbox());
        Assert.True(s.IsStaging());
        Assert.False(s.IsProduct());
        Assert.False(s.IsDevelop());
        Assert.Throws<NullReferenceException>(() => new SdkSettings().IsSandbox());
        Assert.Equal("pk", new SdkSettings("a", "g", "d", "k", "s", "e", "pk").oauthSignaturePublicKey);
        Assert.DoesNotContain("s,", new SdkSettings("a", "g", "d", "k", "secret-value", "e").ToString().Replace("s ", ""));
        Assert.DoesNotContain("secret-value", new SdkSettings("a", "g", "d", "k", "secret-value", "e").ToString());
    }

    /// <summary>
    /// Replacing the token needs the other login members, so an empty cache is filled from the
    /// bridge first. The read count stays 1 afterwards because the updated login is served from the
    /// cache.
    /// </summary>
    [Fact]
    public void UpdateSecurityToken_first_fetches_the_login_then_replaces_only_the_token()
    {
        var fresh = new SecurityToken("new", new DateTime(2026, 1, 2));
        SdkPlugin.UpdateSecurityToken(fresh);
        Assert.Equal(1, _bridge.LoginReads);
        Assert.Equal(new LoginInfo("u", "ex", new AccessToken("t", "ts"), fresh), SdkPlugin.loginInfo);
        Assert.Equal(1, _bridge.LoginReads);
    }

    [Fact]
    public void Login_and_settings_are_cached_the_api_info_is_read_through()
    {
        _bridge.settings = new SdkSettings("a", "g", "d", "k", "s", "e");
        _bridge.socialApiInfo = new SocialApiInfo(false, "https", "one", "/e");
        Assert.Equal("u", SdkPlugin.loginInfo.userId);
        Assert.Equal("a", SdkPlugin.settings.appId);
        _bridge.loginInfo = new LoginInfo("other", "", default, default);
        _bridge.settings = new SdkSettings("b", "g", "d", "k", "s", "e");
        _bridge.socialApiInfo = new SocialApiInfo(false, "https", "two", "/e");
        Assert.Equal("u", SdkPlugin.loginInfo.userId);
        Assert.Equal("a", SdkPlugin.settings.appId);
        Assert.Equal("two", SdkPlugin.socialApiPath.host);
    }

    /// <summary>
    /// Each writer pairs token "t" + i with the year 2000 + i, so a reader can spot a half-updated
    /// login: "t3" must come with 2003. The first read fills the cache, and its "old" token is
    /// skipped because it has no such pair.
    /// </summary>
    [Fact]
    public void Login_cache_is_swapped_whole_under_concurrent_updates()
    {
        _ = SdkPlugin.loginInfo;
        var writers = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            for (int k = 0; k < 2000; k++) SdkPlugin.UpdateSecurityToken(new SecurityToken("t" + i, new DateTime(2000 + i, 1, 1)));
        })).ToArray();
        foreach (var writer in writers) writer.Start();
        while (writers.Any(t => t.IsAlive))
        {
            var s = SdkPlugin.loginInfo.securityToken;
            if (s.token != "old") Assert.Equal(2000 + int.Parse(s.token[1..]), s.dateTime.Year);
        }
        Assert.Equal("u", SdkPlugin.loginInfo.userId);
    }

    /// <summary>
    /// The second check passes its whole sentence as the parameter name, so the text is found in
    /// ParamName. Both must fail before a page is opened.
    /// </summary>
    [Fact]
    public void Payment_page_checks_raise_before_the_bridge()
    {
        Assert.Equal("payment", Assert.Throws<ArgumentNullException>(() => SdkPlugin.OpenPaymentViewAsObservable(null!)).ParamName);
        Assert.Equal("payment.transactionUrl must not be Null or Empty",
            Assert.Throws<ArgumentNullException>(() => SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "" })).ParamName);
        Assert.Empty(_bridge.WebViews);
        SdkPlugin.OpenPaymentViewAsObservable(new Payment { transactionUrl = "https://p" });
        Assert.Equal((WebViewPageKind.Payment, "https://p"), Assert.Single(_bridge.WebViews));
    }

    [Fact]
    public void Before_initialize_the_bridge_is_not_there()
    {
        SdkPlugin.BridgeOverride = null;
        var e = Assert.Throws<InvalidOperationException>(() => SdkPlugin.communityInfo);
        Assert.Equal("AndroidNativePlugin is not initialized", e.Message);
    }

    /// <summary>
    /// The sandbox settings let plain messages through; without the two positive assertions, the
    /// negative ones would also pass on an empty log. "sig" is part of "oauth_signature" too, so
    /// the header's parameter name may not appear either.
    /// </summary>
    [Fact]
    public void Request_dumps_leave_out_the_authorization_header_and_mask_secrets()
    {
        _bridge.settings = new SdkSettings("a", "g", "sandbox", "k", "s", "dev");
        SdkPlugin.InitializeLogger();
        using var request = new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1/x");
        request.Headers.TryAddWithoutValidation("Authorization", "OAuth oauth_signature=\"sig\"");
        CoreApi.DumpRequestHeaderFields(request);
        CoreApi.DumpRequestBody("loginId=a&password=hunter2"u8.ToArray());
        CoreApi.DumpResponseBody("{\"result\":{\"oauth_token_secret\":\"zzz\",\"st\":\"yyy\"}}"u8.ToArray());
        Assert.True(_log.Contains("## Request ##\nPOST http://127.0.0.1/x"));
        Assert.False(_log.Contains("sig"));
        Assert.False(_log.Contains("hunter2"));
        Assert.False(_log.Contains("zzz"));
        Assert.False(_log.Contains("yyy"));
        Assert.True(_log.Contains("password=****"));
    }
}
