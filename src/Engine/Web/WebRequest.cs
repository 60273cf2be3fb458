using System.Net.Http.Headers;

namespace Engine;

/// <summary>Outcome of a web request, as the frame loop sees it.</summary>
public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>The body sent with a request.</summary>
public sealed class UploadHandlerRaw
{
    public UploadHandlerRaw(byte[]? data) => this.data = data ?? [];
    public byte[] data { get; }
    public string? contentType { get; set; }
}

/// <summary>Collects the answer's body.</summary>
public sealed class DownloadHandlerBuffer
{
    public byte[]? data { get; internal set; }
    public string text => data == null ? "" : System.Text.Encoding.UTF8.GetString(data);
}

/// <summary>The handle a sent request returns; <see cref="completed"/> fires on the main thread.</summary>
public sealed class WebRequestAsyncOperation
{
    private Action<WebRequestAsyncOperation>? m_Completed;

    internal WebRequestAsyncOperation(EngineWebRequest request) => webRequest = request;

    public EngineWebRequest webRequest { get; }
    public bool isDone => webRequest.isDone;

    /// <summary>Runs on the main thread when the request finishes (at once when it already has).</summary>
    public event Action<WebRequestAsyncOperation> completed
    {
        add { if (isDone) value(this); else m_Completed += value; }
        remove => m_Completed -= value;
    }

