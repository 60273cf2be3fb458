namespace SaldriGames.Data;

/// <summary>
/// The one holder of what every event is stamped from: key and secret, the account, device and
/// version records, the server clock offset and the sequence counter.
/// </summary>
public sealed class PermanentDataManager
{
    public const string c_Level1 = "level1";
    public const string c_Level2 = "level2";
    public const string c_Level3 = "level3";
    public const string c_Level4 = "level4";
    public const string c_Level5 = "level5";

    private static PermanentDataManager? s_Instance;

    /// <summary>The device clock; tests replace it to pin the time.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    private Account? m_AccountInfo;
    private Device? m_DeviceInfo;
    private Version? m_Version;
    private string m_AppKey = "";
    private string m_AppSecret = "";
    private long m_TimeStampDiff;
    private int m_SumID;
    private bool m_IsDev = true;
    private bool m_IsInited;

    public static PermanentDataManager Instance => s_Instance ??= new PermanentDataManager();

    /// <summary>Drops the holder (process state of a run); the next use starts afresh.</summary>
    internal static void ResetInstance() => s_Instance = null;

    public static bool IsInited => s_Instance?.m_IsInited ?? false;
    public static bool IsDev => Instance.m_IsDev;

    internal Account Account => m_AccountInfo ?? throw NotInited();
    internal Device DeviceInfo => m_DeviceInfo ?? throw NotInited();
    internal Version VersionInfo => m_Version ?? throw NotInited();

    /// <summary>
    /// Checks the start arguments and sets the holder up. With <paramref name="keepAccount"/> an
    /// account from an earlier start keeps its id, type, server and levels and only takes the new
    /// channel and platform.
    /// </summary>
    public void Init(string? appKey, string? appSecret, string? channel, string? platform, bool isDev, bool keepAccount = false)
    {
        if (string.IsNullOrEmpty(appKey)) throw new Exception("appid is null");
        if (string.IsNullOrEmpty(appSecret)) throw new Exception("appSecret is null");
        if (string.IsNullOrEmpty(channel)) throw new Exception("channel is null");
        if (channel.Length > 16) throw new Exception("channel length must less than 16 ");
        if (string.IsNullOrEmpty(platform)) throw new Exception("platform is null");
        if (platform.Length > 16) throw new Exception("platform length must less than 16");

        // Gather everything that can fail before anything is changed.
        TelemetryPlugins.EnsureRegistered();
        var version = new Version(SaldriDataUtils.GetVersion());
        var device = new Device(SaldriDataUtils.GetDeviceID(), SaldriDataUtils.GetDeviceModel(),
            SaldriDataUtils.GetOpreatingSystem(), SaldriDataUtils.GetResolution(),
            SaldriDataUtils.GetAndroidMemorySize(), SaldriDataUtils.GetCpuName(), SaldriDataUtils.GetCountryCode());

        m_IsInited = true;
        m_IsDev = isDev;
        m_Version = version;
        if (keepAccount && m_AccountInfo != null)
        {
            m_AccountInfo.SetChannel(channel);
            m_AccountInfo.SetPlatform(platform);
        }
        else
        {
            m_AccountInfo = new Account(channel, platform);
        }
        m_DeviceInfo = device;
        m_AppKey = appKey;
        m_AppSecret = appSecret;
    }

    public void SetAppInfo(string appID, string appSecret)
    {
        m_AppKey = appID;
        m_AppSecret = appSecret;
    }

    public string GetAppKey() => m_AppKey;
    public string GetAppSecret() => m_AppSecret;
    public string GetVersion() => VersionInfo.GetVersion();
    public int GetSdkVersion() => Version.CurrentSdkVersion;
    public string GetDeviceId() => DeviceInfo.GetDeviceID();
    public string? GetRegion() => DeviceInfo.GetRegion();
    public void SetCountryCode(string region) => DeviceInfo.SetRegion(region);

    public void SetAccountID(string id) => Account.SetAccountID(id);
    public void SetPlatform(string platform) => Account.SetPlatform(platform);
    public void SetChannel(string channel) => Account.SetChannel(channel);
    public void SetGameServer(string server) => Account.SetGameServer(server);
    public void SetAccountType(string type) => Account.SetAccountType(type);
    public string GetAccountID() => Account.GetAccountId();
    public string GetPlatform() => Account.GetPlatform();
    public string GetChannel() => Account.GetChannel();
    public string GetServerName() => Account.GetGameServer();
    public string GetAcctounType() => Account.GetAccountType();

