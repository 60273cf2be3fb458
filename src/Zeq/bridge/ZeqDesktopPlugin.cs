using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Zeq.Quarn;

/// <summary>
/// The desktop side of the Java class "com.zeq.asdk.quarn.NativePlugin". It answers as the Android plug-in
/// does: set-up texts at once, requests later, with one JSON text sent as a message to the bridge object,
/// carrying the request's id back. Its login, settings, API information and page outcomes come from the
/// JSON file named by the configuration key "zeq.plugin"; the content folder's copy holds placeholders, real
/// keys live in the data folder's. Nothing it reads is logged.
/// </summary>
public sealed class ZeqDesktopPlugin : DesktopJavaPlugin
{
    public const string ConfigKey = "zeq.plugin";

    readonly string _bridgeObject;
    JsonObject _data = new();

    public ZeqDesktopPlugin(object?[] args)
    {
        _bridgeObject = Arg<string>(args, 0, "<init>");
    }

    /// <summary>Makes the Java classes of the SDK and its login ID constructible on this desktop and registers the SDK's configuration keys.
    /// Call once at start-up, before <see cref="SdkPlugin.Initialize"/>; calling again changes nothing.</summary>
    public static void Register()
    {
        RegisterConfigKeys();
        ZeqLegacyDesktopPlugin.Register();
        JavaPlugins.Register(AndroidNativePlugin.JavaClassName, args => new ZeqDesktopPlugin(args));
        ObzId.LoginIdDesktopPlugin.Register();
    }

    /// <summary>Registers the keys the SDK reads; the application calls this before the configuration files are read.</summary>
    public static void RegisterConfigKeys()
    {
        foreach (var key in new[] { ConfigKey, ObzId.LoginIdDesktopPlugin.ConfigKey, ZeqLegacyDesktopPlugin.ConfigKey, CoreApi.EndpointKey,
                     CoreApi.EndpointSandboxKey, RestApi.GatewayUrlKey, RestApi.GatewayUrlSandboxKey })
            Config.RegisterKnownKey(key);
    }

    /// <summary>Calls received, in order, by method name (tests and diagnostics; no arguments kept).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The web views asked for: page number, URL and request id.</summary>
    public List<(int kind, string? url, string subjectId)> WebViews { get; } = new();

    public override object? OnCall(string method, object?[] args)
    {
        lock (Calls) Calls.Add(method);
        // The data file may name calls that fail, as a broken Android side would.
        if (_data["failingCalls"] is JsonArray failing && failing.Any(n => n?.GetValue<string>() == method))
            throw new AndroidJavaException($"java.lang.IllegalStateException: {method} failed");
        switch (method)
        {
            case "setUp":
                _data = LoadJson(ConfigKey) as JsonObject ?? new JsonObject();
                return null;
            case "getLoginInfoAsJson": return Section("loginInfo");
            case "getSdkSettingsAsJson": return Section("settings");
            case "getSocialApiInfoAsJson": return Section("socialApiInfo");
            case "getCommunityInfoAsJson": return Section("communityInfo");
            case "reboot":
                Debug.LogWarning("Zeq desktop plug-in: reboot requested after a failed set-up");
                return null;
            case "tearDown":
                return null;
            case "openWebView":
                var view = (kind: Arg<int>(args, 0, method), url: Arg<string?>(args, 1, method), id: Arg<string>(args, 2, method));
                lock (Calls) WebViews.Add(view);
                OpenWebView(view.kind, view.id);
                return null;
            case "getRecommendedGames":
                RecommendedGames(Arg<string>(args, 0, method));
                return null;
            case "showToast":
                Debug.Log("Zeq toast: " + Arg<string>(args, 0, method));
                Answer("OnShowToastResult", new JsonObject { ["subjectId"] = Arg<string>(args, 1, method) }, 0);
                return null;
            case "openGameStore" or "openMyGames" or "openInformation" or "openCommunity" or "openTermsOfService"
                or "openUpgradeDialogForGuest" or "openOfferWallAsDialog" or "openOfferWallAsFullScreen":
                Debug.Log("Zeq desktop plug-in: " + method);
                return null;
            case "openRecommendedGame" or "openBannerItem":
                Debug.Log("Zeq desktop plug-in: " + method + " " + Arg<string>(args, 0, method));
                return null;
            default:
                return base.OnCall(method, args);
        }
    }

    // A section the file lacks is the plug-in failing to answer, which makes the bridge reboot it.
    string Section(string name) =>
        _data[name]?.ToJsonString() ?? throw new AndroidJavaException($"java.lang.IllegalStateException: no {name} in the Zeq desktop plug-in data");

    void OpenWebView(int kind, string subjectId)
    {
        var pageName = Enum.IsDefined(typeof(WebViewPageKind), kind) ? ((WebViewPageKind)kind).ToString() : kind.ToString();
        var outcomes = _data["webView"] as JsonObject;
        var outcome = outcomes?[pageName] as JsonObject ?? outcomes?["default"] as JsonObject;
        var ev = new JsonObject
        {
            ["kind"] = (int)WebViewEventKind.Cancelled,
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

    void RecommendedGames(string subjectId)
    {
        var section = _data["recommendedGames"] as JsonObject;
        var answer = new JsonObject
        {
            ["subjectId"] = subjectId,
            ["isError"] = section?["isError"]?.GetValue<bool>() ?? false,
            ["games"] = section?["games"]?.DeepClone() ?? new JsonArray(),
        };
        Answer("OnGetRecommendedGamesResult", answer, section?["delayMs"]?.GetValue<int>() ?? 0);
    }

    // Answers arrive later, on the main thread, like the real plug-in's: never inside the call that asked.
    void Answer(string method, JsonObject answer, int delayMs)
    {
        var text = answer.ToJsonString();
        if (delayMs <= 0)
        {
            SendAnswer(_bridgeObject, method, text);
            return;
        }
        _ = Task.Delay(delayMs).ContinueWith(_ => SendAnswer(_bridgeObject, method, text), TaskScheduler.Default);
    }
}
