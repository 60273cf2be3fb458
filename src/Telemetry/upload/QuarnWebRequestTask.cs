using System.Text;

namespace SaldriGames.Data;

/// <summary>One web request waiting for, or held by, an agent.</summary>
public sealed class QuarnWebRequestTask : ITask
{
    private string m_RequestType;
    private Dictionary<string, string>? m_Header;
    private string m_URL;
    private readonly byte[]? m_PostData;
    private readonly object? m_UserData;
    private bool m_IsDone;

    public QuarnWebRequestTask(string url, string requestType, byte[]? postData, Dictionary<string, string>? header, object? userData)
    {
        m_URL = url;
        m_RequestType = requestType;
        m_PostData = postData;
        m_Header = header;
        m_UserData = userData;
    }

    public string RequestType { get => m_RequestType; set => m_RequestType = value; }
    public Dictionary<string, string>? Header { get => m_Header; set => m_Header = value; }
    public string URL { get => m_URL; set => m_URL = value; }
    public byte[]? PostData => m_PostData;
    public object? UserData => m_UserData;
    public bool IsDone { get => m_IsDone; set => m_IsDone = value; }
}

/// <summary>The front that turns requests into tasks for the pool of agents.</summary>
public sealed class QuarnWebRequestComponent
{
    private static QuarnWebRequestComponent? s_Instance;
    private int m_RetryCount = 2;
    private readonly TaskPool<QuarnWebRequestTask> m_TaskPool = new();

    public static QuarnWebRequestComponent Instance => s_Instance ??= new QuarnWebRequestComponent();

    internal static void ResetInstance() => s_Instance = null;

    public int RetryCount { get => m_RetryCount; set => m_RetryCount = value; }
    public TaskPool<QuarnWebRequestTask> Pool => m_TaskPool;

    public void AddAgent(ITaskAgent<QuarnWebRequestTask> agent) => m_TaskPool.AddAgent(agent);

    public QuarnWebRequestTask JsonDataPostRequest(string url, string json, object? userData)
        => PostRequest(url, Encoding.UTF8.GetBytes(json), new Dictionary<string, string> { ["Content-Type"] = "application/json" }, userData);

    public QuarnWebRequestTask PostRequest(string url, byte[]? postData, Dictionary<string, string>? requestHeader, object? userData)
        => SendRequest(url, postData, "POST", requestHeader, userData);

    public QuarnWebRequestTask GetRequest(string url, Dictionary<string, string>? requestHeader, object? userData)
        => SendRequest(url, null, "GET", requestHeader, userData);

    public QuarnWebRequestTask GetRequestWithoutHeader(string url, object? userData)
        => SendRequest(url, null, "GET", null, userData);

    public QuarnWebRequestTask DeleteRequest(string url, Dictionary<string, string>? requestHeader, object? userData)
        => SendRequest(url, null, "DELETE", requestHeader, userData);

    public QuarnWebRequestTask SendRequest(string url, byte[]? postData, string method, Dictionary<string, string>? requestHeader, object? userData)
    {
        var task = new QuarnWebRequestTask(url, method, postData, requestHeader, userData);
        m_TaskPool.AddTask(task);
        return task;
    }

    /// <summary>Steps the pool; called from the upload manager's per-frame callback.</summary>
    public void Update() => m_TaskPool.UpdatePool();
}
