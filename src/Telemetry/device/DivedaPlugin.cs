using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace SaldriGames.Data;

/// <summary>
/// The desktop side of the device-information plug-in "zov.adazevoveza.dorizirire.Diveda". Its answers
/// come from the JSON file named by the configuration key "device.plugin":
/// {"combineDeviceId": "...", "memorySize": 8589934592, "countryCode": "CN"}; a missing key (or file)
/// gives the desktop's own answers: no combined id, the memory the process can see, the region of the
/// current culture.
/// </summary>
public sealed class DivedaPlugin : DesktopJavaPlugin
{
    public const string JavaClassName = SaldriDataUtils.DevicePluginClass;
    public const string ConfigKey = "device.plugin";

    private Answers? m_Answers;

    private sealed record Answers(string CombineDeviceId, long MemorySize, string CountryCode);

    public override object? OnCallStatic(string method, object?[] args)
    {
        var answers = m_Answers ??= Load();
        return method switch
        {
            "GetCombineDeviceId" => RequireActivity(args, method, answers.CombineDeviceId),
            "GetMemorySize" => answers.MemorySize,
            "GetCountryCode" => RequireActivity(args, method, answers.CountryCode),
            _ => throw UnknownMethod(method, isStatic: true),
        };
    }

    private object? RequireActivity(object?[] args, string method, string answer)
    {
        _ = Arg<AndroidJavaObject>(args, 0, method);
        return answer;
    }

    private static Answers Load()
    {
        var defaults = new Answers("", DesktopMemoryBytes(), DesktopCountryCode());
        if (!Config.Has(ConfigKey)) return defaults;
        var node = LoadJson(ConfigKey);
        if (node is not JsonObject obj)
        {
            if (node != null) Debug.LogError($"device plug-in data (\"{ConfigKey}\"): not a JSON object; desktop answers are used");
            return defaults;
        }
        return new Answers(
            ReadString(obj, "combineDeviceId") ?? defaults.CombineDeviceId,
            ReadLong(obj, "memorySize") ?? defaults.MemorySize,
            ReadString(obj, "countryCode") ?? defaults.CountryCode);
    }

    private static string? ReadString(JsonObject obj, string name)
    {
        if (!obj.TryGetPropertyValue(name, out var value) || value == null) return null;
        if (value is JsonValue v && v.TryGetValue(out string? s)) return s;
        Debug.LogError($"device plug-in data (\"{ConfigKey}\"): \"{name}\" must be a text; the desktop answer is used");
        return null;
    }

    private static long? ReadLong(JsonObject obj, string name)
    {
        if (!obj.TryGetPropertyValue(name, out var value) || value == null) return null;
        if (value is JsonValue v && v.TryGetValue(out long n) && n >= 0) return n;
        Debug.LogError($"device plug-in data (\"{ConfigKey}\"): \"{name}\" must be a whole number of bytes; the desktop answer is used");
        return null;
    }

    private static long DesktopMemoryBytes() => Math.Max(0, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);

    private static string DesktopCountryCode()
    {
        try
        {
            var culture = CultureInfo.CurrentCulture;
            if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture) return "";
            string code = new RegionInfo(culture.Name).TwoLetterISORegionName;
            return code.Length == 2 && char.IsLetter(code[0]) ? code : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}

/// <summary>Registers telemetry's desktop plug-ins and configuration keys with the engine.</summary>
public static class TelemetryPlugins
{
    /// <summary>The configuration keys telemetry reads.</summary>
    public static readonly IReadOnlyList<string> ConfigKeys =
    [
        WebRequestManager.ProductionUrlKey, WebRequestManager.DevelopmentUrlKey,
        TelemetryStartHook.AppKeyKey, TelemetryStartHook.AppSecretKey, TelemetryStartHook.ChannelKey,
        DivedaPlugin.ConfigKey,
    ];

    /// <summary>
    /// Registers a fresh device plug-in (which reads its data file on first call), the keys, and the
    /// channel facade's telemetry start (Init for "Android" in production, then a device event).
    /// The application calls this once at start-up, before the first scene loads.
    /// </summary>
    public static void Register()
    {
        RegisterConfigKeys();
        JavaPlugins.RegisterStatic(DivedaPlugin.JavaClassName, new DivedaPlugin());
        ChannelTelemetry.Start = static (appKey, appSecret, channel) => TelemetryStartHook.Start(appKey, appSecret, channel);
    }

    /// <summary>Registers the keys telemetry reads; the application calls this before the configuration files are read.</summary>
    public static void RegisterConfigKeys()
    {
        foreach (var key in ConfigKeys) Config.RegisterKnownKey(key);
    }

    /// <summary>Registers unless a device plug-in is already there (the facade's first use).</summary>
    public static void EnsureRegistered()
    {
        if (!JavaPlugins.IsRegistered(DivedaPlugin.JavaClassName)) Register();
    }
}
