namespace SaldriGames.Data;

/// <summary>
/// The telemetry facade the scripts call (as CS.SaldriGames.Data.SaldriData). Every failure is an
/// exception with a fixed English message that reaches the calling script unchanged.
/// </summary>
public static class SaldriData
{
    public const string EventGlobal = "G_SaldriSdkEvent";
    public const string MissionProcessGlobal = "G_SaldriSdkMissionProcess";

    private static EventManager? m_EventManager;

    static SaldriData() => TelemetryRuntime.EnsureHooked();

    /// <summary>Reads a script global table as a text-keyed map (null when there is none).</summary>
    internal static Func<string, IDictionary<string, object?>?> GlobalMapReader = LuaGlobalMaps.Read;

    internal static EventManager? Manager => m_EventManager;

    private static EventManager Events => m_EventManager ?? throw new Exception("please call init method at first");

    /// <summary>
    /// Starts telemetry. A later call checks its arguments the same way and then takes the new key,
    /// secret, channel, platform and endpoint choice, keeping the queue, the account and the agents.
    /// </summary>
    public static void Init(string appKey, string appSecret, string channel, string platform, bool isDev)
    {
        if (m_EventManager == null)
        {
            PermanentDataManager.Instance.Init(appKey, appSecret, channel, platform, isDev);
            m_EventManager = new EventManager();
        }
        else
        {
            PermanentDataManager.Instance.Init(appKey, appSecret, channel, platform, isDev, keepAccount: true);
            WebRequestManager.Insatnce.Init(isDev);
        }
    }

    public static void Login(string accountId, string accountType, string serverName, int level,
        int customizeLevel1, int customizeLevel2, int customizeLevel3, int customizeLevel4)
        => Events.Login(accountId, accountType, serverName, level, customizeLevel1, customizeLevel2, customizeLevel3, customizeLevel4);

    public static void Charge(string orderId, string itemID, double price, string currencyType, string paymentType)
        => Events.Charge(orderId, itemID, price, currencyType, paymentType);

    public static void StartUp(string conversionKey) => Events.StartUp(conversionKey);

    /// <summary>The first number becomes the event's quantity, the second its alter_quantity.</summary>
    public static void Token(long quantity, bool isIncrease, string itemName, long itemAmount, bool isFree)
        => Events.Token(quantity, isIncrease, itemName, itemAmount, isFree);

    public static void Device() => Events.Device();

    public static void SetLevel(int level) => Events.SetLevel(level, PermanentDataManager.c_Level1);
    public static void SetCustomizeLevel1(int level) => Events.SetLevel(level, PermanentDataManager.c_Level2);
    public static void SetCustomizeLevel2(int level) => Events.SetLevel(level, PermanentDataManager.c_Level3);
    public static void SetCustomizeLevel3(int level) => Events.SetLevel(level, PermanentDataManager.c_Level4);
    public static void SetCustomizeLevel4(int level) => Events.SetLevel(level, PermanentDataManager.c_Level5);

    /// <summary>Custom event; the map comes from the script global "G_SaldriSdkEvent", not from the argument.</summary>
    public static void Event(string eventId, Dictionary<string, object>? eventAssistDic)
    {
        var events = Events;
        events.Event(eventId, GlobalMapReader(EventGlobal));
    }

    public static void Market(string marketId, long quantity, bool isIncrease, string productKey, long productCount, bool isFree)
        => Events.Market(marketId, quantity, isIncrease, productKey, productCount, isFree);

    public static void Mission(string taskId, string taskProcess, string reason) => Events.Mission(taskId, taskProcess, reason);

    /// <summary>Mission progress; the map comes from the script global "G_SaldriSdkMissionProcess", not from the argument.</summary>
    public static void MissionProcess(string taskId, Dictionary<string, object>? taskAssist)
    {
        var events = Events;
        events.MissionProcess(taskId, GlobalMapReader(MissionProcessGlobal));
    }

    /// <summary>While paused, finished events are dropped and nothing is uploaded; works before Init.</summary>
    public static void Pause(bool pause) => WebRequestManager.Insatnce.Pause = pause;

    /// <summary>Forgets every piece of process state (the world it lived in has been thrown away).</summary>
    internal static void ResetProcessState()
    {
        m_EventManager = null;
        PermanentDataManager.ResetInstance();
        WebRequestManager.ResetInstance();
        QuarnWebRequestComponent.ResetInstance();
    }
}

/// <summary>The channel facade's start step: telemetry starts only when key, secret and channel are all set.</summary>
public static class TelemetryStartHook
{
    public const string AppKeyKey = "telemetry.appKey";
    public const string AppSecretKey = "telemetry.appSecret";
    public const string ChannelKey = "telemetry.channel";

    /// <summary>Init with platform "Android" and production, then a device event; false when skipped.</summary>
    public static bool Start(string? appKey, string? appSecret, string? channel)
    {
        if (string.IsNullOrEmpty(appKey) || string.IsNullOrEmpty(appSecret) || string.IsNullOrEmpty(channel)) return false;
        SaldriData.Init(appKey, appSecret, channel, "Android", false);
        SaldriData.Device();
        return true;
    }

    /// <summary><see cref="Start"/> with the configuration's telemetry.appKey, telemetry.appSecret and telemetry.channel.</summary>
    public static bool StartFromConfig()
        => Start(Engine.Config.Get(AppKeyKey), Engine.Config.Get(AppSecretKey), Engine.Config.Get(ChannelKey));
}
