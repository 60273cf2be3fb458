using System.Globalization;
using Engine;

namespace SaldriGames.Data;

/// <summary>Device facts from the engine and the device-information plug-in, the stable device id and the batch nonce.</summary>
public static class SaldriDataUtils
{
    public const string DeviceIdKey = "StaticDeviceID";
    public const string DevicePluginClass = "zov.adazevoveza.dorizirire.Diveda";
    private const string Unknown = "unknow";

    /// <summary>The stored device id, else the engine's, else the plug-in's, else a made-up one; stored on every call.</summary>
    public static string GetDeviceID()
    {
        string id = SettingsStore.GetString(DeviceIdKey, "");
        if (string.IsNullOrEmpty(id))
        {
            string engineId = DeviceFacts.UniqueIdentifier;
            id = engineId is "NaN" or "" or "n/a" ? GetCombineDeviceID() : engineId;
            if (string.IsNullOrEmpty(id)) id = GenerateRandomDeviceID();
        }
        SettingsStore.SetString(DeviceIdKey, id);
        SettingsStore.Save();
        return id;
    }

    public static string GetDeviceModel() => OrUnknown(DeviceFacts.Model);
    public static string GetOpreatingSystem() => OrUnknown(DeviceFacts.OperatingSystem);
    public static string GetResolution() => $"{Screen.width}x{Screen.height}";
    public static string GetMemorySize() => GetAndroidMemorySize();

    /// <summary>The plug-in's total memory in bytes as whole gigabytes of 1000 MiB, rounded up ("4GB").</summary>
    public static string GetAndroidMemorySize()
    {
        long bytes;
        using (var plugin = new AndroidJavaClass(DevicePluginClass))
            bytes = plugin.CallStatic<long>("GetMemorySize");
        return MemoryText(bytes);
    }

    internal static string MemoryText(long bytes)
    {
        const long unit = 1000L * 1024 * 1024;
        long gigabytes = bytes <= 0 ? 0 : (bytes - 1) / unit + 1;
        return $"{gigabytes}GB";
    }

    public static string GetCpuName() => OrUnknown(DeviceFacts.Processor);

    public static string GetCountryCode() => OrUnknown(GetAndroidCountryCode());

    public static string GetAndroidCountryCode() => CallWithActivity("GetCountryCode");

    public static string GetVersion()
    {
        string v = Application.version;
        return string.IsNullOrEmpty(v) ? "1.0.0" : v;
    }

    public static string GetCombineDeviceID() => CallWithActivity("GetCombineDeviceId");

    /// <summary>The device seconds as text followed by part of a fresh GUID; at most 64 characters.</summary>
    public static string GenerateRandomDeviceID()
    {
        string guid = Guid.NewGuid().ToString("D");
        string seconds = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds.ToString(CultureInfo.CurrentCulture);
        if (seconds.Length >= 64) return seconds;
        int n = Random.Shared.Next(0, 64 - seconds.Length);
        return seconds + guid[..Math.Min(n, guid.Length)];
    }

    /// <summary>The batch nonce: the first 1 to 10 characters of a fresh GUID (the length argument is not used).</summary>
    public static string GenerateCheckCodeStr(int strLength)
    {
        _ = strLength;
        return Guid.NewGuid().ToString("D")[..Random.Shared.Next(1, 11)];
    }

    public static string GetPcCountryCode() => Unknown;

    public static string GetPCMemorySize() => $"{DeviceFacts.GraphicsMemoryMegabytes / 100}GB";

    /// <summary>The check of the free-form maps: at most <paramref name="keyValueMaxCount"/> entries of 32/64-bit integers, single-precision numbers or texts.</summary>
    public static void CheckDicValueIsNumOrStr(IDictionary<string, object?>? map, int keyValueMaxCount)
    {
        if (map == null || map.Count > keyValueMaxCount)
            throw new Exception(string.Format(CultureInfo.InvariantCulture, "json contain keyvalue count must less than {0}", keyValueMaxCount));
        foreach (var pair in map)
        {
            if (pair.Value is not (int or float or long or string))
                throw new Exception("assist dic value must int or float or long or string");
        }
    }

    private static string CallWithActivity(string method)
    {
        using var player = new AndroidJavaClass(JavaPlugins.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var plugin = new AndroidJavaClass(DevicePluginClass);
        return plugin.CallStatic<string>(method, activity) ?? "";
    }

    private static string OrUnknown(string? value) => string.IsNullOrEmpty(value) ? Unknown : value;
}
