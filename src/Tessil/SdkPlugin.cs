using PlatformCommon.Diagnostics;
using Reactive;

namespace Tessil.Quarn;

/// <summary>
/// The entry point of the Tessil SDK: one <see cref="Initialize"/>, then the signed-in user's login data and
/// the SDK settings from the plug-in, the two service addresses, and the platform's pages.
/// </summary>
public static class SdkPlugin
{
    public const string LogPrefix = "[Tessil SDK Plugin]: ";

    static readonly object Gate = new();
    // One lock over the cached records: replacing the login record (a new security token) and writing a
    // refreshed mobile-API pair into it never interleave, so neither loses the other's tokens.
    static readonly object LoginGate = new();
    static LoginInfo? _loginInfo;
    static SdkSettings? _settings;
    static bool _initialized;
    static IDisposable? _sink;

    /// <summary>A bridge that tests put in place of the Android one.</summary>
    internal static INativePlugin? BridgeOverride { get; set; }

    /// <summary>Registers the JSON importers, starts the log sink and creates the native bridge, once.</summary>
    public static void Initialize()
    {
        lock (Gate)
        {
            if (!_initialized)
            {
                JsonMapperSettings.Initialize();
                InitializeLogger();
                AndroidNativePlugin.Initialize();
            }
            _initialized = true;
        }
    }

    internal static bool IsInitialized { get { lock (Gate) return _initialized; } }

    internal static INativePlugin nativeBridge => BridgeOverride ?? AndroidNativePlugin.instance;

    internal static LoginInfo loginInfo
    {
        get
        {
            lock (LoginGate) return _loginInfo ??= nativeBridge.loginInfo;
        }
        private set
        {
            lock (LoginGate) _loginInfo = value;
        }
    }

    /// <summary>Replaces the cached login record by one with the given security token, keeping the rest.</summary>
    internal static void UpdateSecurityToken(SecurityToken securityToken)
    {
        lock (LoginGate)
        {
            var current = loginInfo;
            loginInfo = new LoginInfo(current.userId, current.accessToken, securityToken, current.mobileapiAccessToken, current.mobileapiRefreshToken);
        }
    }

    /// <summary>Writes a refreshed mobile-API pair into the cached login record, in place.</summary>
    internal static void UpdateMobileapiTokens(string accessToken, string refreshToken)
    {
        lock (LoginGate)
        {
            var current = loginInfo;
            current.setMobileapiAccessToken(accessToken);
            current.setMobileapiRefreshToken(refreshToken);
        }
    }

    /// <summary>The settings at their first read; later changes on the plug-in's side are not seen.</summary>
    public static SdkSettings settings
    {
        get
        {
            lock (LoginGate) return _settings ??= nativeBridge.settings;
        }
    }

    internal static ApiInfo socialApiInfo => nativeBridge.socialApiInfo;

    internal static ApiInfo coreApiInfo => nativeBridge.coreApiInfo;

    /// <summary>Opens the payment page of <paramref name="payment"/>; one event when it closes. The checks
    /// raise at once, before any request exists.</summary>
    public static IObservable<WebViewEvent> OpenPaymentViewAsObservable(Payment payment)
    {
        if (payment == null) throw new ArgumentNullException(nameof(payment));
        if (string.IsNullOrEmpty(payment.transactionUrl))
            throw new ArgumentNullException("payment.transactionUrl must not be Null or Empty");
        return nativeBridge.OpenPaymentAsObservable(payment.transactionUrl);
    }

    public static void OpenTessilTop() => nativeBridge.OpenTessilTop();
    public static void OpenGoldStore() => nativeBridge.OpenGoldStore();
    public static void OpenFaq() => nativeBridge.OpenFaq();
    public static void OpenGameSupport() => nativeBridge.OpenGameSupport();
    public static void OpenWebsiteContact() => nativeBridge.OpenWebsiteContact();
    public static void OpenPaymentContact() => nativeBridge.OpenPaymentContact();
    public static void OpenTermsOfUse() => nativeBridge.OpenTermsOfUse();
    public static void OpenAboutTessil() => nativeBridge.OpenAboutTessil();
    public static void OpenUpdateDialog() => nativeBridge.OpenUpdateDialog();

    /// <summary>
    /// Starts the sink that writes the SDK's entries to the engine's debug log with the SDK's prefix. Plain
    /// entries appear only in a sandbox; warnings, errors and exceptions always. Started at most once, even
    /// when an earlier start-up failed after it.
    /// </summary>
    internal static void InitializeLogger()
    {
        _sink ??= SdkLogSink.Start(Logger.logStream, LogPrefix, PlainMessagesShown);
    }

    // Settings that cannot be read yet (no bridge, or a set-up that failed before them) count as no sandbox:
    // the plain entry is dropped and the sink stays alive for the next one.
    static bool PlainMessagesShown() => settings.IsSandbox();

    /// <summary>Forgets every cache and the start-up (tests only).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            lock (LoginGate)
            {
                _loginInfo = null;
                _settings = null;
            }
            _initialized = false;
            _sink?.Dispose();
            _sink = null;
            BridgeOverride = null;
            PromotionMenuGaEventSettings.ResetForTests();
        }
    }
}
