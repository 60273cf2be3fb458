using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>What the loopback server received, with its own verdict on the OAuth signature.</summary>
public sealed record ReceivedRequest(
    string Method,
    string RawUrl,
    string Path,
    IReadOnlyList<KeyValuePair<string, string>> Query,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body,
    IReadOnlyList<KeyValuePair<string, string>> OAuth,
    string? SignatureError)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
    public bool Signed => OAuth.Count > 0;
    public string? OAuthValue(string name) => OAuth.FirstOrDefault(p => p.Key == name).Value;
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
    /// <summary>The "host:port" the request was sent to (its Host header).</summary>
    public string? Host => Header("Host");
}

/// <summary>An answer of the loopback server; <paramref name="Bytes"/>, when set, is sent instead of the text body.</summary>
public sealed record Answer(int Status, string Body = "", string ContentType = "application/json", TimeSpan Delay = default,
    IReadOnlyList<KeyValuePair<string, string>>? Headers = null, byte[]? Bytes = null);

/// <summary>
/// A real HTTP server on 127.0.0.1 that checks each request's OAuth 1.0 signature by itself, the way a
/// platform server does (<see cref="OAuthVerifier"/> with the platform's departures): it rebuilds the base
/// string from the request as received, looks up the consumer secret and the token secret, recomputes
/// HMAC-SHA1 and refuses a replayed nonce and a stale timestamp.
/// </summary>
public sealed class SigningServer : IDisposable
{
    HttpListener _listener = new();
    readonly ConcurrentDictionary<string, string> _consumerSecrets = new();
    readonly ConcurrentDictionary<string, string> _tokenSecrets = new();
    readonly ConcurrentDictionary<string, bool> _nonces = new();
    readonly CancellationTokenSource _stop = new();

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();
    public Func<ReceivedRequest, Answer> Handler { get; set; } = _ => new Answer(200, "{}");
    /// <summary>Takes the WebSocket upgrade requests (<see cref="WebSocketEcho"/>); without one they reach <see cref="Handler"/> like any request.</summary>
    public Func<HttpListenerContext, Task>? WebSocketHandler { get; set; }
    public OAuthDepartures Departures { get; set; } = OAuthDepartures.Platform;
    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string HostText => $"127.0.0.1:{Port}";

    /// <param name="port">A fixed port (fails when it is taken); a free one when null.</param>
    public SigningServer(int? port = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = port ?? FreePort();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            // Another process took the port in between; a listener whose start failed is closed, so a new one tries.
            catch (HttpListenerException) when (port == null && attempt < 5) { _listener = new HttpListener(); }
        }
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Makes the server answer on one more loopback port and gives its "127.0.0.1:port". A fixture gives
    /// each service an address of its own this way, so a request's <see cref="ReceivedRequest.Host"/> tells
    /// which one it was sent to.
    /// </summary>
    public string AddHost()
    {
        for (int attempt = 0; ; attempt++)
        {
            var host = $"127.0.0.1:{FreePort()}";
            try { _listener.Prefixes.Add($"http://{host}/"); return host; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
    }

    public SigningServer Consumer(string key, string secret) { _consumerSecrets[key] = secret; return this; }
    public SigningServer Token(string token, string secret) { _tokenSecrets[token] = secret; return this; }

    public ReceivedRequest Single()
    {
        Assert.Single(Received);
        return Received.First();
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            if (ctx.Request.IsWebSocketRequest && WebSocketHandler is { } ws) _ = Task.Run(() => ws(ctx));
            else _ = Task.Run(() => Serve(ctx));
        }
    }

    async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            var req = ctx.Request;
            using var ms = new MemoryStream();
            await req.InputStream.CopyToAsync(ms);
            var rawUrl = req.RawUrl ?? "/";
            int q = rawUrl.IndexOf('?');
            var rawPath = q < 0 ? rawUrl : rawUrl[..q];
            var query = q < 0 ? [] : ParsePairs(rawUrl[(q + 1)..]);
            var headers = req.Headers.AllKeys.Where(k => k != null)
                .ToDictionary(k => k!, k => req.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            var oauth = OAuthVerifier.ParseAuthorization(headers.GetValueOrDefault("Authorization"));
            var signed = new OAuthVerifier.Request(req.HttpMethod, req.Url!.Scheme, headers.GetValueOrDefault("Host") ?? HostText,
                rawUrl, headers.GetValueOrDefault("Content-Type"), ms.ToArray());
            string? error = oauth.Count == 0 ? null : Verify(signed, oauth);
            var received = new ReceivedRequest(req.HttpMethod, rawUrl, rawPath, query, headers, ms.ToArray(), oauth, error);
            Received.Enqueue(received);

            Answer answer = error != null ? new Answer(401, "{\"error\":\"" + error + "\"}") : Handler(received);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
            var bytes = answer.Bytes ?? Encoding.UTF8.GetBytes(answer.Body);
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = answer.ContentType;
            foreach (var (name, value) in answer.Headers ?? []) ctx.Response.AddHeader(name, value);
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch
        {
            try { ctx.Response.Abort(); } catch { }
        }
    }

    static List<KeyValuePair<string, string>> ParsePairs(string text) => OAuthVerifier.ParseForm(text);

    string? Verify(OAuthVerifier.Request request, List<KeyValuePair<string, string>> oauth)
    {
        string? Get(string n) => oauth.FirstOrDefault(p => p.Key == n).Value;
        if (Get("oauth_signature_method") != "HMAC-SHA1") return "bad signature method";
        if (Get("oauth_version") is { } v && v != "1.0") return "bad version";
        var key = Get("oauth_consumer_key");
        if (key == null || !_consumerSecrets.TryGetValue(key, out var consumerSecret)) return "unknown consumer";
        if (!long.TryParse(Get("oauth_timestamp"), out var ts) || Math.Abs(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - ts) > 300)
            return "stale timestamp";
        string tokenSecret = "";
        if (Get("oauth_token") is { } token && !_tokenSecrets.TryGetValue(token, out tokenSecret!)) return "unknown token";
        var expected = OAuthVerifier.Signature(OAuthVerifier.BaseString(request, oauth, Departures), consumerSecret, tokenSecret);
        if (expected != Get("oauth_signature")) return "signature mismatch";
        // Only a request that proves the secret uses up its nonce, so a forged one cannot block a real one.
        var nonce = Get("oauth_nonce");
        if (string.IsNullOrEmpty(nonce) || !_nonces.TryAdd(key + "|" + nonce, true)) return "replayed nonce";
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { }
    }
}
