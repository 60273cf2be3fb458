using System.Runtime.CompilerServices;
using PlatformCommon.Diagnostics;
using Reactive;

namespace Zeq.Quarn;

/// <summary>
/// The entry point of the Zeq SDK: one <see cref="Initialize"/>, then the signed-in user's login data and
/// the SDK settings from the plug-in, the platform's pages and what the user did on them.
/// </summary>
public static class SdkPlugin
{
    public const string LogPrefix = "[Zeq SDK Plugin]: ";

    static readonly object Gate = new();
    // The whole login record is swapped at once, so a reader on another thread never sees a mix of two.
    static StrongBox<LoginInfo>? _loginInfo;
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
            var box = Volatile.Read(ref _loginInfo);
            if (box != null) return box.Value;
            var fetched = nativeBridge.loginInfo;
            lock (Gate)
            {
                _loginInfo ??= new StrongBox<LoginInfo>(fetched);
                return _loginInfo.Value;
            }
        }
        private set => Volatile.Write(ref _loginInfo, new StrongBox<LoginInfo>(value));
    }

    /// <summary>Keeps user id, exploit id and access token and replaces the security token.</summary>
    internal static void UpdateSecurityToken(SecurityToken securityToken)
    {
        _ = loginInfo; // the first read asks the bridge, outside the lock
        lock (Gate)
        {
            var current = _loginInfo!.Value;
            loginInfo = new LoginInfo(current.userId, current.exploitId, current.accessToken, securityToken);
        }
    }

    public static SdkSettings settings
    {
        get
        {
            var s = Volatile.Read(ref _settings);
            if (s != null) return s;
            var fetched = nativeBridge.settings;
            lock (Gate) return _settings ??= fetched;
        }
    }

    internal static SocialApiInfo socialApiPath => nativeBridge.socialApiInfo;

    public static CommunityInfo communityInfo => nativeBridge.communityInfo;

    public static IObservable<WebViewEvent> OpenProfileViewAsObservable() => nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Profile, null);
    public static IObservable<WebViewEvent> OpenSupportViewAsObservable() => nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Support, null);
    public static IObservable<WebViewEvent> OpenInquiryViewAsObservable() => nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Inquiry, null);
    public static IObservable<WebViewEvent> OpenSettingsViewAsObservable() => nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Settings, null);
    public static IObservable<WebViewEvent> OpenInviteViewAsObservable() => nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Invite, null);
    public static IObservable<WebViewEvent> OpenChargePointViewAsObservable() => nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Point, null);

    public static IObservable<WebViewEvent> OpenPaymentViewAsObservable(Payment payment)
    {
        if (payment == null) throw new ArgumentNullException(nameof(payment));
        if (string.IsNullOrEmpty(payment.transactionUrl))
            throw new ArgumentNullException("payment.transactionUrl must not be Null or Empty");
        return nativeBridge.OpenWebViewAsObservable(WebViewPageKind.Payment, payment.transactionUrl);
    }

    public static void OpenGameStore() => nativeBridge.OpenGameStore();
    public static void OpenMyGames() => nativeBridge.OpenMyGames();
    public static void OpenCommunity() => nativeBridge.OpenCommunity();
    public static void OpenTermsOfServiceView() => nativeBridge.OpenTermsOfServiceView();
    public static void OpenUpgradeDialogForGuest() => nativeBridge.OpenUpgradeDialogForGuest();
    public static void OpenInfomation() => nativeBridge.OpenInformation();

    /// <summary>
    /// Starts the sink that writes the SDK's entries to the engine's debug log with the SDK's prefix. Plain
    /// entries appear only in sandbox mode or outside production; warnings, errors and exceptions always.
    /// Started at most once, even when an earlier start-up failed after it.
    /// </summary>
    internal static void InitializeLogger()
    {
        _sink ??= SdkLogSink.Start(Logger.logStream, LogPrefix, PlainMessagesShown);
    }

    // Settings that cannot be read (no bridge yet, missing texts) count as production: the plain entry is
    // dropped and the sink stays alive for the next one.
    static bool PlainMessagesShown()
    {
        var s = settings;
        return s.IsSandbox() || !s.IsProduct();
    }

    /// <summary>Forgets every cache and the start-up (tests only).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            _loginInfo = null;
            _settings = null;
            _initialized = false;
            _sink?.Dispose();
            _sink = null;
            BridgeOverride = null;
        }
    }
}
