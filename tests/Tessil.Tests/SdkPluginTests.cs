/*
 * Checks the static SdkPlugin facade and the types around it: the logger's sandbox filter, the
 * settings and address records, the caching of bridge data, token updates and the tracking label.
 * The constructor resets the static state and installs a StubBridge through BridgeOverride; each
 * test then fills the bridge's records and reads them back through SdkPlugin. Login and settings
 * are cached at first read, so a test has to set them on the bridge before anything asks for them.
 */
using Engine;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>
/// Shares a collection with the other classes that use the SDK's static state, which keeps xUnit
/// from running them at the same time.
/// </summary>
[Collection("Engine")]
public class SdkPluginTests : IDisposable
{
    readonly StubBridge _bridge = new();
    readonly LogCapture _log;

    public SdkPluginTests()
    {
        // Resets come first, so that neither a cached login nor cached settings from an earlier
        // test hide the records of the new bridge.
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        Debug.WriteToStandardError = false;
        _log = Debug.Capture();
        _bridge.loginInfo = new LoginInfo("u", new AccessToken("t", "ts"), new SecurityToken("old", DateTime.MinValue), "mat-0", "mrt-0");
        SdkPlugin.BridgeOverride = _bridge;
    }

    /// <summary>
    /// Undoes the changes to static state, since the next class in the collection runs in the same
    /// process.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Debug.WriteToStandardError = true;
        SdkPlugin.ResetForTests();
    }

    [Theory]
    [InlineData("staging-SBOX", true)]
    [InlineData("SandBox", true)]
    [InlineData("production", false)]
    [InlineData(null, false)]              // a record without an environment is not a sandbox
    public void Plain_entries_show_only_in_a_sandbox_and_the_rest_always_with_the_prefix(string? environment, bool shown)
    {
        // Set before the first log entry, which reads the environment through the cached settings.
        _bridge.settings = TessilServer.Settings(environment!);
        SdkPlugin.InitializeLogger();
        Logger.Log("plain");
        Logger.LogWarning("careful");
        Logger.LogErrorFormat("bad {0}", 7);
        Logger.LogException(new InvalidOperationException("boom"));
        Assert.Equal(shown, _log.Contains("[Tessil SDK Plugin]: plain", LogLevel.Log));
        Assert.True(_log.Contains("[Tessil SDK Plugin]: careful", LogLevel.Warning));
        Assert.True(_log.Contains("[Tessil SDK Plugin]: bad 7", LogLevel.Error));
        // The entry is the message, a line break and the exception's ToString. As the exception
        // was never thrown, that text has no stack trace and ends after the message.
        Assert.True(_log.Contains("[Tessil SDK Plugin]: boom\nSystem.InvalidOperationException: boom", LogLevel.Exception));
    }

    /// <summary>
    /// Only plain entries need the settings, so a warning gets through without a bridge. The failed
    /// lookup must not be remembered: once a sandbox bridge is set, the same sink shows plain
    /// entries.
    /// </summary>
    [Fact]
    public void Plain_entries_before_the_bridge_exists_are_dropped_and_the_sink_keeps_working()
    {
        SdkPlugin.BridgeOverride = null;
        SdkPlugin.InitializeLogger();
        Logger.Log("dropped");
        Logger.LogWarning("still here");
        SdkPlugin.BridgeOverride = _bridge;
        _bridge.settings = TessilServer.Settings("sbox");
        Logger.Log("shown now");
        Assert.False(_log.Contains("dropped"));
        Assert.True(_log.Contains("[Tessil SDK Plugin]: still here"));
        Assert.True(_log.Contains("[Tessil SDK Plugin]: shown now"));
    }

    /// <summary>
    /// The longer constructor takes the public key after the secret; the shorter leaves it null.
    /// Both lower-case the environment, and ToString must not reveal the consumer secret.
    /// </summary>
    [Fact]
    public void The_settings_constructors()
    {
        var ten = new SdkSettings("a", "g", "Staging-SBOX", true, 3, true, "k", "s", true, "1.2");
        Assert.Equal(("staging-sbox", 3, false, null, true, "1.2"), (ten.environment, ten.versionCode, ten.isQuarnEditor, ten.oauthSignaturePublicKey, ten.isAdult, ten.quarnSdkVersion));
        Assert.True(ten.IsSandbox());
        var eleven = new SdkSettings("a", "g", "PROD", false, 3, false, "k", "s", "pk", false, "1.2");
        Assert.Equal(("prod", "pk"), (eleven.environment, eleven.oauthSignaturePublicKey));
        Assert.False(eleven.IsSandbox());
        Assert.DoesNotContain("secret-value", new SdkSettings("a", "g", "e", false, 1, false, "k", "secret-value", false, "v").ToString());
    }

    /// <summary>
    /// The port is kept unless it is the scheme's default, so :443 disappears under https while
    /// :8080 stays under http. An endpoint without a leading slash gets one, and an empty endpoint
    /// becomes "/".
    /// </summary>
    [Theory]
    [InlineData("https", "api.tessil.example", "/social/rest", "https://api.tessil.example/social/rest")]
    [InlineData("http", "127.0.0.1:8080", "/quarn/core/", "http://127.0.0.1:8080/quarn/core/")]
    [InlineData("https", "api.tessil.example:443", "core", "https://api.tessil.example/core")]
    [InlineData("https", "api.tessil.example", "", "https://api.tessil.example/")]
    public void The_api_address_keeps_a_port_and_always_has_a_path(string scheme, string host, string endpoint, string uri)
    {
        var info = new ApiInfo(scheme, host, endpoint);
        Assert.Equal(uri, info.getUri());
        Assert.Equal("", info.getUriBuilder().Query);
    }

    [Fact]
    public void Login_and_settings_are_cached_the_api_information_is_read_through()
    {
        _bridge.settings = TessilServer.Settings("sandbox");
        _bridge.coreApiInfo = new ApiInfo("https", "one", "/c/");
        Assert.Equal("u", SdkPlugin.loginInfo.userId);
        Assert.Equal("sandbox", SdkPlugin.settings.environment);
        _bridge.loginInfo = new LoginInfo("other", default);
        _bridge.settings = TessilServer.Settings("production");
        _bridge.coreApiInfo = new ApiInfo("https", "two", "/c/");
        Assert.Equal(("u", "sandbox", "two"), (SdkPlugin.loginInfo.userId, SdkPlugin.settings.environment, SdkPlugin.coreApiInfo.host));
        // One read each, although both were asked for twice: the second answers came from the
        // cache.
        Assert.Equal((1, 1), (_bridge.LoginReads, _bridge.SettingsReads));
    }

    [Fact]
    public void UpdateSecurityToken_keeps_the_refreshed_mobile_api_tokens()
    {
        // Done first so that the replacement has something to lose: rebuilding the login from the
        // bridge's record would bring back mat-0 and mrt-0.
        SdkPlugin.UpdateMobileapiTokens("mat-9", "mrt-9");
        var fresh = new SecurityToken("new", new DateTime(2026, 1, 2));
        SdkPlugin.UpdateSecurityToken(fresh);
        var login = SdkPlugin.loginInfo;
        Assert.NotSame(_bridge.loginInfo, login);
        Assert.Equal(("u", "t", fresh, "mat-9", "mrt-9"), (login.userId, login.accessToken.token, login.securityToken, login.mobileapiAccessToken, login.mobileapiRefreshToken));
    }

    /// <summary>
    /// Guards against a lost update: the replacer copies the record holding pair i-1, pair i is
    /// written to the old record, and the copy is then published without it. Only this thread
    /// writes pairs, so reading anything but i straight after writing it means a loss.
    /// </summary>
    [Fact]
    public async Task A_refreshed_pair_written_while_the_record_is_replaced_is_never_lost()
    {
        _ = SdkPlugin.loginInfo;
        const int Pairs = 20000;
        int done = 0;
        var replacer = Task.Run(() =>
        {
            while (Volatile.Read(ref done) == 0) SdkPlugin.UpdateSecurityToken(new SecurityToken("st", DateTime.Now));
        });
        for (int i = 1; i <= Pairs; i++)
        {
            SdkPlugin.UpdateMobileapiTokens("mat-" + i, "mrt-" + i);
            var login = SdkPlugin.loginInfo;
            // The range skips the four characters of "mat-", so "mat-17" gives 17.
            Assert.True(int.Parse(login.mobileapiAccessToken[4..]) == i, $"pair {i} lost: the record holds {login.mobileapiAccessToken}");
        }
        // Ends the replacer's loop; awaiting it before this write would never finish.
        Volatile.Write(ref done, 1);
        await replacer;
        Assert.Equal(("mat-" + Pairs, "mrt-" + Pairs), (SdkPlugin.loginInfo.mobileapiAccessToken, SdkPlugin.loginInfo.mobileapiRefreshToken));
    }

    [Fact]
    public void The_tracking_label_is_fixed_at_its_first_successful_read_and_an_early_read_spoils_nothing()
    {
        SdkPlugin.BridgeOverride = null;
        // The plain exception type matters: a failure inside a static initializer would arrive as
        // TypeInitializationException and make each later read fail as well.
        var e = Assert.Throws<InvalidOperationException>(() => PromotionMenuGaEventSettings.EVENT_LABEL_PROMOTION_MENU);
        Assert.Equal("AndroidNativePlugin is not initialized", e.Message);

        SdkPlugin.BridgeOverride = _bridge;
        _bridge.settings = TessilServer.Settings("sandbox");
        Assert.Equal("quarn2.4.0", PromotionMenuGaEventSettings.EVENT_LABEL_PROMOTION_MENU);
        Assert.Equal(("sdk_menu_tessil", "open", "close"), (PromotionMenuGaEventSettings.EVENT_CATEGORY_PROMOTION_MENU,
            PromotionMenuGaEventSettings.EVENT_ACTION_OPEN_MENU, PromotionMenuGaEventSettings.EVENT_ACTION_CLOSE_MENU));
    }
}
