using System.Text.Json.Nodes;
using Engine;

namespace Tessil.Quarn;

/// <summary>
/// The desktop side of the Java class "com.tessil.quarn.NativePlugin". It answers as the Android plug-in
/// does: set-up texts at once, the payment page later, with one JSON text sent as a message to the bridge
/// object, carrying the request's id back. Its login, settings, API information and payment outcomes come
/// from the JSON file named by the configuration key "tessil.plugin"; the content folder's copy holds
/// placeholders, real keys live in the data folder's. Nothing it reads is logged.
/// </summary>
public sealed class TessilDesktopPlugin : DesktopJavaPlugin
{
    public const string ConfigKey = "tessil.plugin";

    readonly string _bridgeObject;
    JsonObject _data = new();

    public TessilDesktopPlugin(object?[] args)
    {
        _bridgeObject = Arg<string>(args, 0, "<init>");
    }

    /// <summary>Makes the Java class constructible on this desktop and registers the SDK's configuration key.
    /// Call once at start-up, before <see cref="SdkPlugin.Initialize"/>; calling again changes nothing.</summary>
    public static void Register()
    {
        RegisterConfigKeys();
        JavaPlugins.Register(AndroidNativePlugin.JavaClassName, args => new TessilDesktopPlugin(args));
    }

    /// <summary>Registers the key the SDK reads; the application calls this before the configuration files are read.</summary>
    public static void RegisterConfigKeys() => Config.RegisterKnownKey(ConfigKey);

    /// <summary>Calls received, in order, by method name (tests and diagnostics; no arguments kept).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The payment pages asked for: URL and request id.</summary>
    public List<(string url, string subjectId)> Payments { get; } = new();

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
            case "getCoreApiInfoAsJson": return Section("coreApiInfo");
            case "reboot" or "tearDown":
                Debug.Log("Tessil desktop plug-in: " + method);
                return null;
            case "openPayment":
                var payment = (url: Arg<string>(args, 0, method), id: Arg<string>(args, 1, method));
                lock (Calls) Payments.Add(payment);
                OpenPayment(payment.url, payment.id);
                return null;
            case "openTessilTop" or "openGoldStore" or "openFaq" or "openGameSupport" or "openWebsiteContact"
                or "openPaymentContact" or "openTermsOfUse" or "openAboutTessil" or "openUpdateDialog":
                Debug.Log("Tessil desktop plug-in: " + method);
                return null;
            default:
                return base.OnCall(method, args);
        }
    }

    // A section the file lacks is the plug-in failing to answer, which makes the bridge reboot it.
    string Section(string name) =>
        _data[name]?.ToJsonString() ?? throw new AndroidJavaException($"java.lang.IllegalStateException: no {name} in the Tessil desktop plug-in data");

    // The outcome is the file's entry for this URL under "payments", else its "default", else a cancel.
    void OpenPayment(string url, string subjectId)
    {
        var outcomes = _data["payments"] as JsonObject;
        var outcome = outcomes?[url] as JsonObject ?? outcomes?["default"] as JsonObject;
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
        var text = new JsonObject { ["subjectId"] = subjectId, ["webViewEvent"] = ev }.ToJsonString();
        // Answers arrive later, on the main thread, like the real plug-in's: never inside the call that asked.
        if (delay <= 0) SendAnswer(_bridgeObject, "OnWebViewResult", text);
        else _ = Task.Delay(delay).ContinueWith(_ => SendAnswer(_bridgeObject, "OnWebViewResult", text), TaskScheduler.Default);
    }
}