    internal void RaiseCompleted()
    {
        var handlers = m_Completed;
        m_Completed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>
/// The engine's web request. The exchange runs on the thread pool over one shared HttpClient; the
/// outcome is published on the main thread in the frame loop's dispatch step, so code that polls
/// <see cref="isDone"/> from a per-frame callback sees every field change at once, on its own thread.
/// A request that takes longer than <see cref="timeout"/> seconds (30 by default) ends as a network error.
/// Redirects are not followed: a followed redirect would send the request again, possibly to another host,
/// and that host's answer would be taken for the one asked; a 3xx ends as an error status like a 4xx.
/// </summary>
public sealed class EngineWebRequest : IDisposable
{
    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbPOST = "POST";
    public const string kHttpVerbPUT = "PUT";
    public const string kHttpVerbDELETE = "DELETE";
    public const string kHttpVerbHEAD = "HEAD";
    public const int DefaultTimeoutSeconds = 30;

    private static readonly HttpClient s_Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        // Each request carries its own time-out.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static int s_InFlight;

    private readonly List<KeyValuePair<string, string>> m_Headers = [];
    private readonly Dictionary<string, string> m_ResponseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? m_Cancel;
    private WebRequestAsyncOperation? m_Operation;
    private bool m_Aborted;
    private bool m_Disposed;

    public EngineWebRequest(string url, string method = kHttpVerbGET)
    {
        this.url = url;
        this.method = method;
    }

    /// <summary>Exchanges still running in the background (all requests together); once one ends, its outcome
    /// waits for the next dispatch step.</summary>
    public static int InFlightCount => Volatile.Read(ref s_InFlight);

    public static EngineWebRequest Get(string url)
        => new(url, kHttpVerbGET) { downloadHandler = new DownloadHandlerBuffer() };

    public static EngineWebRequest Post(string url, byte[] body, string contentType)
        => new(url, kHttpVerbPOST) { uploadHandler = new UploadHandlerRaw(body) { contentType = contentType }, downloadHandler = new DownloadHandlerBuffer() };

    public string url { get; set; }
    public string method { get; set; }
    public UploadHandlerRaw? uploadHandler { get; set; }
    public DownloadHandlerBuffer? downloadHandler { get; set; }
    /// <summary>Seconds before the request gives up; 0 or less means the default of 30.</summary>
    public int timeout { get; set; } = DefaultTimeoutSeconds;
    /// <summary>
    /// Longest answer body read, in bytes; 0 or less reads any length. Past it the download stops and the
    /// request ends as a network error naming the address (without its query) and the bound.
    /// </summary>
    public long maxAnswerBytes { get; set; }

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public bool isNetworkError => result == WebRequestResult.ConnectionError;
    public bool isHttpError => result == WebRequestResult.ProtocolError;
    /// <summary>The answer's HTTP status; 0 when none arrived.</summary>
    public long responseCode { get; private set; }
    /// <summary>What went wrong, or null after a success.</summary>
    public string? error { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (m_Operation != null) throw new InvalidOperationException("headers cannot change once the request has been sent");
        m_Headers.Add(new(name, value ?? ""));
    }

    public string? GetResponseHeader(string name) => m_ResponseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the exchange; a request is sent once.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Operation != null) throw new InvalidOperationException("a web request can be sent only once");
        m_Operation = new WebRequestAsyncOperation(this);

        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException or FormatException)
        {
            Publish(WebRequestResult.ConnectionError, 0, null, null, "Cannot build the request: " + e.Message);
            return m_Operation;
        }
        m_Cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeout > 0 ? timeout : DefaultTimeoutSeconds));
        Interlocked.Increment(ref s_InFlight);
        _ = RunAsync(message, m_Cancel.Token);
        return m_Operation;
    }

    private HttpRequestMessage BuildMessage()
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"unsupported scheme \"{uri.Scheme}\"");
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (uploadHandler != null)
        {
            message.Content = new ByteArrayContent(uploadHandler.data);
            if (!string.IsNullOrEmpty(uploadHandler.contentType))
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(uploadHandler.contentType);
        }
        foreach (var (name, value) in m_Headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                // Content headers belong to the body; without one there is nothing to describe.
                if (message.Content == null) continue;
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private async Task RunAsync(HttpRequestMessage message, CancellationToken cancel)
    {
        try
        {
            using (message)
            using (var response = await s_Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                long limit = maxAnswerBytes;
                byte[]? body = await ReadBodyAsync(response.Content, limit, cancel).ConfigureAwait(false);
                if (body == null)
                {
                    PostPublish(WebRequestResult.ConnectionError, (int)response.StatusCode, null, null,
                        $"Answer too large: {Application.LinkForLog(url)} sent more than {limit} bytes");
                    return;
                }
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                int status = (int)response.StatusCode;
                bool failed = status >= 300;
                PostPublish(failed ? WebRequestResult.ProtocolError : WebRequestResult.Success, status, body, headers,
                    failed ? $"HTTP/1.1 {status} {response.ReasonPhrase}" : null);
            }
        }
        catch (OperationCanceledException)
        {
            PostPublish(WebRequestResult.ConnectionError, 0, null, null, m_Aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception e)
        {
            // Every failure of the exchange ends here; nothing escapes onto the pool thread.
            PostPublish(WebRequestResult.ConnectionError, 0, null, null, ErrorText(e));
        }
        finally
        {
            Interlocked.Decrement(ref s_InFlight);
        }
    }

    /// <summary>The whole body, or null once it passes <paramref name="limit"/> bytes (then it is read no further).</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken cancel)
    {
        if (limit <= 0) return await content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        if (content.Headers.ContentLength > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + n > limit) return null;
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    private static string ErrorText(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private void PostPublish(WebRequestResult outcome, long status, byte[]? body, Dictionary<string, string>? headers, string? errorText)
        => MainThread.Post(() => Publish(outcome, status, body, headers, errorText));

    private void Publish(WebRequestResult outcome, long status, byte[]? body, Dictionary<string, string>? headers, string? errorText)
    {
        if (isDone) return; // aborted before the answer was published
        result = outcome;
        responseCode = status;
        error = errorText;
        if (downloadHandler != null) downloadHandler.data = body;
        if (headers != null) foreach (var h in headers) m_ResponseHeaders[h.Key] = h.Value;
        isDone = true;
        m_Cancel?.Dispose();
        m_Cancel = null;
        m_Operation?.RaiseCompleted();
    }

    /// <summary>Gives up on a request in flight; it finishes at once as a network error "Request aborted".</summary>
    public void Abort()
    {
        if (isDone || m_Operation == null) return;
        m_Aborted = true;
        try { m_Cancel?.Cancel(); } catch (ObjectDisposedException) { }
        Publish(WebRequestResult.ConnectionError, 0, null, null, "Request aborted");
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        Abort();
        m_Disposed = true;
    }
}
