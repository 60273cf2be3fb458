using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using PlatformCommon.Bridge;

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

    readonly DesktopPluginData _common;

    public ZeqDesktopPlugin(object?[] args)
    {
        _common = new DesktopPluginData(ConfigKey, "Zeq", Arg<string>(args, 0, "<init>"), SendAnswer);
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
    public List<string> Calls => _common.Calls;

    /// <summary>The web views asked for: page number, URL and request id.</summary>
    public List<(int kind, string? url, string subjectId)> WebViews { get; } = new();

    public override object? OnCall(string method, object?[] args)
    {
        if (_common.TryCommonCall(method, out var common)) return common;
        switch (method)
        {
            case "getCommunityInfoAsJson": return _common.Section("communityInfo");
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
                _common.Answer("OnShowToastResult", new JsonObject { ["subjectId"] = Arg<string>(args, 1, method) }, 0);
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

    void OpenWebView(int kind, string subjectId)
    {
        var pageName = Enum.IsDefined(typeof(WebViewPageKind), kind) ? ((WebViewPageKind)kind).ToString() : kind.ToString();
        var outcomes = _common.Data["webView"] as JsonObject;
        _common.AnswerWebView(subjectId, outcomes?[pageName] as JsonObject ?? outcomes?["default"] as JsonObject, (int)WebViewEventKind.Cancelled);
    }

    void RecommendedGames(string subjectId)
    {
        var section = _common.Data["recommendedGames"] as JsonObject;
        var answer = new JsonObject
        {
            ["subjectId"] = subjectId,
            ["isError"] = section?["isError"]?.GetValue<bool>() ?? false,
            ["games"] = section?["games"]?.DeepClone() ?? new JsonArray(),
        };
        _common.Answer("OnGetRecommendedGamesResult", answer, section?["delayMs"]?.GetValue<int>() ?? 0);
    }
}
