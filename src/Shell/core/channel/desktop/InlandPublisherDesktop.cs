using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace UlqInland.Desktop;

/// <summary>
/// The inland publisher's SDK as the desktop's activity carries it: "doInit", "doLogin", "doLogout",
/// "antiInfo", "setUserData", "doPay" and "doExit". Like the real publisher it answers later, on the main
/// thread, with a message carrying one JSON text to "UlqInlandSDK". Which answer each call gets and the test
/// account come from the JSON file named by the configuration key "inland.plugin":
/// <code>
/// { "account": { "uid": "...", "userName": "...", "token": "..." },
///   "answers": { "doInit": { "method": "onInitSuccess", "data": { "code": 0 } }, ... },
///   "exit": { "quit": false } }
/// </code>
/// Without that file every call still gets an answer, so no script waits for ever: its failure answer, or, for
/// a call that cannot fail ("antiInfo", "doLogout"), its plain answer ("normalGame", "onLogout"), each with a
/// message saying that no data is set.
/// </summary>
public sealed class InlandPublisherDesktop : DesktopJavaPlugin
{
    public const string ConfigKey = "inland.plugin";

    public static readonly string[] Methods = ["doInit", "doLogin", "doLogout", "antiInfo", "setUserData", "doPay", "doExit"];

    // The answers each call may give, and the one it gives when the data names none: its failure answer, else
    // the first of the list.
    private static readonly Dictionary<string, (string[] Allowed, string? Failure)> Answers = new(StringComparer.Ordinal)
    {
        ["doInit"] = (["onInitSuccess", "onInitFail"], "onInitFail"),
        ["doLogin"] = (["onLoginSuccess", "onLoginFailed"], "onLoginFailed"),
        ["doLogout"] = (["onLogout"], null),
        ["antiInfo"] = (["normalGame", "needAntiIndulge", "needRealNameAndAntiIndulge"], null),
        ["doPay"] = (["onPaySuccess", "onPayFail"], "onPayFail"),
    };

    private readonly object _gate = new();
    private readonly List<(string Method, string? Argument)> _calls = new();
    private readonly DesktopPluginData _data = new("Inland publisher (desktop)", ConfigKey);
    private int _orders;

    /// <summary>Adds the publisher's methods to the desktop activity; returns the plug-in (tests read its calls).</summary>
    public static InlandPublisherDesktop Install()
    {
        var plugin = new InlandPublisherDesktop();
        JavaPlugins.Activity.AddMethods(plugin, Methods);
        return plugin;
    }

    /// <summary>Every call so far: method name and its text argument.</summary>
    public IReadOnlyList<(string Method, string? Argument)> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    public override object? OnCall(string method, object?[] args)
    {
        if (Array.IndexOf(Methods, method) < 0) throw UnknownMethod(method);
        string? argument = method is "doLogout" or "setUserData" or "doPay" ? Arg<string?>(args, 0, method) : null;
        lock (_gate) _calls.Add((method, argument));

        switch (method)
        {
            case "setUserData":
                return null;
            case "doExit":
                Debug.Log("Inland publisher (desktop): exit requested");
                if (Data?["exit"]?["quit"]?.GetValueKind() == JsonValueKind.True) Application.Quit();
                return null;
            case "doPay":
                AnswerPay(argument);
                return null;
            default:
                Reply(method, extra: method == "doLogin" ? Account() : null);
                return null;
        }
    }

    private JsonObject? Data => _data.Value;

    private void AnswerPay(string? request)
    {
        JsonObject? order;
        try { order = JsonNode.Parse(request ?? "") as JsonObject; }
        catch (JsonException) { order = null; }
        if (order == null)
        {
            Send("onPayFail", new JsonObject { ["code"] = 1, ["msg"] = "the payment request is not a JSON object" });
            return;
        }
        var extra = new JsonObject { ["orderId"] = "desktop-" + Interlocked.Increment(ref _orders) };
        // The answer names the order it settles, as the publisher's does.
        foreach (var name in (string[])["cpOrderId", "proId", "price"])
            if (order[name] is JsonValue v) extra[name] = v.DeepClone();
        Reply("doPay", extra);
    }

    private JsonObject? Account() => Data?["account"] as JsonObject;

    /// <summary>The configured answer of a call, with <paramref name="extra"/> members added to a success.</summary>
    private void Reply(string call, JsonObject? extra)
    {
        var (allowed, failure) = Answers[call];
        var entry = Data?["answers"]?[call] as JsonObject;
        var method = entry?["method"] is JsonValue m && m.GetValueKind() == JsonValueKind.String ? m.GetValue<string>() : null;
        if (method == null || Array.IndexOf(allowed, method) < 0)
        {
            var reason = entry == null
                ? $"no answer for {call} in the desktop publisher's data (\"{ConfigKey}\")"
                : $"\"{method}\" is not an answer of {call}";
            Debug.LogError("Inland publisher (desktop): " + reason);
            if (failure != null) Send(failure, new JsonObject { ["code"] = -1, ["msg"] = reason });
            else Send(allowed[0], new JsonObject { ["msg"] = reason });
            return;
        }
        var data = entry!["data"] is JsonObject d ? (JsonObject)d.DeepClone() : new JsonObject();
        if (method != failure && extra != null)
            foreach (var (name, value) in extra) data[name] = value?.DeepClone();
        Send(method, data);
    }

    private static void Send(string method, JsonObject data) =>
        SendAnswer(UlqInlandSDK.ObjectName, method, data.ToJsonString());
}
