using System.Globalization;
using System.Text.Json;
using Engine;

namespace SaldriGames.Data;

/// <summary>
/// The telemetry engine component, on the persistent scene object "WebRequestManager": owns the queue,
/// learns the server clock, uploads a sealed batch per SDK version every 10 s, writes the stored queue
/// at the end of every frame that changed it and drives every timer of the library from its per-frame callback (unscaled time).
/// </summary>
public sealed class WebRequestManager : Behaviour
{
    public const string ObjectName = "WebRequestManager";
    public const string ProductionUrlKey = "telemetry.productionUrl";
    public const string DevelopmentUrlKey = "telemetry.developmentUrl";
    public const string DefaultProductionUrl = "https://collect.saldrigames.example";
    public const string DefaultDevelopmentUrl = "https://collect-dev.saldrigames.example:6011";
    public const string c_LogPath = "/v3/{0}/log";
    public const string c_TimePath = "/v3/{0}/time?sdk_version={1}";
    /// <summary>Most characters of a failed upload's answer written to the log (its length is written too).</summary>
    public const int LoggedAnswerChars = 512;
    /// <summary>Where a failed write of the stored queue is reported (its log lines start with it).</summary>
    internal const string StoreFailurePlace = "telemetry store: the queue could not be written";

    private static WebRequestManager? m_Insatnce;
    private static bool s_ExitHookInstalled;

    /// <summary>Replaces the device's reachability report (tests run on machines without a network).</summary>
    internal static Func<bool>? NetConnectedOverride;

    static WebRequestManager() => TelemetryRuntime.EnsureHooked();

    private int m_RetryCount = 2;
    private float m_RetryInterval = 30f;
    private Action? m_OnResume, m_OnBackground, m_OnExit, m_OnUpdate, m_ServerTimeUpdate;
    private bool m_IsDev;
    private float m_SendEventInterval = 10f;
    private float m_RequestServerTimeInterval = 60f;
    private bool m_Pause;
    private int m_AgentCount = 5;
    private float m_SendWaitingTime;
    private float m_RequestTimeWaitingTime;
    private bool m_WaitServerTimeRequest;
    private SendDataManager? m_SenderManager;

    // One time request and one upload per version at a time, so nothing piles up while the service is down.
    private bool m_TimeRequestInFlight;
    private readonly HashSet<int> m_UploadsInFlight = [];
    private bool m_AgentsCreated;
    private EngineHost? m_FrameEndHost;

    /// <summary>The one manager; creates its persistent scene object on first use.</summary>
    public static WebRequestManager Insatnce
    {
        get
        {
            if (m_Insatnce == null || m_Insatnce.IsDestroyed)
            {
                var go = new GameObject(ObjectName);
                GameObject.DontDestroyOnLoad(go);
                m_Insatnce = go.AddComponent<WebRequestManager>();
            }
            return m_Insatnce;
        }
    }

    internal static WebRequestManager? Existing => m_Insatnce;

    /// <summary>Forgets the manager of a world that has been thrown away.</summary>
    internal static void ResetInstance() => m_Insatnce = null;

    public event Action OnResume { add => m_OnResume += value; remove => m_OnResume -= value; }
    public event Action OnBackground { add => m_OnBackground += value; remove => m_OnBackground -= value; }
    public event Action OnExit { add => m_OnExit += value; remove => m_OnExit -= value; }
    public event Action OnUpdate { add => m_OnUpdate += value; remove => m_OnUpdate -= value; }
    public event Action ServerTimeUpdate { add => m_ServerTimeUpdate += value; remove => m_ServerTimeUpdate -= value; }