    /// <summary>Stores a level into the slot named "level1" .. "level5"; other names are ignored.</summary>
    public void SetLevel(int level, string levelType)
    {
        var a = Account;
        switch (levelType)
        {
            case c_Level1: a.SetLevel(level); break;
            case c_Level2: a.SetCustomizeLevel1(level); break;
            case c_Level3: a.SetCustomizeLevel2(level); break;
            case c_Level4: a.SetCustomizeLevel3(level); break;
            case c_Level5: a.SetCustomizeLevel4(level); break;
        }
    }

    public int GetLevel(string levelType)
    {
        var a = Account;
        return levelType switch
        {
            c_Level1 => a.GetLevel(),
            c_Level2 => a.GetCustomizeLevel1(),
            c_Level3 => a.GetCustomizeLevel2(),
            c_Level4 => a.GetCustomizeLevel3(),
            c_Level5 => a.GetCustomizeLevel4(),
            _ => 0,
        };
    }

    public int GetSequenceID() => m_SumID++;

    // Clocks: whole seconds, rounded half to even, since 1970 UTC.
    private static double DeviceSeconds() => (UtcNow() - DateTime.UnixEpoch).TotalSeconds;

    public long GetLocalTime() => (long)Math.Round(DeviceSeconds());
    public long GetMillisecond() => (long)(UtcNow() - DateTime.UnixEpoch).TotalMilliseconds;
    public void SetTimeStamp(long timeStamp) => m_TimeStampDiff = (long)Math.Round(timeStamp - DeviceSeconds());
    public long GetCurrentTime() => (long)Math.Round(DeviceSeconds() + m_TimeStampDiff);
    public long GetServerTimeDiff() => m_TimeStampDiff;

    /// <summary>"seconds_account_ten hex digits of a fresh GUID", cut to 64 characters.</summary>
    public string GenerateTokenId()
    {
        string id = $"{GetLocalTime()}_{GetAccountID()}_{Guid.NewGuid().ToString("D").Substring(25, 10)}";
        return id.Length > 64 ? id[..64] : id;
    }

    public void SetEventCommonData(CommonEvent e)
    {
        StampBase(e);
        var a = Account;
        e.account = a.GetAccountId();
        e.gameserver = a.GetGameServer();
        e.level1 = GetLevel(c_Level1);
        e.level2 = GetLevel(c_Level2);
        e.level3 = GetLevel(c_Level3);
        e.level4 = GetLevel(c_Level4);
        e.level5 = GetLevel(c_Level5);
        e.region = GetRegion();
        e.deviceid = GetDeviceId();
    }

    public void SetDeviceEvent(DeviceEvent e)
    {
        StampBase(e);
        var d = DeviceInfo;
        e.deviceid = d.GetDeviceID();
        e.model = d.GetDeviceModel();
        e.os = d.GetOperatingSystem();
        e.display = d.GetResolusion();
        e.ram = d.GetMemorySize();
        e.cpu = d.GetCpu();
        e.region = d.GetRegion();
    }

    public void SetStartUpEvent(StartUpEvent e)
    {
        StampBase(e);
        var d = DeviceInfo;
        e.deviceid = d.GetDeviceID();
        e.region = d.GetRegion();
        e.model = d.GetDeviceModel();
        e.os = d.GetOperatingSystem();
        e.event_time = GetMillisecond();
        e.sequence = GetSequenceID();
    }

    public void SetLevelEvent(LevelEvent e)
    {
        StampBase(e);
        var a = Account;
        e.account = a.GetAccountId();
        e.gameserver = a.GetGameServer();
        e.region = GetRegion();
        e.deviceid = GetDeviceId();
        e.level = GetLevel(c_Level1);
    }

    /// <summary>What every event carries: the device-clock time, the account's platform and channel, the version.</summary>
    private void StampBase(BaseEvent e)
    {
        e.timestamp = GetLocalTime();
        e.platform = Account.GetPlatform();
        e.channel = Account.GetChannel();
        e.version = GetVersion();
    }

    private static Exception NotInited() => new("please call init method at first");
}
