namespace SaldriGames.Data;

/// <summary>Who plays, on which channel, platform and server, at which levels.</summary>
public class Account
{
    public enum PlatformType { iOS = 0, Android = 1, PCWeb = 2, MobileWeb = 3 }

    public string account = "";
    public string gameserver = "";
    public int level;
    public int customizeLevel1;
    public int customizeLevel2;
    public int customizeLevel3;
    public int customizeLevel4;
    public string account_type = "";
    public string platform = "";
    public string channel = "";

    public Account(string channelName, string platformName)
    {
        platform = platformName;
        channel = channelName;
    }

    public void SetAccountID(string id) => account = id;
    public void SetGameServer(string server) => gameserver = server;
    public void SetLevel(int value) => level = value;
    public void SetCustomizeLevel1(int value) => customizeLevel1 = value;
    public void SetCustomizeLevel2(int value) => customizeLevel2 = value;
    public void SetCustomizeLevel3(int value) => customizeLevel3 = value;
    public void SetCustomizeLevel4(int value) => customizeLevel4 = value;
    public void SetAccountType(string type) => account_type = type;
    public void SetChannel(string value) => channel = value;
    public void SetPlatform(string value) => platform = value;

    public string GetAccountId() => account;
    public string GetGameServer() => gameserver;
    public int GetLevel() => level;
    public int GetCustomizeLevel1() => customizeLevel1;
    public int GetCustomizeLevel2() => customizeLevel2;
    public int GetCustomizeLevel3() => customizeLevel3;
    public int GetCustomizeLevel4() => customizeLevel4;
    public string GetAccountType() => account_type;
    public string GetChannel() => channel;
    public string GetPlatform() => platform;
}

/// <summary>Device facts; each guarded read refuses a missing value and cuts a long one to its cap.</summary>
public class Device
{
    public string? deviceid;
    public string? model;
    public string? os;
    public string? ram;
    public string? cpu;
    public string? display;
    public string? region;

    public Device(string? deviceId, string? deviceModel, string? operatingSystem, string? resolution,
        string? memorySize, string? cpuName, string? countryCode)
    {
        deviceid = deviceId;
        model = deviceModel;
        os = operatingSystem;
        display = resolution;
        ram = memorySize;
        cpu = cpuName;
        region = countryCode;
    }

    public void SetRegion(string? regionName) => region = regionName;

    public string GetDeviceID() => Guarded(ref deviceid, "deviceid is null", 128);
    public string GetDeviceModel() => Guarded(ref model, "model is null", 32);
    public string GetOperatingSystem() => Guarded(ref os, "OperatingSystem is null", 64);
    public string GetResolusion() => Guarded(ref display, "ResolusionStr is null", 32);
    public string GetMemorySize() => Guarded(ref ram, "ramSizeStr is null", 16);
    public string GetCpu() => Guarded(ref cpu, "cpuName is null", 64);
    public string? GetRegion() => region;

    private static string Guarded(ref string? field, string missing, int cap)
    {
        if (string.IsNullOrEmpty(field)) throw new Exception(missing);
        if (field.Length > cap) field = field[..cap];
        return field;
    }
}

/// <summary>The game's version text and the SDK version of the wire format.</summary>
public class Version
{
    public const int CurrentSdkVersion = 3;

    public string? version;
    public int sdkVersion = CurrentSdkVersion;

    public Version(string? versionNumber) => version = versionNumber;

    public int GetCurrentSdkVersion() => CurrentSdkVersion;

    public string GetVersion()
    {
        if (string.IsNullOrEmpty(version)) throw new Exception("quarnVersion is null");
        if (version.Length > 32) throw new Exception("quarnVersion length out of 32");
        return version;
    }
}
