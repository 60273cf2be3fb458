using Engine;

/// <summary>
/// The bridge to the publisher's union SDK plug-in "com.quvplugin.quarn.QuvQuarnHelper": one static call per
/// service, most of them run on the activity's UI thread. Every result comes back through one callback object
/// and goes to the one pending receiver, the last one a storing call was given; results are delivered on the
/// plug-in's thread, so a receiver that touches engine or screen state hands over to the main thread itself.
/// </summary>
/// <remarks>
/// Maps, records and lists are turned into what the plug-in receives on the caller's thread, before any UI
/// action is queued, so a caller that changes them afterwards changes nothing that was sent.
/// </remarks>
public static partial class QuvSDKHelper
{
    public const string HelperClassName = "com.quvplugin.quarn.QuvQuarnHelper";
    public const string CallbackInterfaceName = "com.quvplugin.quarn.QuvQuarnHelper$IQuvQuarnCallback";

    /// <summary>A unit of work for the UI thread.</summary>
    public delegate void Action();

    public static float VERSION = 1.31f;

    // Made on first use; a failed lookup (no plug-in yet) is tried again on the next call.
    private static readonly Lazy<AndroidJavaClass> Helper =
        new(() => new AndroidJavaClass(HelperClassName), LazyThreadSafetyMode.PublicationOnly);
    private static readonly Lazy<AndroidJavaObject> Activity = new(() =>
    {
        using var player = new AndroidJavaClass(JavaPlugins.PlayerClassName);
        return player.GetStatic<AndroidJavaObject>("currentActivity");
    }, LazyThreadSafetyMode.PublicationOnly);

    // Written by the UI thread and by callers, read by the plug-in's thread: replaced whole, read whole.
    private static IQuvSDKQuarnCallback? s_pending;

    /// <summary>The plug-in class: target of every call.</summary>
    public static AndroidJavaClass QuvQuarnHelperProxy => Helper.Value;

    /// <summary>The current activity: runs the UI actions.</summary>
    public static AndroidJavaObject ActivityProxy => Activity.Value;

    /// <summary>The pending result receiver.</summary>
    public static IQuvSDKQuarnCallback? mQuarnCallback
    {
        get => Volatile.Read(ref s_pending);
        set => Volatile.Write(ref s_pending, value);
    }

    /// <summary>The one callback object handed to the plug-in.</summary>
    public static readonly IQuvQuarnCallbackProxy mCallbackProxy = new();

