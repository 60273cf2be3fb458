namespace SaldriGames.Data;

/// <summary>
/// Builds the events: checks the arguments (first failure raises its fixed message), fills and
/// stamps the record and hands it to the upload manager. Also runs the heartbeat and the resume work.
/// </summary>
public sealed class EventManager
{
    private const int MaxAssistEntries = 50;

    private float m_HeartInterval = 30f;
    private float m_HeartCurrentTime;
    private bool m_WaitServerTime = true;
    private readonly WebRequestManager m_Uploader;

    public EventManager()
    {
        m_Uploader = WebRequestManager.Insatnce;
        m_Uploader.Init(PermanentDataManager.IsDev);
        m_Uploader.OnResume += OnResume;
        m_Uploader.OnUpdate += Update;
        m_Uploader.ServerTimeUpdate += OnServerTimeUpdate;
    }

    internal bool WaitServerTime => m_WaitServerTime;
    internal float HeartInterval { get => m_HeartInterval; set => m_HeartInterval = value; }

    private static PermanentDataManager Data => PermanentDataManager.Instance;

    private static void RequireInit()
    {
        if (!PermanentDataManager.IsInited) throw new Exception("please call init method at first");
    }

    private void Push(string tag, BaseEvent e) => m_Uploader.PushEvent(tag, e, Data.GetSdkVersion());

    public void Pause(bool pause) => m_Uploader.Pause = pause;

    public void Charge(string? orderId, string? itemID, double price, string? currencyType, string? paymentType)
    {
        RequireInit();
        if (string.IsNullOrEmpty(orderId)) throw new Exception("orderId is null");
        if (string.IsNullOrEmpty(itemID)) throw new Exception("itemID is null");
        if (price < 0) throw new Exception("quantity Not less than 0");
        var e = new ChargeEvent();
        Data.SetEventCommonData(e);
        e.amount = price;
        e.orderid = orderId;
        e.iapid = itemID;
        e.currency_type = currencyType;
        e.payment_type = paymentType;
        Push(Tag.CHARGE_TAG, e);
    }

    public void SetLevel(int level, string levelType)
    {
        RequireInit();
        if (level is < 0 or > 1000) throw new Exception("level out of range(0-1000)");
        Data.SetLevel(level, levelType);
        var e = new LevelEvent();
        Data.SetLevelEvent(e);
        e.level = level;
        e.level_type = levelType;
        Push(Tag.LEVEL_TAG, e);
    }

    public void Device()
    {
        RequireInit();
        var e = new DeviceEvent();
        Data.SetDeviceEvent(e);
        Push(Tag.DEVICE_TAG, e);
    }

    public void StartUp(string? conversionKey)
    {
        RequireInit();
        if (string.IsNullOrEmpty(conversionKey)) throw new Exception("conversionKey is null");
        var e = new StartUpEvent();
        Data.SetStartUpEvent(e);
        e.key = conversionKey;
        Push(Tag.STARTUP_TAG, e);
    }

    public void Token(long itemAmount, bool isIncrease, string? itemName, long alterQuantity, bool isFree)
    {
        RequireInit();
        if (alterQuantity < 0) throw new Exception("quantity Not less than 0");
        if (itemAmount < 0) throw new Exception("itemAmount Not less than 0");
        if (string.IsNullOrEmpty(itemName) || itemName.Length > 32) throw new Exception("productKey length out of 32, or productKey is null");
        var e = new TokenEvent();
        Data.SetEventCommonData(e);
        e.tokenid = Data.GenerateTokenId();
        e.key = "token";
        e.quantity = itemAmount;
        e.alter_key = itemName;
        e.alter_quantity = alterQuantity;
        e.free = isFree ? 1 : 0;
        e.operate = isIncrease ? "increase" : "decrease";
        Push(Tag.TOKEN_TAG, e);
    }

    public void Login(string? accountId, string? accountType, string? serverName, int level,
        int customizeLevel1, int customizeLevel2, int customizeLevel3, int customizeLevel4)
    {
        RequireInit();
        if (string.IsNullOrEmpty(accountId)) throw new Exception("accountId is null ");
        if (accountId.Length > 64) throw new Exception("accountId length out of 64");
        CheckLevel(level, "level");
        CheckLevel(customizeLevel1, "customizeLevel1");
        CheckLevel(customizeLevel2, "customizeLevel2");
        CheckLevel(customizeLevel3, "customizeLevel3");
        CheckLevel(customizeLevel4, "customizeLevel4");
        if (string.IsNullOrEmpty(accountType)) throw new Exception("accountType is null");
        if (string.IsNullOrEmpty(serverName)) throw new Exception("serverName is null");
        if (serverName.Length > 16) throw new Exception("serverName length out of 16");

        var data = Data;
        data.SetAccountID(accountId);
        data.SetLevel(level, PermanentDataManager.c_Level1);
        data.SetLevel(customizeLevel1, PermanentDataManager.c_Level2);
        data.SetLevel(customizeLevel2, PermanentDataManager.c_Level3);
        data.SetLevel(customizeLevel3, PermanentDataManager.c_Level4);
        data.SetLevel(customizeLevel4, PermanentDataManager.c_Level5);
        data.SetGameServer(serverName);
        data.SetAccountType(accountType);

        var e = new LoginEvent();
        data.SetEventCommonData(e);
        e.account = accountId;
        e.account_type = accountType;
        Push(Tag.LOGIN_TAG, e);
    }