    public int RetryCount { get => m_RetryCount; set => m_RetryCount = value; }
    public float RetryInterval { get => m_RetryInterval; set => m_RetryInterval = value; }
    public float SendEventInterval { get => m_SendEventInterval; set => m_SendEventInterval = value; }
    public float RequestServerTimeInterval { get => m_RequestServerTimeInterval; set => m_RequestServerTimeInterval = value; }
    public bool Pause { get => m_Pause; set => m_Pause = value; }
    public int AgentCount { get => m_AgentCount; set => m_AgentCount = value; }
    public bool isDev => m_IsDev;
    public bool WaitingForServerTime => m_WaitServerTimeRequest;
    public SendDataManager? Queue => m_SenderManager;

    /// <summary>The upload address format of the chosen endpoint ({0} the application key).</summary>
    public string LogURL => EndpointBase() + c_LogPath;
    /// <summary>The server-time address format of the chosen endpoint ({0} the key, {1} the SDK version).</summary>
    public string TimeURL => EndpointBase() + c_TimePath;

    public bool NetConnected => NetConnectedOverride?.Invoke() ?? Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The configured endpoint (or the placeholder default); a bad value is a <see cref="ConfigException"/> naming its key.</summary>
    private string EndpointBase()
    {
        string key = m_IsDev ? DevelopmentUrlKey : ProductionUrlKey;
        var uri = Config.GetUrl(key);
        return uri == null ? (m_IsDev ? DefaultDevelopmentUrl : DefaultProductionUrl) : uri.AbsoluteUri.TrimEnd('/');
    }