    /// <summary>Queues <paramref name="action"/> on the activity's UI thread and returns at once.</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ActivityProxy.Call("runOnUiThread", new AndroidJavaRunnable(() => action()));
    }

    /// <summary>A new "java.util.HashMap" with the entries in the dictionary's order; none for none.</summary>
    public static AndroidJavaObject? dicToMap(Dictionary<string, string>? dictionary)
    {
        if (dictionary == null) return null;
        var map = new AndroidJavaObject(JavaPlugins.HashMapClassName);
        foreach (var (key, value) in dictionary) map.Call("put", key, value);
        return map;
    }

    // ---- calls run on the UI thread; a storing one installs its receiver when the plug-in call is made

    public static void init(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "init");
    public static void login(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "login");
    public static void logout(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "logout");

    public static void gameInviteBestowal(Dictionary<string, string>? data, IQuvSDKQuarnCallback? callback) =>
        UiStoring(callback, "gameInviteBestowal", dicToMap(data));

    public static void facebookFriends(string? param, IQuvSDKQuarnCallback? callback) => UiStoring(callback, "facebookFriends", param);
    public static void checkRealName(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "checkRealName");
    public static void realNameAuth(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "realNameAuth");
    public static void link(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "link");
    public static void link(string? param, IQuvSDKQuarnCallback? callback) => UiStoring(callback, "link", param);
    public static void queryBindPhone(string? param, IQuvSDKQuarnCallback? callback) => UiStoring(callback, "queryBindPhone", param);
    public static void sendSMS(string? param, IQuvSDKQuarnCallback? callback) => UiStoring(callback, "sendSMS", param);
    public static void bindPhone(string? param, IQuvSDKQuarnCallback? callback) => UiStoring(callback, "bindPhone", param);

    public static void playAd(Dictionary<string, string>? adInfo, IQuvSDKQuarnCallback? callback) =>
        UiStoring(callback, "playAd", dicToMap(adInfo));

    public static void setGameUserInfo(string? type, string? gameUserInfo) => Ui("setGameUserInfo", type, gameUserInfo);

    /// <summary>The callback is not used and the pending receiver stays.</summary>
    public static void showFloat(IQuvSDKQuarnCallback? callback) => Ui("showFloat");

    /// <summary>The callback is not used and the pending receiver stays.</summary>
    public static void hideFloat(IQuvSDKQuarnCallback? callback) => Ui("hideFloat");

    public static void exec(string? param, IQuvSDKQuarnCallback? callback) => UiStoring(callback, "exec", param);

    public static void querySkus(List<string> skusList, IQuvSDKQuarnCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(skusList);
        UiStoring(callback, "querySkus", QuvJson.Array(skusList));
    }

    public static void pay(QuvSDKPayInfo payInfo, IQuvSDKQuarnCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(payInfo);
        UiStoring(callback, "pay", payInfo.toJson());
    }

    public static void setTrackUserId(string? userId) => Ui("setUid", userId);

    public static void getChannelId(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "requireChannelId");

    public static void track(string? eventName, Dictionary<string, string>? eventParams) => Ui("track", eventName, dicToMap(eventParams));

    public static void log(string? eventId, Dictionary<string, string>? logParams) => Ui("log", eventId, dicToMap(logParams));

    public static void share(QuvSDKShareContent content, IQuvSDKQuarnCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(content);
        UiStoring(callback, "share", content.toJson());
    }

    public static void openUserCenter(string? param) => Ui("openUserCenter", param);

    public static void showFAQ(Dictionary<string, string>? faqParams) => Ui("showFaqs", dicToMap(faqParams));

    public static void openHeartBeat(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "openHeartBeat");

    public static void closeHeartBeat() => Ui("closeHeartBeat");

    public static void exit(IQuvSDKQuarnCallback? callback) => UiStoring(callback, "exit");

    // ---- calls made on the caller's thread

    /// <summary>The plug-in's text for <paramref name="key"/>, at once; no receiver is involved.</summary>
    public static string query(string? key) => QuvQuarnHelperProxy.CallStatic<string>("query", key) ?? "";

    public static void tool(string? type, IQuvSDKQuarnCallback? callback)
    {
        mQuarnCallback = callback;
        QuvQuarnHelperProxy.CallStatic("tool", type, mCallbackProxy);
    }

    public static string toolExtend(string? type, Dictionary<string, string>? param, IQuvSDKQuarnCallback? callback)
    {
        var map = dicToMap(param);
        mQuarnCallback = callback;
        return QuvQuarnHelperProxy.CallStatic<string>("toolExtend", type, map, mCallbackProxy) ?? "";
    }

    public static void setAlias(string? userId) => QuvQuarnHelperProxy.CallStatic("setAlias", userId);

    public static void delAlias(string? userId) => QuvQuarnHelperProxy.CallStatic("delAlias", userId);

    // The arguments are final when queued: the action only stores the receiver and makes the call.
    private static void UiStoring(IQuvSDKQuarnCallback? callback, string method, params object?[] args)
    {
        var helper = QuvQuarnHelperProxy;
        var withProxy = new object?[args.Length + 1];
        args.CopyTo(withProxy, 0);
        withProxy[^1] = mCallbackProxy;
        Run(() =>
        {
            mQuarnCallback = callback;
            helper.CallStatic(method, withProxy);
        });
    }

    private static void Ui(string method, params object?[] args)
    {
        var helper = QuvQuarnHelperProxy;
        Run(() => helper.CallStatic(method, args));
    }
}

/// <summary>What callers implement to receive the union SDK's results (on the plug-in's thread).</summary>
public interface IQuvSDKQuarnCallback
{
    void onQuvSDKResult(int requestCode, int resultCode, string resultData);
    void onQuvSDKResult(string requestCode, int resultCode, string resultData);
}

/// <summary>
/// The plug-in's callback interface "com.quvplugin.quarn.QuvQuarnHelper$IQuvQuarnCallback": each result goes,
/// unchanged, to the receiver pending at that moment, or nowhere when there is none.
/// </summary>
public class IQuvQuarnCallbackProxy : AndroidJavaProxy
{
    public IQuvQuarnCallbackProxy() : base(QuvSDKHelper.CallbackInterfaceName) { }

    public void onQuvSDKResult(int requestCode, int resultCode, string resultData) =>
        QuvSDKHelper.mQuarnCallback?.onQuvSDKResult(requestCode, resultCode, resultData);

    public void onQuvSDKResult(string requestCode, int resultCode, string resultData) =>
        QuvSDKHelper.mQuarnCallback?.onQuvSDKResult(requestCode, resultCode, resultData);

    /// <summary>The overload is chosen by the request code's own type (a number or a text), never by converting it.</summary>
    public override object? Invoke(string methodName, object?[] args)
    {
        if (methodName == "onQuvSDKResult" && args is { Length: 3 })
        {
            var resultCode = args[1] is int r ? r : Convert.ToInt32(args[1], System.Globalization.CultureInfo.InvariantCulture);
            var resultData = args[2] as string ?? args[2]?.ToString() ?? "";
            switch (args[0])
            {
                case string text:
                    onQuvSDKResult(text, resultCode, resultData);
                    return null;
                case int or long or short or byte:
                    onQuvSDKResult(Convert.ToInt32(args[0], System.Globalization.CultureInfo.InvariantCulture), resultCode, resultData);
                    return null;
            }
        }
        return base.Invoke(methodName, args);
    }
}
