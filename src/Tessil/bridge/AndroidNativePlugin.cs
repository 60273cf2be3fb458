using System.Reactive.Concurrency;
using System.Reactive.Linq;
using System.Text.Json;
using Engine;
using PlatformCommon.Bridge;
using Reactive;

namespace Tessil.Quarn;

/// <summary>
/// The engine component that talks to the Tessil Android plug-in. At set-up it reads the login data, the
/// settings and the social and core API information; later it opens the platform's pages. The payment page
/// is the one request with an answer: it is keyed by a fresh id (32 lower-case hex digits) that the plug-in
/// echoes in its answer message to this object. Plug-in calls and answers run on the main thread only.
/// </summary>
public sealed class AndroidNativePlugin : MonoBehaviour, INativePlugin
{
    public const string GameObjectName = "Tessil SDK Plugin Android Bridge";
    public const string JavaClassName = "com.tessil.quarn.NativePlugin";

    static AndroidNativePlugin? _instance;
    static bool _initialized;

    // A reset engine throws its objects away without destroying them; the bridge goes with them.
    static AndroidNativePlugin() => EngineHost.RegisterResetHook(ResetForTests);

    AndroidJavaObject? _nativeBridge;
    readonly PluginRequests _webViewSubjects = new(nameof(AndroidNativePlugin));

    public LoginInfo loginInfo { get; set; } = null!;
    public SdkSettings settings { get; set; } = null!;
    public ApiInfo socialApiInfo { get; set; } = null!;
    public ApiInfo coreApiInfo { get; set; } = null!;

    /// <summary>The bridge, once created; before that (or after it was destroyed) an invalid-operation error.</summary>
    public static AndroidNativePlugin instance =>
        _initialized && _instance != null ? _instance : throw new InvalidOperationException("AndroidNativePlugin is not initialized");

    public bool isInitialized() => _initialized;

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
        var step = "setUp";
        try
        {
            _nativeBridge.Call(step);
            loginInfo = JsonMapper.Read<LoginInfo>(_nativeBridge.Call<string>(step = "getLoginInfoAsJson"));
            settings = JsonMapper.Read<SdkSettings>(_nativeBridge.Call<string>(step = "getSdkSettingsAsJson"));
            socialApiInfo = JsonMapper.Read<ApiInfo>(_nativeBridge.Call<string>(step = "getSocialApiInfoAsJson"));
            coreApiInfo = JsonMapper.Read<ApiInfo>(_nativeBridge.Call<string>(step = "getCoreApiInfoAsJson"));
        }
        catch (Exception e)
        {
            // The plug-in starts over; what was read stays, the rest stays null.
            Logger.LogWarning($"set-up step \"{step}\" failed, rebooting the plug-in: {e.GetType().Name}: {e.Message}");
            _nativeBridge.Call("reboot");
        }
        _initialized = true;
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

    // ---- the payment page ----

    // Deferred: each subscription makes a new request (see PluginRequests).
    public IObservable<WebViewEvent> OpenPaymentAsObservable(string url) =>
        _webViewSubjects.Request<WebViewEvent>(nameof(OnWebViewResult), id =>
            (_nativeBridge ?? throw new InvalidOperationException("AndroidNativePlugin is not initialized")).Call("openPayment", url, id));

    // The plug-in's answer (invoked by name through an engine message). An answer that cannot be read is
    // logged and its request stays pending; an unknown or repeated id is ignored.
    void OnWebViewResult(string json)
    {
        WebViewResult answer;
        try { answer = JsonMapper.Read<WebViewResult>(json); }
        catch (JsonException e)
        {
            Logger.LogError("OnWebViewResult: the answer could not be read: " + e.Message);
            return;
        }
        if (!_webViewSubjects.TryTake<WebViewEvent>(answer.subjectId, nameof(OnWebViewResult), out var subject)) return;
        subject.OnNext(answer.webViewEvent);
        subject.OnCompleted();
    }

    /// <summary>Number of payment requests waiting for their answer (diagnostics, tests).</summary>
    internal int PendingCount => _webViewSubjects.Count;

    // ---- pages; seven of them also report the tap to the promotion menu's tracking ----

    public void OpenTessilTop() => Open("openTessilTop", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_LOGO);
    public void OpenGoldStore() => Open("openGoldStore", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_GO_TO_CREDITS_STORE);
    public void OpenFaq() => Open("openFaq", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_FAQ);
    public void OpenGameSupport() => Open("openGameSupport", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_GAME_SUPPORT);
    public void OpenWebsiteContact() => Open("openWebsiteContact", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_WEBSITE_SUPPORT);
    public void OpenPaymentContact() => Open("openPaymentContact", null);
    public void OpenTermsOfUse() => Open("openTermsOfUse", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_TERMS_AND_CONDITIONS);
    public void OpenAboutTessil() => Open("openAboutTessil", PromotionMenuGaEventSettings.EVENT_ACTION_TAP_ABOUT_TESSIL);
    public void OpenUpdateDialog() => Open("openUpdateDialog", null);

    // The plug-in call waits for the main thread; the tracking request leaves at once from the caller's side.
    void Open(string method, string? trackingAction)
    {
        MainThreadScheduler.Instance.Schedule(() =>
        {
            // The call has no caller to report to; its failure is logged rather than lost.
            try { _nativeBridge?.Call(method); }
            catch (Exception e) { Logger.LogWarning($"{method} failed: {e.GetType().Name}: {e.Message}"); }
        });
        if (trackingAction != null)
            CoreApi.PostPromotionMenuEventTrackingSendAsObservable(trackingAction, settings.consumerKey, settings.consumerSecret);
    }

    /// <summary>The plug-in's answer to "openPayment".</summary>
    public struct WebViewResult
    {
        public string subjectId;
        public WebViewEvent webViewEvent;
    }

    /// <summary>Forgets the bridge (tests, after the engine was reset).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _initialized = false;
    }
}
