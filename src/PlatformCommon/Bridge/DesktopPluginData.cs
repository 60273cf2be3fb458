using System.Text.Json.Nodes;
using Engine;

namespace PlatformCommon.Bridge;

/// <summary>
/// What both SDKs' desktop plug-ins do alike, held by each: the data file read at "setUp" (named by a
/// configuration key), the set-up texts taken from its sections, calls the file says fail, the list of
/// calls received, and answers sent to the bridge object later, as the Android plug-in's arrive.
/// Nothing it reads is logged.
/// </summary>
public sealed class DesktopPluginData
{
    readonly string _configKey;
    readonly string _sdkName;
    readonly string _bridgeObject;
    readonly Action<string, string, string> _sendAnswer;

    /// <param name="configKey">The configuration key naming the data file.</param>
    /// <param name="sdkName">The SDK's name in the error of a missing section.</param>
    /// <param name="bridgeObject">The scene object the answers go to.</param>
    /// <param name="sendAnswer">The plug-in's answer path: object name, method, text.</param>
    public DesktopPluginData(string configKey, string sdkName, string bridgeObject, Action<string, string, string> sendAnswer)
    {
        _configKey = configKey;
        _sdkName = sdkName;
        _bridgeObject = bridgeObject;
        _sendAnswer = sendAnswer;
    }

    /// <summary>The data file's contents; empty until "setUp".</summary>
    public JsonObject Data { get; private set; } = new();

    /// <summary>Calls received, in order, by method name (tests and diagnostics; no arguments kept).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Records the call, raises for a call the data file names as failing, and answers the calls both SDKs
    /// share ("setUp" and the login, settings and social API texts); false for any other call.
    /// </summary>
    public bool TryCommonCall(string method, out object? result)
    {
        lock (Calls) Calls.Add(method);
        // The data file may name calls that fail, as a broken Android side would.
        if (Data["failingCalls"] is JsonArray failing && failing.Any(n => n?.GetValue<string>() == method))
            throw new AndroidJavaException($"java.lang.IllegalStateException: {method} failed");
        result = null;
        switch (method)
        {
            case "setUp":
                Data = DesktopJavaPlugin.LoadJson(_configKey) as JsonObject ?? new JsonObject();
                return true;
            case "getLoginInfoAsJson": result = Section("loginInfo"); return true;
            case "getSdkSettingsAsJson": result = Section("settings"); return true;
            case "getSocialApiInfoAsJson": result = Section("socialApiInfo"); return true;
            default: return false;
        }
    }

    /// <summary>The data file's section as JSON text. A section the file lacks is the plug-in failing to
    /// answer, which makes the bridge reboot it.</summary>
    public string Section(string name) =>
        Data[name]?.ToJsonString() ?? throw new AndroidJavaException($"java.lang.IllegalStateException: no {name} in the {_sdkName} desktop plug-in data");

    /// <summary>
    /// Answers a page request through "OnWebViewResult": the event starts as <paramref name="cancelledKind"/>
    /// with no values, value and message, and takes every member of <paramref name="outcome"/> but
    /// "delayMs", which delays the answer.
    /// </summary>
    public void AnswerWebView(string subjectId, JsonObject? outcome, int cancelledKind)
    {
        var ev = new JsonObject
        {
            ["kind"] = cancelledKind,
            ["values"] = new JsonArray(),
            ["value"] = "",
            ["message"] = "",
        };
        int delay = 0;
        if (outcome != null)
            foreach (var (name, value) in outcome)
            {
                if (name == "delayMs") delay = value?.GetValue<int>() ?? 0;
                else ev[name] = value?.DeepClone();
            }
        Answer("OnWebViewResult", new JsonObject { ["subjectId"] = subjectId, ["webViewEvent"] = ev }, delay);
    }

    /// <summary>Sends <paramref name="answer"/> to the bridge object's <paramref name="method"/>, after
    /// <paramref name="delayMs"/> when positive.</summary>
    public void Answer(string method, JsonObject answer, int delayMs)
    {
        // Answers arrive later, on the main thread, like the real plug-in's: never inside the call that asked.
        var text = answer.ToJsonString();
        if (delayMs <= 0)
        {
            _sendAnswer(_bridgeObject, method, text);
            return;
        }
        _ = Task.Delay(delayMs).ContinueWith(_ => _sendAnswer(_bridgeObject, method, text), TaskScheduler.Default);
    }
}
