using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Reactive.Concurrency;
using System.Reactive.Linq;

namespace PlatformCommon;

/// <summary>One request as the SDKs describe it: method, URL, query, headers, body and how it is signed.</summary>
public sealed class HttpRequestSpec
{
    public required string Method { get; init; }
    public required string Url { get; init; }
    /// <summary>When set, replaces the URL's query (and is what the signature covers); null keeps the URL's query.</summary>
    public IEnumerable<KeyValuePair<string, string?>>? Query { get; init; }
    public IEnumerable<KeyValuePair<string, string>>? Headers { get; init; }
    public byte[]? Body { get; init; }
    public SigningKind Signing { get; init; }
    public string? SigningKindName { get; init; }
    public OAuthCredentials Credentials { get; init; }
    public IEnumerable<KeyValuePair<string, string?>>? AdditionalOAuthParams { get; init; }
}

/// <summary>A received response: status, headers and the whole body (never null, possibly empty).</summary>
public sealed record HttpReply(int StatusCode, byte[] Body, IReadOnlyList<KeyValuePair<string, string>> Headers)
{
    /// <summary>The URL the request went to.</summary>
    public Uri? RequestUri { get; init; }

    /// <summary>The body was longer than <see cref="HttpExchange.MaxAnswerBytes"/>: it was not read, and <see cref="Body"/> is empty.</summary>
    public bool IsTooLarge { get; init; }

    /// <summary>Any status outside 2xx is a refusal. Redirects are never followed, so a 3xx is one too; so is an
    /// answer too large to read.</summary>
    public bool IsRefusal => IsTooLarge || StatusCode is < 200 or >= 300;

    /// <summary>The web error of a refused answer: a protocol error with the usual message (or, for an answer too
    /// large, the message saying so) and this answer as its response.</summary>
    public WebException ToWebException() => IsTooLarge
        ? new(HttpExchange.TooLargeMessage, null, WebExceptionStatus.MessageLengthLimitExceeded, new HttpReplyResponse(this))
        : new(HttpExchange.StatusMessage(StatusCode), null, WebExceptionStatus.ProtocolError, new HttpReplyResponse(this));
}

/// <summary>
/// The HTTP exchange of the platform SDKs over <see cref="HttpClient"/>: builds the URL, signs the request,
/// sends it and reads the whole answer, up to <see cref="MaxAnswerBytes"/> (a longer one is a refusal, never
/// held in memory). Every received response is returned, whatever its status; failures
/// to get one surface as <see cref="WebException"/> with the matching status (connect, name resolution,
/// time-out, closed connection). Certificates are validated the platform's normal way. Redirects are not
/// followed: a followed redirect would be sent again unsigned, possibly to another host, and that host's
/// answer taken for the platform's.
/// </summary>
public sealed class HttpExchange
{
    public const string TimeoutMessage = "The operation has timed out.";

    /// <summary>Longest answer body read (16 MiB); a longer one is not read whole but refused.</summary>
    public const int MaxAnswerBytes = 16 * 1024 * 1024;

    public static readonly string TooLargeMessage = $"The answer is too large: more than {MaxAnswerBytes} bytes.";

    static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    /// <summary>A client as the SDKs need it: no automatic redirects, no client-wide time-out (each exchange has its own).</summary>
    public static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly HttpClient _client;