    private static void CheckLevel(int value, string name)
    {
        if (value is < 0 or > 1000) throw new Exception(name + " out of range(0-1000)");
    }

    public void Event(string? eventId, IDictionary<string, object?>? eventAssist)
    {
        RequireInit();
        if (string.IsNullOrEmpty(eventId) || eventId.Length > 32) throw new Exception("eventId length out of 32, or eventId is null");
        SaldriDataUtils.CheckDicValueIsNumOrStr(eventAssist, MaxAssistEntries);
        var e = new CustomEvent();
        Data.SetEventCommonData(e);
        e.eventid = eventId;
        e.event_data = AsDictionary(eventAssist!);
        e.event_time = Data.GetMillisecond();
        Push(Tag.CUSTOM_EVENT_TAG, e);
    }

    public void Market(string? marketId, long quantity, bool isIncrease, string? productKey, long productCount, bool isFree)
    {
        RequireInit();
        if (string.IsNullOrEmpty(marketId) || marketId.Length > 32) throw new Exception("marketId length out of 32, or marketId is null");
        if (quantity < 0) throw new Exception("quantity Not less than 0");
        if (string.IsNullOrEmpty(productKey) || productKey.Length > 32) throw new Exception("productKey length out of 32, or productKey is null");
        if (productCount < 0) throw new Exception("productCount Not less than 0");
        if (string.Equals(productKey, marketId, StringComparison.Ordinal)) throw new Exception("productKey can not equal marketId");
        var e = new MarketEvent
        {
            marketid = marketId,
            quantity = quantity,
            alter_key = productKey,
            alter_quantity = productCount,
            free = isFree ? 1 : 0,
            operate = isIncrease ? "increase" : "decrease",
        };
        Data.SetEventCommonData(e);
        Push(Tag.MARKET_TAG, e);
    }

    public void Mission(string? taskId, string? taskProcess, string? reason)
    {
        RequireInit();
        if (string.IsNullOrEmpty(taskId) || taskId.Length > 32) throw new Exception("taskId length out of 32, or taskId is null");
        if (reason == null) throw new Exception("reason can not be null, can be empty");
        if (reason.Length > 32) throw new Exception("reason length out of 32");
        if (taskProcess is not ("begin" or "success" or "fail")) throw new Exception("taskProcess must is begin or success or fail");
        var e = new MissionEvent
        {
            operate = taskProcess,
            reason = reason,
            missionid = taskId,
            sequence = Data.GetSequenceID(),
        };
        Data.SetEventCommonData(e);
        Push(Tag.MISSION_TAG, e);
    }

    public void MissionProcess(string? taskId, IDictionary<string, object?>? taskAssist)
    {
        RequireInit();
        if (taskId == null) throw new Exception("taskId is null");
        if (taskId.Length > 32) throw new Exception("taskId length out of 32");
        SaldriDataUtils.CheckDicValueIsNumOrStr(taskAssist, MaxAssistEntries);
        var e = new MissionProcessEvent { missionid = taskId, mission_data = AsDictionary(taskAssist!) };
        Data.SetEventCommonData(e);
        Push(Tag.PROCESS_TAG, e);
    }

    public void HeartBeat()
    {
        var e = new CommonEvent();
        Data.SetEventCommonData(e);
        Push(Tag.TICK_TAG, e);
    }

    private static Dictionary<string, object?> AsDictionary(IDictionary<string, object?> map)
        => map as Dictionary<string, object?> ?? new Dictionary<string, object?>(map);

    /// <summary>The heartbeat: once the server time is known, one "tick" every 30 s of unscaled frame time.</summary>
    private void Update()
    {
        if (m_WaitServerTime) return;
        if (m_HeartCurrentTime < m_HeartInterval)
        {
            m_HeartCurrentTime += Engine.Time.unscaledDeltaTime;
            return;
        }
        // Reset first: a tick that cannot be stamped fails once per interval, not every frame (which
        // would end every frame's upload and request work).
        m_HeartCurrentTime = 0;
        HeartBeat();
    }

    private void OnServerTimeUpdate() => m_WaitServerTime = false;

    /// <summary>Focus came back: re-announce the device and the login of a known account, then tick.</summary>
    private void OnResume()
    {
        var data = Data;
        if (data.GetPlatform() == nameof(Account.PlatformType.PCWeb) || m_WaitServerTime) return;
        if (!string.IsNullOrEmpty(data.GetAccountID()))
        {
            Device();
            Login(data.GetAccountID(), data.GetAcctounType(), data.GetServerName(),
                data.GetLevel(PermanentDataManager.c_Level1), data.GetLevel(PermanentDataManager.c_Level2),
                data.GetLevel(PermanentDataManager.c_Level3), data.GetLevel(PermanentDataManager.c_Level4),
                data.GetLevel(PermanentDataManager.c_Level5));
        }
        HeartBeat();
    }
}
