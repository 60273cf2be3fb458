using System.Reactive;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Engine;
using PlatformCommon.Bridge;
using Reactive;

namespace Zeq.Quarn;

/// <summary>
/// The engine component that talks to the Zeq Android plug-in. At set-up it reads the login data,
/// settings, social API and community information; later it asks for pages, recommended games and toasts.
/// Each request with an answer is keyed by a fresh id (32 lower-case hex digits) that the plug-in echoes in
/// its answer message to this object. Plug-in calls and answers run on the main thread only.
/// </summary>
public sealed class AndroidNativePlugin : MonoBehaviour, INativePlugin
{
    public const string GameObjectName = "Zeq SDK Plugin Android Bridge";
    public const string JavaClassName = "com.zeq.asdk.quarn.NativePlugin";

    static AndroidNativePlugin? _instance;
    static bool _initialized;

    // A reset engine throws its objects away without destroying them; the bridge goes with them.
    static AndroidNativePlugin() => EngineHost.RegisterResetHook(ResetForTests);

    AndroidJavaObject? _nativeBridge;
    readonly PluginRequests _webViewSubjects = new(nameof(AndroidNativePlugin));
    readonly PluginRequests _getRecommendedGamesSubjects = new(nameof(AndroidNativePlugin));
    readonly PluginRequests _showToastSubjects = new(nameof(AndroidNativePlugin));

    public LoginInfo loginInfo { get; private set; }
    public SdkSettings settings { get; private set; } = null!;
    public SocialApiInfo socialApiInfo { get; private set; }
    public CommunityInfo communityInfo { get; private set; }

    /// <summary>The bridge, once created; before that (or after it was destroyed) an invalid-operation error.</summary>
    public static AndroidNativePlugin instance =>
        _initialized && _instance != null ? _instance : throw new InvalidOperationException("AndroidNativePlugin is not initialized");

    /// <summary>Creates the persistent bridge object and sets it up.</summary>
    internal static void Initialize()
    {
        var go = new GameObject(GameObjectName);
        GameObject.DontDestroyOnLoad(go);
        var plugin = go.AddComponent<AndroidNativePlugin>();
        try { plugin.SetUp(); }
        catch
        {
            // A bridge object without its Java side would take the answers meant for the one a retry makes.
            GameObject.DestroyImmediate(go);
            throw;
        }
        _instance = plugin;
        _initialized = true;
    }

    void SetUp()
    {
        _nativeBridge = new AndroidJavaObject(JavaClassName, GameObject.Name);
        try
        {
            _nativeBridge.Call("setUp");
            loginInfo = JsonMapper.Read<LoginInfo>(_nativeBridge.Call<string>("getLoginInfoAsJson"));
            settings = JsonMapper.Read<SdkSettings>(_nativeBridge.Call<string>("getSdkSettingsAsJson"));
            socialApiInfo = JsonMapper.Read<SocialApiInfo>(_nativeBridge.Call<string>("getSocialApiInfoAsJson"));
            communityInfo = JsonMapper.Read<CommunityInfo>(_nativeBridge.Call<string>("getCommunityInfoAsJson"));
        }
        catch (Exception)
        {
            _nativeBridge.Call("reboot");
        }
    }

    protected override void OnDestroy()
    {
        if (_nativeBridge == null) return;
        // A tear-down that fails still leaves no destroyed bridge behind for the facade to call.
        try { _nativeBridge.Call("tearDown"); }
        finally
        {
            if (ReferenceEquals(_instance, this))
            {
                _instance = null;
                _initialized = false;
            }
        }
    }

    // ---- requests with an answer ----

    public IObservable<WebViewEvent> OpenWebViewAsObservable(WebViewPageKind kind, string? url) =>
        _webViewSubjects.Request<WebViewEvent>(nameof(OnWebViewResult), id => NativeBridge.Call("openWebView", (int)kind, url, id));

    public IObservable<List<RecommendedGame>> GetRecommendedGamesAsObservable() =>
        _getRecommendedGamesSubjects.Request<List<RecommendedGame>>(nameof(OnGetRecommendedGamesResult), id => NativeBridge.Call("getRecommendedGames", id));

    public IObservable<Unit> ShowToastAsObservable(string message) =>
        _showToastSubjects.Request<Unit>(nameof(OnShowToastResult), id => NativeBridge.Call("showToast", message, id));

    AndroidJavaObject NativeBridge => _nativeBridge ?? throw new InvalidOperationException("AndroidNativePlugin is not initialized");

    // ---- answers (invoked by name through engine messages) ----

    void OnWebViewResult(string json)
    {
        var answer = JsonMapper.Read<WebViewResult>(json);
        if (!_webViewSubjects.TryTake<WebViewEvent>(answer.subjectId, nameof(OnWebViewResult), out var subject)) return;
        subject.OnNext(answer.webViewEvent);
        subject.OnCompleted();
    }

    void OnGetRecommendedGamesResult(string json)
    {
        Debug.LogWarning("OnGetRecommendedGamesResult " + json);
        var answer = JsonMapper.Read<GetRecommendedGamesResult>(json);
        if (!_getRecommendedGamesSubjects.TryTake<List<RecommendedGame>>(answer.subjectId, nameof(OnGetRecommendedGamesResult), out var subject)) return;
        subject.OnNext(answer.isError ? new List<RecommendedGame>() : answer.games!);
        subject.OnCompleted();
    }

    void OnShowToastResult(string json)
    {
        var answer = JsonMapper.Read<ShowToastResult>(json);
        if (!_showToastSubjects.TryTake<Unit>(answer.subjectId, nameof(OnShowToastResult), out var subject)) return;
        subject.OnCompleted();
    }

    /// <summary>Number of requests waiting for their answer (diagnostics, tests).</summary>
    internal int PendingCount => _webViewSubjects.Count + _getRecommendedGamesSubjects.Count + _showToastSubjects.Count;

    // ---- fire-and-forget ----

    public void OpenGameStore() => Post("openGameStore");
    public void OpenMyGames() => Post("openMyGames");
    public void OpenInformation() => Post("openInformation");
    public void OpenCommunity() => Post("openCommunity");
    public void OpenTermsOfServiceView() => Post("openTermsOfService");
    public void OpenUpgradeDialogForGuest() => Post("openUpgradeDialogForGuest");
    public void OpenOfferWallAsDialog() => Post("openOfferWallAsDialog");
    public void OpenOfferWallAsFullScreen() => Post("openOfferWallAsFullScreen");
    public void OpenRecommendedGame(string appId) => Post("openRecommendedGame", appId);
    public void OpenBannerItem(string redirectUrl) => Post("openBannerItem", redirectUrl);

    void Post(string method, params object?[] args) =>
        MainThreadScheduler.Instance.Schedule(() =>
        {
            // The call has no caller to report to; its failure is logged rather than lost.
            try { _nativeBridge?.Call(method, args); }
            catch (Exception e) { Logger.LogException(e); }
        });

    // ---- answer records ----

    public struct WebViewResult
    {
        public string subjectId;
        public WebViewEvent webViewEvent;
    }

    public struct GetRecommendedGamesResult
    {
        public string subjectId;
        public bool isError;
        public List<RecommendedGame>? games;
    }

    public struct ShowToastResult
    {
        public string subjectId;
    }

    /// <summary>Forgets the bridge (tests, after the engine was reset).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _initialized = false;
    }
}
