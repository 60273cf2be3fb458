using Engine;
using Zeq.Quarn.Api;

namespace Zeq.Quarn;

public sealed partial class Zeq
{
    public const string PluginClassName = "com.zeq.asdk.quarn.ZeqSdkPlugin";

    static readonly object FactoryGate = new();
    static ZeqRequestApi? requestApi;
    static ZeqBatchApi? batchApi;
    static bool _IsNetworkAvailable;
    static RectF _WidgetRect;
    static DateTime _StUpdateTime;

    static event TaskEventHandler? _TaskEventListener;

    // A test's fresh engine also starts from a fresh older layer.
    static Zeq() => EngineHost.RegisterResetHook(ResetForTests);

    public static bool IsInitialized => true;

    /// <summary>Adding a handler calls it at once with <see cref="Instance"/>; removing does nothing.</summary>
    public static event EventHandler? Initialized
    {
        add => value?.Invoke(Instance!, EventArgs.Empty);
        remove { }
    }

    /// <summary>Made on first read, once, also when several threads read it together.</summary>
    public static ZeqRequestApi RequestApi
    {
        get
        {
            var api = Volatile.Read(ref requestApi);
            if (api != null) return api;
            lock (FactoryGate) return requestApi ??= new ZeqRequestApi();
        }
    }

    public static ZeqBatchApi BatchApi
    {
        get
        {
            var api = Volatile.Read(ref batchApi);
            if (api != null) return api;
            lock (FactoryGate) return batchApi ??= new ZeqBatchApi();
        }
    }

    /// <summary>A new record on every read.</summary>
    public static ZeqSdkSettings Settings => new(SdkPlugin.settings, SdkPlugin.loginInfo, SdkPlugin.socialApiPath);

    /// <summary>The component set up last.</summary>
    public static Zeq? Instance { get; set; }

    public static DateTime StUpdateTime
    {
        get => _StUpdateTime;
        set => _StUpdateTime = value;
    }

    /// <summary>The last network state the plug-in reported.</summary>
    public static bool IsNetworkAvailable => Volatile.Read(ref _IsNetworkAvailable);

    public static event EventHandler? NetworkConnectionChanged;

    /// <summary>The last widget layout the plug-in reported.</summary>
    public static RectF WidgetRect => _WidgetRect;

    public static void RegisterTaskEventListener(TaskEventHandler listener) => _TaskEventListener += listener;

    public static void UnregisterTaskEventListener(TaskEventHandler listener) => _TaskEventListener -= listener;

    public static void ShowNetworkErrorDialog(string? title, string? message) => getAndroidObj()?.Call("showNetworkErrorDialog", title, message);

    public static void OpenInviteDialog() => getAndroidObj()?.Call("openInviteDialog");

    public static void OpenWebView(WebViewPage page, string? url) => getAndroidObj()?.Call("openWebView", (int)page, url);

    public static void OpenUpgradeDialogForGuest() => getAndroidObj()?.Call("openUpgradeDialogForGuest");

    // The button it hid is inactive, so the search takes inactive objects too, or it could never be shown again.
    public static void ShowMenuButton(bool isShow) => GameObject.Find("MenuButton", includeInactive: true)?.SetActive(isShow);

    public static void SetFlickPosition(FlickPosition pos)
    {
        if (getAndroidObj() == null) return;
        Instance!.GetComponent<TouchScript>()?.setFlickPosition(pos);
    }

    public static void Log(string? log) => getAndroidObj()?.CallStatic("log", log);

    /// <summary>The exception's full text (type, message and stack); nothing for none.</summary>
    public static void LogException(Exception? ex)
    {
        if (ex != null) getAndroidObj()?.CallStatic("logException", ex.ToString());
    }

    /// <summary><see cref="Instance"/>'s plug-in object; null before a component started.</summary>
    public static AndroidJavaObject? getAndroidObj() => Instance?._sdkPlugin;

    public static void showZeqUIWidget() { }

    public static void hideZeqUIWidget(bool isGone) { }

    /// <summary>Forgets the instance, the factories and the reported state (tests, through the engine's reset).</summary>
    internal static void ResetForTests()
    {
        lock (FactoryGate)
        {
            requestApi = null;
            batchApi = null;
        }
        Instance = null;
        _IsNetworkAvailable = false;
        _WidgetRect = default;
        _StUpdateTime = default;
        _TaskEventListener = null;
        NetworkConnectionChanged = null;
    }
}
