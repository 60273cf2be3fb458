using System.Text.Json.Nodes;
using Engine;
using PlatformCommon.Bridge;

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

    readonly DesktopPluginData _common;

    public TessilDesktopPlugin(object?[] args)
    {
        _common = new DesktopPluginData(ConfigKey, "Tessil", Arg<string>(args, 0, "<init>"), SendAnswer);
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
    public List<string> Calls => _common.Calls;

    /// <summary>The payment pages asked for: URL and request id.</summary>
    public List<(string url, string subjectId)> Payments { get; } = new();

    public override object? OnCall(string method, object?[] args)
    {
        if (_common.TryCommonCall(method, out var common)) return common;
        switch (method)
        {
            case "getCoreApiInfoAsJson": return _common.Section("coreApiInfo");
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

    // The outcome is the file's entry for this URL under "payments", else its "default", else a cancel.
    void OpenPayment(string url, string subjectId)
    {
        var outcomes = _common.Data["payments"] as JsonObject;
        _common.AnswerWebView(subjectId, outcomes?[url] as JsonObject ?? outcomes?["default"] as JsonObject, (int)WebViewEventKind.Cancelled);
    }
}