    /// <summary>An address from a format, or null (logged) when the configured endpoint is unusable.</summary>
    private string? Address(Func<string> format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format(), args);
        }
        catch (ConfigException e)
        {
            Debug.LogError("telemetry: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Creates the queue (loading the stored events), the agents and sends the first time request.
    /// Called again after a successful start, it keeps the queue and the agents, takes the new
    /// endpoint choice and asks for the time unless a time request is still pending.
    /// </summary>
    public void Init(bool isDev)
    {
        m_IsDev = isDev;
        if (m_AgentsCreated && m_SenderManager != null)
        {
            RequestServerTime();
            return;
        }
        m_SenderManager = new SendDataManager();
        m_SenderManager.Init();
        var pool = QuarnWebRequestComponent.Instance;
        for (int i = 0; i < m_AgentCount; i++)
            pool.AddAgent(new WebRequestAgent(m_RetryCount, m_RetryInterval, OnRequestSuccess, OnRequestFail));
        m_AgentsCreated = true;
        WriteQueueAtFrameEnd();
        InstallExitHook();
        RequestServerTime();
    }

    /// <summary>Queues the event unless telemetry is paused.</summary>
    public void PushEvent(string tag, BaseEvent e, int sdkVersion)
    {
        if (m_Pause || m_SenderManager == null) return;
        m_SenderManager.PushEvent(tag, e, sdkVersion);
    }

    public void RequestServerTime()
    {
        m_WaitServerTimeRequest = true;
        if (m_TimeRequestInFlight) return;
        var data = PermanentDataManager.Instance;
        string? url = Address(() => TimeURL, Uri.EscapeDataString(data.GetAppKey()), data.GetSdkVersion());
        if (url == null) return; // the 60-second timer asks again
        m_TimeRequestInFlight = true;
        QuarnWebRequestComponent.Instance.GetRequest(url, null, new WebRequestTimeCallBackArg { m_URL = url });
    }

    /// <summary>Seals and posts one batch per SDK version that has events and no upload pending.</summary>
    public void SendEvent()
    {
        if (m_Pause || m_WaitServerTimeRequest || !NetConnected || m_SenderManager == null) return;
        var data = PermanentDataManager.Instance;
        string appKey = data.GetAppKey();
        string appSecret = data.GetAppSecret();
        long timestamp = data.GetCurrentTime();
        long diff = data.GetServerTimeDiff();
        var removeInfos = new Dictionary<int, SendDataRemoveInfo>();
        var batch = m_SenderManager.GetSendEvents(diff, removeInfos, m_UploadsInFlight);
        if (batch.Count == 0) return;

        string? url = Address(() => LogURL, Uri.EscapeDataString(appKey));
        if (url == null) return;
        var failed = new List<int>();
        foreach (var (version, events) in batch)
        {
            var info = removeInfos[version];
            byte[]? body;
            failed.Clear();
            try
            {
                body = UploadBody.Build(appKey, appSecret, timestamp, SaldriDataUtils.GenerateCheckCodeStr(10), version, events, failed);
            }
            catch (Exception e)
            {
                // Not tied to one event: keep everything queued for the next round.
                Debug.LogError("telemetry upload: the batch could not be sealed: " + e.Message);
                continue;
            }
            if (failed.Count > 0) DropUnwritable(info, failed);
            if (body == null) continue;
            m_UploadsInFlight.Add(version);
            QuarnWebRequestComponent.Instance.PostRequest(url, body,
                new Dictionary<string, string> { ["Content-Type"] = "application/json" },
                new WebRequestCallBackArg { m_URL = url, m_AppKey = appKey, m_AppSecret = appSecret, m_SdkVersion = version, m_RemoveInfos = info });
        }
    }

    private void DropUnwritable(SendDataRemoveInfo info, List<int> failedIndexes)
    {
        var items = failedIndexes.Select(i => info.m_PreSendData[i]).ToList();
        m_SenderManager!.Remove(items);
        string byTag = string.Join(", ", items.GroupBy(i => i.tag).Select(g => $"{g.Key}: {g.Count()}"));
        Debug.LogError($"telemetry upload: dropped {items.Count} events that could not be written as JSON ({byTag})");
    }

    private void OnRequestSuccess(ITaskAgent<QuarnWebRequestTask> agent)
    {
        if (agent.Task?.UserData is WebRequestCallBackArg upload) OnUploadSuccess(upload);
        else OnTimeSuccess((WebRequestAgent)agent);
    }

    private void OnRequestFail(ITaskAgent<QuarnWebRequestTask> agent)
    {
        if (agent.Task?.UserData is WebRequestCallBackArg upload) OnUploadFail((WebRequestAgent)agent, upload);
        else OnTimeFail();
    }

    private void OnTimeSuccess(WebRequestAgent agent)
    {
        m_TimeRequestInFlight = false;
        m_WaitServerTimeRequest = false;
        if (!TryReadServerTimestamp(agent.Request, out long serverTime))
            throw new FormatException("the server time answer has no \"data\".\"timestamp\"");
        PermanentDataManager.Instance.SetTimeStamp(serverTime);
        SendEvent();
        m_ServerTimeUpdate?.Invoke();
    }

    private void OnTimeFail()
    {
        m_TimeRequestInFlight = false;
        Debug.LogError("request server time fail");
    }

    private void OnUploadSuccess(WebRequestCallBackArg arg)
    {
        m_UploadsInFlight.Remove(arg.m_SdkVersion);
        if (m_SenderManager == null) return;
        m_SenderManager.RemoveSendedData(arg.m_RemoveInfos);
        SaveQueue();
    }

    private void OnUploadFail(WebRequestAgent agent, WebRequestCallBackArg arg)
    {
        m_UploadsInFlight.Remove(arg.m_SdkVersion);
        var request = agent.Request;
        var body = request?.downloadHandler?.data;
        Debug.LogError(body is { Length: > 0 } ? AnswerForLog(body) : $"telemetry upload failed: {request?.error ?? "no answer"}");
        if (request == null || request.isNetworkError || request.isHttpError) return;
        if (!WebRequestAgent.TryReadCode(request, out int code) || code != (int)WebResponseCode.TimestampExpire) return;
        if (!TryReadServerTimestamp(request, out long serverTime)) return;
        PermanentDataManager.Instance.SetTimeStamp(serverTime);
        m_ServerTimeUpdate?.Invoke();
    }

    /// <summary>
    /// The answer's text, or, when it is longer than <see cref="LoggedAnswerChars"/> characters, its start and its
    /// length: a collector answering megabytes on every attempt must not fill the log.
    /// </summary>
    internal static string AnswerForLog(byte[] body)
    {
        // Four bytes at most per character: this many bytes hold the characters kept, and no more need decoding.
        int take = Math.Min(body.Length, (LoggedAnswerChars + 1) * 4);
        string text = System.Text.Encoding.UTF8.GetString(body, 0, take);
        if (take == body.Length && text.Length <= LoggedAnswerChars) return text;
        int keep = Math.Min(LoggedAnswerChars, text.Length);
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        return $"{text[..keep]}... (answer of {body.Length} bytes)";
    }

    /// <summary>Reads "data"."timestamp" (64-bit seconds) from a JSON answer.</summary>
    private static bool TryReadServerTimestamp(EngineWebRequest? request, out long timestamp)
    {
        timestamp = 0;
        var body = request?.downloadHandler?.data;
        if (body == null || body.Length == 0) return false;
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object
                && d.TryGetProperty("timestamp", out var t) && t.ValueKind == JsonValueKind.Number
                && t.TryGetInt64(out timestamp);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        try
        {
            m_OnUpdate?.Invoke();

            if (m_SendWaitingTime < m_SendEventInterval) m_SendWaitingTime += dt;
            else
            {
                m_SendWaitingTime = 0;
                SendEvent();
            }

            if (m_WaitServerTimeRequest)
            {
                if (m_RequestTimeWaitingTime < m_RequestServerTimeInterval) m_RequestTimeWaitingTime += dt;
                else
                {
                    m_RequestTimeWaitingTime = 0;
                    RequestServerTime();
                }
            }

            QuarnWebRequestComponent.Instance.Update();
        }
        catch (Exception e)
        {
            // Ends this frame's work; the timers go on next frame.
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// An event is in the store by the end of the frame that queued it, so a crash loses none: at the end of
    /// every frame that changed the queue, the queue is written.
    /// </summary>
    private void WriteQueueAtFrameEnd()
    {
        var host = EngineHost.Current;
        if (host == null || host == m_FrameEndHost) return;
        if (m_FrameEndHost != null) m_FrameEndHost.FrameEnded -= SaveQueueIfChanged;
        m_FrameEndHost = host;
        host.FrameEnded += SaveQueueIfChanged;
    }

    private void SaveQueueIfChanged()
    {
        if (m_SenderManager is { IsDirty: true }) SaveQueue();
    }

    protected override void OnDestroy()
    {
        if (m_FrameEndHost != null) m_FrameEndHost.FrameEnded -= SaveQueueIfChanged;
        m_FrameEndHost = null;
    }

    protected override void OnApplicationFocus(bool focus)
    {
        try
        {
            if (!focus)
            {
                m_OnBackground?.Invoke();
                SaveQueue();
                return;
            }
            m_OnResume?.Invoke();
            if (NetConnected && !m_WaitServerTimeRequest) SendEvent();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    protected override void OnApplicationQuit()
    {
        try { m_OnExit?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        SaveQueue();
    }

    private void SaveQueue()
    {
        if (m_SenderManager == null) return;
        try
        {
            m_SenderManager.SaveCache();
        }
        catch (Exception e)
        {
            // A store that cannot be written (a full disk) fails again at the end of every frame that queues an
            // event: the first failure is written in full, its repeats are counted.
            RepeatedErrors.Report(StoreFailurePlace, e, withStack: false);
        }
    }

    private static void InstallExitHook()
    {
        if (s_ExitHookInstalled) return;
        s_ExitHookInstalled = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (m_Insatnce?.m_SenderManager is { IsDirty: true } queue) queue.SaveCache();
            }
            catch (Exception)
            {
                // The process is ending; there is nobody left to tell.
            }
        };
    }
}
