using System.Text.Json.Nodes;
using Engine;

namespace Zeq.Quarn;

/// <summary>
/// The desktop side of the older Java class "com.zeq.asdk.quarn.ZeqSdkPlugin", constructed with the name of
/// the object it answers. Like the Android one it answers later, on the main thread, to that object:
/// "ReceiveNetwork" at construction and whenever the network reachability changes, "ReceiveWidgetLayout" at
/// construction, and for each dialog it opens the dialog's task events ("Open", then its outcome). Layout,
/// outcomes and results come from the JSON file named by the configuration key "zeq.legacy.plugin". Calls
/// may come from any thread.
/// </summary>
public sealed class ZeqLegacyDesktopPlugin : DesktopJavaPlugin
{
    public const string ConfigKey = "zeq.legacy.plugin";

    // The Android side reports reachability changes as they happen; the desktop looks once a second.
    static readonly TimeSpan NetworkPoll = TimeSpan.FromSeconds(1);

    readonly string _objectName;
    readonly EngineHost? _host;
    readonly JsonObject _data;
    readonly object _gate = new();
    readonly List<string> _calls = new();
    Timer? _networkWatch;
    bool _connected;

    public ZeqLegacyDesktopPlugin(object?[] args)
    {
        _objectName = Arg<string>(args, 0, "<init>");
        _host = EngineHost.Current;
        _data = LoadJson(ConfigKey) as JsonObject ?? new JsonObject();
        _connected = Connected();
        SendNetwork(_connected);
        var layout = _data["widgetLayout"] as JsonObject;
        SendAnswer(_objectName, "ReceiveWidgetLayout", new JsonObject
        {
            ["left"] = Int(layout, "left"),
            ["top"] = Int(layout, "top"),
            ["right"] = Int(layout, "right"),
            ["bottom"] = Int(layout, "bottom"),
        }.ToJsonString());
        _networkWatch = new Timer(_ => WatchNetwork(), null, NetworkPoll, NetworkPoll);
    }

    /// <summary>Makes the Java class constructible and gives it its static side ("log", "logException").</summary>
    public static void Register()
    {
        JavaPlugins.Register(Zeq.PluginClassName, args => new ZeqLegacyDesktopPlugin(args));
        JavaPlugins.RegisterStatic(Zeq.PluginClassName, new ClassSide());
    }

    /// <summary>Calls received, in order, each as the method name followed by its arguments.</summary>
    public IReadOnlyList<string> Calls
    {
        get { lock (_gate) return _calls.ToList(); }
    }

    public override object? OnCall(string method, object?[] args)
    {
        lock (_gate) _calls.Add(string.Join(" ", new[] { method }.Concat(args.Select(a => Convert.ToString(a) ?? "null"))));
        switch (method)
        {
            case "destroy":
                StopWatching();
                return null;
            case "showNetworkErrorDialog":
                Debug.Log($"Zeq legacy plug-in: network error dialog \"{Arg<string?>(args, 0, method)}\": {Arg<string?>(args, 1, method)}");
                return null;
            case "openUpgradeDialogForGuest":
                Debug.Log("Zeq legacy plug-in: " + method);
                return null;
            case "openInviteDialog":
                RunDialog(TaskEventClassType.InviteDialog);
                return null;
            case "openWebView":
                int page = Arg<int>(args, 0, method);
                _ = Arg<string?>(args, 1, method);
                RunDialog(DialogOf(page));
                return null;
            default:
                return base.OnCall(method, args);
        }
    }

    public override void OnDispose() => StopWatching();

    /// <summary>"Open", then the outcome the data file names for the dialog (or its "default"; else "Close").</summary>
    void RunDialog(TaskEventClassType dialog)
    {
        var dialogs = _data["dialogs"] as JsonObject;
        var outcome = dialogs?[dialog.ToString()] as JsonObject ?? dialogs?["default"] as JsonObject;
        var end = Enum.TryParse<TaskEventType>(outcome?["outcome"]?.GetValue<string>(), out var kind) ? kind : TaskEventType.Close;
        SendTaskEvent(dialog, TaskEventType.Open, null, null);
        SendTaskEvent(dialog, end, outcome?["result"]?.DeepClone(),
            end == TaskEventType.Error ? outcome?["error"]?.GetValue<string>() ?? "error" : null);
    }

    void SendTaskEvent(TaskEventClassType dialog, TaskEventType type, JsonNode? result, string? error) =>
        SendAnswer(_objectName, "ReceiveTaskEvent", new JsonObject
        {
            ["classType"] = (int)dialog,
            ["eventType"] = (int)type,
            ["result"] = result,
            ["error"] = error,
        }.ToJsonString());

    static TaskEventClassType DialogOf(int page) => (WebViewPage)page switch
    {
        WebViewPage.Profile => TaskEventClassType.ProfileDialog,
        WebViewPage.Support => TaskEventClassType.SupportDialog,
        WebViewPage.Inquiry => TaskEventClassType.InquiryDialog,
        WebViewPage.Setting => TaskEventClassType.SettingDialog,
        WebViewPage.Invite => TaskEventClassType.InviteDialog,
        WebViewPage.Payment => TaskEventClassType.PaymentDialog,
        WebViewPage.Point => TaskEventClassType.PointDialog,
        _ => throw new AndroidJavaException($"java.lang.IllegalArgumentException: unknown page {page}"),
    };

    void WatchNetwork()
    {
        try
        {
            // The engine this object was made in is gone: nobody is left to answer.
            if (EngineHost.Current != _host)
            {
                StopWatching();
                return;
            }
            bool now = Connected();
            lock (_gate)
            {
                if (_networkWatch == null || now == _connected) return;
                _connected = now;
            }
            SendNetwork(now);
        }
        catch (Exception e)
        {
            // A timer callback must never end the process.
            try { Debug.LogError("Zeq legacy plug-in: network watch failed: " + e.Message); } catch { }
        }
    }

    void StopWatching()
    {
        Timer? timer;
        lock (_gate)
        {
            timer = _networkWatch;
            _networkWatch = null;
        }
        timer?.Dispose();
    }

    /// <summary>Where the reachability is read (tests put a switch here).</summary>
    internal static Func<NetworkReachability> Reachability { get; set; } = () => Application.internetReachability;

    static bool Connected() => Reachability() != NetworkReachability.NotReachable;

    void SendNetwork(bool connected) =>
        SendAnswer(_objectName, "ReceiveNetwork", new JsonObject { ["connected"] = connected }.ToJsonString());

    static int Int(JsonObject? section, string name) => section?[name]?.GetValue<int>() ?? 0;

    /// <summary>The class's static methods: both write to the debug log.</summary>
    sealed class ClassSide : DesktopJavaPlugin
    {
        public override object? OnCallStatic(string method, object?[] args)
        {
            switch (method)
            {
                case "log":
                    Debug.Log("Zeq: " + Arg<string?>(args, 0, method));
                    return null;
                case "logException":
                    Debug.LogError("Zeq exception: " + Arg<string?>(args, 0, method));
                    return null;
                default:
                    return base.OnCallStatic(method, args);
            }
        }
    }
}
