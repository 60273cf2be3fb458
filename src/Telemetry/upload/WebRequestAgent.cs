using Engine;

namespace SaldriGames.Data;

public enum WebRequestStatus { Start = 0, Retry = 1, Finish = 2 }

/// <summary>
/// Sends one task at a time with the engine's web request, watches it from frame to frame, retries
/// failed attempts after a pause and reports the outcome. Nothing that goes wrong while an answer is
/// handled can leave the agent stuck: an unreadable answer is a failed attempt, and a failing
/// callback is logged and still finishes the task.
/// </summary>
public sealed class WebRequestAgent : ITaskAgent<QuarnWebRequestTask>
{
    private readonly int m_RetryCount;
    private int m_CurrntRetryCount;
    private EngineWebRequest? m_Request;
    private float m_WaitTime;
    private readonly float m_TimeInterval;
    private WebRequestStatus m_Status;
    private Action<ITaskAgent<QuarnWebRequestTask>>? m_SuccessCallBack;
    private Action<ITaskAgent<QuarnWebRequestTask>>? m_FailCallBack;
    private QuarnWebRequestTask? m_Task;

    public WebRequestAgent(int retryCount, float waitTimeInterval,
        Action<ITaskAgent<QuarnWebRequestTask>>? successCallBack, Action<ITaskAgent<QuarnWebRequestTask>>? failCallBack)
    {
        m_RetryCount = retryCount;
        m_TimeInterval = waitTimeInterval;
        m_SuccessCallBack = successCallBack;
        m_FailCallBack = failCallBack;
        m_WaitTime = 0;
        m_CurrntRetryCount = 0;
        m_Status = WebRequestStatus.Start;
    }

    public QuarnWebRequestTask? Task => m_Task;
    public Action<ITaskAgent<QuarnWebRequestTask>>? SuccessCallBack { get => m_SuccessCallBack; set => m_SuccessCallBack = value; }
    public Action<ITaskAgent<QuarnWebRequestTask>>? FailCallBack { get => m_FailCallBack; set => m_FailCallBack = value; }
    public WebRequestStatus Status => m_Status;
    /// <summary>The request in flight or just finished; the callbacks read the answer from it.</summary>
    public EngineWebRequest? Request => m_Request;
    /// <summary>Failed attempts counted for the current task.</summary>
    public int FailedAttempts => m_CurrntRetryCount;

    public void Init() { }

    public void Start(QuarnWebRequestTask task)
    {
        m_Task = task;
        try
        {
            Send();
        }
        catch (Exception e)
        {
            // A request that cannot even be made is a failed attempt; the pool still holds the agent.
            Debug.LogException(e);
            FailedAttempt();
        }
    }

    private void Send()
    {
        m_Status = WebRequestStatus.Start;
        var task = m_Task!;
        var request = new EngineWebRequest(task.URL, task.RequestType)
        {
            uploadHandler = task.PostData != null ? new UploadHandlerRaw(task.PostData) : null,
            downloadHandler = new DownloadHandlerBuffer(),
        };
        if (task.Header != null)
            foreach (var (name, value) in task.Header) request.SetRequestHeader(name, value);
        m_Request = request;
        request.SendWebRequest();
    }

    public void Update()
    {
        if (m_Task == null || m_Task.IsDone) return;
        try
        {
            Step();
        }
        catch (Exception e)
        {
            // Anything else that fails while the answer is handled is one failed attempt.
            Debug.LogException(e);
            if (!m_Task.IsDone) FailedAttempt();
        }
    }

    private void Step()
    {
        if (m_Status == WebRequestStatus.Retry)
        {
            if (m_WaitTime > m_TimeInterval)
            {
                m_Status = WebRequestStatus.Start;
                m_WaitTime = 0;
                Send();
            }
            else
            {
                m_WaitTime += Time.unscaledDeltaTime;
            }
            return;
        }
        var request = m_Request;
        if (request == null || !request.isDone) return;
        if (request.isNetworkError || request.isHttpError)
        {
            FailedAttempt();
            return;
        }
        if (!TryReadCode(request, out int code))
        {
            FailedAttempt();
            return;
        }
        switch (code)
        {
            case (int)WebResponseCode.Success or (int)WebResponseCode.AppUnregister or (int)WebResponseCode.VersionTooLow:
                Finish(m_SuccessCallBack);
                break;
            case (int)WebResponseCode.TimestampExpire:
                Finish(m_FailCallBack);
                break;
            default:
                FailedAttempt();
                break;
        }
    }

    /// <summary>Reads the integer "code" of a JSON object answer; false for anything else.</summary>
    internal static bool TryReadCode(EngineWebRequest request, out int code)
    {
        code = 0;
        var body = request.downloadHandler?.data;
        if (body == null || body.Length == 0) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("code", out var c)
                && c.ValueKind == System.Text.Json.JsonValueKind.Number
                && c.TryGetInt32(out code);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private void FailedAttempt()
    {
        if (m_CurrntRetryCount > m_RetryCount)
        {
            Finish(m_FailCallBack);
            return;
        }
        m_CurrntRetryCount++;
        m_Status = WebRequestStatus.Retry;
        ReleaseRequest();
    }

    /// <summary>Runs the callback (a failure is logged, not passed on), then ends the task.</summary>
    private void Finish(Action<ITaskAgent<QuarnWebRequestTask>>? callback)
    {
        try
        {
            if (callback != null)
                lock (callback) callback(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            if (m_Task != null) m_Task.IsDone = true;
            m_Status = WebRequestStatus.Finish;
            ReleaseRequest();
        }
    }

    private void ReleaseRequest()
    {
        m_Request?.Dispose();
        m_Request = null;
    }

    public void Reset()
    {
        ReleaseRequest();
        m_Task = null;
        m_WaitTime = 0;
        m_Status = WebRequestStatus.Finish;
        m_CurrntRetryCount = 0;
    }

    public void Dispose() => ReleaseRequest();
}