    public HttpExchange(HttpClient? client = null, int bufferSize = 8192)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferSize, 1);
        _client = client ?? SharedClient.Value;
        BufferSize = bufferSize;
    }

    /// <summary>Bytes read from a response stream at a time.</summary>
    public int BufferSize { get; }

    /// <summary>Time allowed for one whole exchange, headers and body; 30 s unless changed.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The signer of signed requests (tests install one with a fixed nonce and clock).</summary>
    public OAuthSigner Signer { get; set; } = OAuthSigner.Default;

    /// <summary>The request URL: <paramref name="url"/> with its query replaced when a query is given.</summary>
    public static Uri BuildUri(string url, IEnumerable<KeyValuePair<string, string?>>? query)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (query == null) return uri;
        var builder = new UriBuilder(uri) { Query = QueryText.ToQueryString(query) };
        return builder.Uri;
    }

    /// <summary>Scheme, host, port when not the default, and path: what the signature covers.</summary>
    public static string SigningUrl(Uri uri) => uri.GetLeftPart(UriPartial.Path);

    /// <summary>A deferred request: each subscription sends anew, starting on a pool thread; the result
    /// arrives on the thread that completes the response.</summary>
    public IObservable<HttpReply> SendAsObservable(Func<HttpRequestSpec> spec) =>
        Observable.FromAsync(ct => SendAsync(spec(), ct)).SubscribeOn(ThreadPoolScheduler.Instance);

    /// <summary>The deferred signed request both SDKs send through: every received answer is yielded,
    /// refusals included; each subscription builds and sends a new request.</summary>
    public IObservable<HttpReply> SendSignedAsObservable(string method, string url, IEnumerable<KeyValuePair<string, string?>>? query,
        IEnumerable<KeyValuePair<string, string>>? headers, byte[]? body, SigningKind signing, string signingName,
        OAuthCredentials credentials, IEnumerable<KeyValuePair<string, string?>>? additionalOAuthParams) =>
        SendAsObservable(() => new HttpRequestSpec
        {
            Method = method,
            Url = url,
            Query = query,
            Headers = headers,
            Body = body,
            Signing = signing,
            SigningKindName = signingName,
            Credentials = credentials,
            AdditionalOAuthParams = additionalOAuthParams,
        });

    public async Task<HttpReply> SendAsync(HttpRequestSpec spec, CancellationToken cancellation = default)
    {
        // The method and the URL are fixed once and both the request line and the signature take them from
        // the request itself, so what is signed is exactly what is sent.
        using var request = new HttpRequestMessage(new HttpMethod(spec.Method.ToUpperInvariant()), BuildUri(spec.Url, spec.Query));

        if (spec.Signing != SigningKind.None)
        {
            var line = Signer.CreateAuthorizationHeader(spec.Signing, spec.Credentials, request.Method.Method, SigningUrl(request.RequestUri!),
                spec.Query ?? [], spec.AdditionalOAuthParams, spec.SigningKindName);
            int colon = line.IndexOf(':');
            request.Headers.TryAddWithoutValidation(line[..colon], line[(colon + 1)..].TrimStart());
        }

        string? contentType = null;
        if (spec.Headers != null)
            foreach (var (name, value) in spec.Headers)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
                else request.Headers.Add(name, value);
            }

        if (spec.Body != null || contentType != null)
        {
            var content = new ByteArrayContent(spec.Body ?? []);
            if (contentType != null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            request.Content = content;
        }

        using var timeout = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, timeout.Token);
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            byte[]? body = null;
            if (!(response.Content.Headers.ContentLength > MaxAnswerBytes))
                await using (var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false))
                    body = await ReadAllAsync(stream, BufferSize, MaxAnswerBytes, linked.Token).ConfigureAwait(false);
            var headers = response.Headers.Concat(response.Content.Headers)
                .Select(h => new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value)))
                .ToList();
            return new HttpReply((int)response.StatusCode, body ?? [], headers) { RequestUri = request.RequestUri, IsTooLarge = body == null };
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            throw new WebException(TimeoutMessage, e, WebExceptionStatus.Timeout, null);
        }
        catch (HttpRequestException e)
        {
            throw new WebException(e.Message, e, StatusOf(e), null);
        }
        catch (IOException e)
        {
            throw new WebException(e.Message, e, WebExceptionStatus.ReceiveFailure, null);
        }
    }

    /// <summary>The web-error kind of a failure to get a response. The socket error may sit under an I/O
    /// error (a reset while the request was written or the answer awaited), so the whole chain is searched.</summary>
    internal static WebExceptionStatus StatusOf(HttpRequestException e)
    {
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is not SocketException se) continue;
            switch (se.SocketErrorCode)
            {
                case SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain:
                    return WebExceptionStatus.NameResolutionFailure;
                case SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable:
                    return WebExceptionStatus.ConnectFailure;
                case SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown:
                    return WebExceptionStatus.ConnectionClosed;
            }
        }
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => WebExceptionStatus.NameResolutionFailure,
            HttpRequestError.ConnectionError => WebExceptionStatus.ConnectFailure,
            HttpRequestError.SecureConnectionError => WebExceptionStatus.SecureChannelFailure,
            HttpRequestError.ResponseEnded => WebExceptionStatus.ConnectionClosed,
            HttpRequestError.InvalidResponse => WebExceptionStatus.ServerProtocolViolation,
            HttpRequestError.ProxyTunnelError => WebExceptionStatus.ProxyNameResolutionFailure,
            _ => WebExceptionStatus.UnknownError,
        };
    }

    /// <summary>Reads a stream to its end in chunks of <paramref name="bufferSize"/> bytes; null for a null stream.</summary>
    public static byte[]? ReadAll(Stream? stream, int bufferSize)
    {
        if (stream == null) return null;
        using var memory = new MemoryStream();
        var buffer = new byte[bufferSize];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) memory.Write(buffer, 0, n);
        return memory.ToArray();
    }

    /// <summary>The stream's bytes to its end, or null once they pass <paramref name="limit"/> (then it is read no further).</summary>
    static async Task<byte[]?> ReadAllAsync(Stream stream, int bufferSize, int limit, CancellationToken ct)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[bufferSize];
        int n;
        while ((n = await stream.ReadAsync(buffer.AsMemory(), ct).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + n > limit) return null;
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    /// <summary>The message a refused response carries, in the usual web-error wording.</summary>
    public static string StatusMessage(int status)
    {
        var reason = ReasonPhrase(status);
        return reason.Length == 0
            ? $"The remote server returned an error: ({status})."
            : $"The remote server returned an error: ({status}) {reason}.";
    }

    static string ReasonPhrase(int status)
    {
        var name = ((HttpStatusCode)status).ToString();
        if (int.TryParse(name, out _)) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }
}
