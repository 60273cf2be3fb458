using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The desktop side of the union SDK's Java class "com.quvplugin.quarn.QuvQuarnHelper". It records every call,
/// answers "query" and "toolExtend" from the JSON file named by the configuration key "union.plugin", and sends
/// the results that file gives through the callback object it was handed, from a thread of its own, as the
/// real plug-in does:
/// <code>
/// { "results": { "login": { "requestCode": 1, "resultCode": 0, "data": { "uid": "..." } }, ... },
///   "query": { "channelId": "desktop" }, "toolExtend": { "deviceCode": "..." } }
/// </code>
/// A call without an entry under "results" gets no result.
/// </summary>
public sealed class QuvQuarnHelperDesktop : DesktopJavaPlugin, IDisposable
{
    public const string ConfigKey = "union.plugin";

    /// <summary>One recorded call: the plug-in method, its arguments as the plug-in saw them (a map as a
    /// dictionary copy, the callback object as itself) and whether it ran on the UI thread.</summary>
    public sealed record Call(string Method, object?[] Args, bool OnUiThread);

    // Plug-in method -> number of arguments ("link" also takes the callback alone).
    private static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["init"] = 1, ["login"] = 1, ["logout"] = 1, ["gameInviteBestowal"] = 2, ["facebookFriends"] = 2,
        ["checkRealName"] = 1, ["realNameAuth"] = 1, ["link"] = 2, ["queryBindPhone"] = 2, ["sendSMS"] = 2, ["bindPhone"] = 2,
        ["playAd"] = 2, ["setGameUserInfo"] = 2, ["showFloat"] = 0, ["hideFloat"] = 0, ["exec"] = 2, ["query"] = 1,
        ["tool"] = 2, ["toolExtend"] = 3, ["querySkus"] = 2, ["pay"] = 2, ["setUid"] = 1, ["requireChannelId"] = 1,
        ["track"] = 2, ["log"] = 2, ["share"] = 2, ["openUserCenter"] = 1, ["showFaqs"] = 1, ["setAlias"] = 1,
        ["delAlias"] = 1, ["openHeartBeat"] = 1, ["closeHeartBeat"] = 0, ["exit"] = 1,
    };

    private readonly object _gate = new();
    private readonly List<Call> _calls = new();
    private readonly BlockingCollection<(AndroidJavaProxy Proxy, object Code, int Result, string Data)> _results = new();
    private readonly ManualResetEventSlim _open = new(true);
    private readonly Thread _thread;
    private readonly DesktopPluginData _data = new("Union SDK (desktop)", ConfigKey);
    private int _undelivered;

    public QuvQuarnHelperDesktop()
    {
        _thread = new Thread(DeliverResults) { IsBackground = true, Name = "QuvQuarnHelper results" };
        _thread.Start();
    }

    /// <summary>Makes the Java class exist on this desktop; returns the plug-in (tests read its calls).</summary>
    public static QuvQuarnHelperDesktop Install()
    {
        var plugin = new QuvQuarnHelperDesktop();
        JavaPlugins.RegisterStatic(QuvSDKHelper.HelperClassName, plugin);
        return plugin;
    }

    public IReadOnlyList<Call> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    /// <summary>Results wait until <see cref="ResumeResults"/> (to show what a slow plug-in does).</summary>
    public void HoldResults() => _open.Reset();

    public void ResumeResults() => _open.Set();

    /// <summary>Waits until every result sent so far has been delivered.</summary>
    public bool WaitForResults(TimeSpan timeout) =>
        SpinWait.SpinUntil(() => Volatile.Read(ref _undelivered) == 0, timeout);

    public override object? OnCallStatic(string method, object?[] args)
    {
        if (!Arity.TryGetValue(method, out var arity)) throw UnknownMethod(method, isStatic: true);
        if (args.Length != arity && !(method == "link" && args.Length == 1))
            throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: no static method with name='{method}' taking {args.Length} argument(s) in class {ClassName}");
        var seen = args.Select(Snapshot).ToArray();
        lock (_gate) _calls.Add(new Call(method, seen, DesktopActivity.IsUiThread));

        if (args.Length > 0 && args[^1] is AndroidJavaProxy proxy) SendResult(method, proxy);
        return method switch
        {
            "query" => Lookup("query", Arg<string?>(args, 0, method)),
            "toolExtend" => Lookup("toolExtend", Arg<string?>(args, 0, method)),
            _ => null,
        };
    }

    private static object? Snapshot(object? arg) => arg switch
    {
        AndroidJavaObject { DesktopInstance: JavaHashMap map } =>
            map.Entries.ToDictionary(kv => kv.Key?.ToString() ?? "", kv => kv.Value?.ToString()),
        _ => arg,
    };

    private JsonObject? Data => _data.Value;

    private string Lookup(string table, string? key) =>
        key != null && Data?[table]?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    private void SendResult(string method, AndroidJavaProxy proxy)
    {
        if (Data?["results"]?[method] is not JsonObject entry) return;
        object? code = entry["requestCode"] switch
        {
            JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int n) => n,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            _ => null,
        };
        if (code == null || entry["resultCode"] is not JsonValue rv || !rv.TryGetValue(out int result))
        {
            Debug.LogError($"Union SDK (desktop): the result of {method} needs a requestCode (number or text) and a whole-number resultCode");
            return;
        }
        var data = entry["data"] switch
        {
            null => "",
            JsonValue s when s.GetValueKind() == JsonValueKind.String => s.GetValue<string>(),
            var node => node.ToJsonString(),
        };
        Interlocked.Increment(ref _undelivered);
        _results.Add((proxy, code, result, data));
    }

    private void DeliverResults()
    {
        foreach (var (proxy, code, result, data) in _results.GetConsumingEnumerable())
        {
            try
            {
                _open.Wait();
                proxy.Invoke("onQuvSDKResult", [code, result, data]);
            }
            catch (Exception e)
            {
                try { Debug.LogError($"Union SDK (desktop): a result receiver failed: {e}"); } catch { /* stay alive */ }
            }
            finally { Interlocked.Decrement(ref _undelivered); }
        }
    }

    public void Dispose()
    {
        _results.CompleteAdding();
        _open.Set();
    }
}
