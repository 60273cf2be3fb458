/*
 * Listens on a free loopback port and serves one request after another on a background task.
 * LoopAsync reads the body, opens the seal with the server's secret, records the request and then
 * lets TimeAnswer or LogAnswer decide the reply. Tests set those handlers, the clock, the redirect
 * target and the HoldTime gate, and read the record back through All, TimeRequests, Uploads and
 * UploadedEvents. Dispose stops the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Telemetry.Tests.Support;

/// <summary>
/// A collection service on loopback: answers the time request and the uploads as told, opens each
/// upload's seal with its own decryption and keeps what it received.
/// </summary>
internal sealed class CollectorServer : IDisposable
{
    /// <summary>
    /// Json is null when the body is not a JSON object. Opened is null when there is no "encrypt"
    /// text, when the seal does not open, or when the content is not an object.
    /// </summary>
    public sealed record Received(string Method, string Path, string Query, string? ContentType, string Body,
        JsonObject? Json, JsonObject? Opened);

    public delegate (int status, string body) Handler(Received request);

    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    private readonly string _secret;
    /// <summary>
    /// The loop adds from its own task while the test thread reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Received> _received = new();

    public CollectorServer(string secret = TestWorld.AppSecret)
    {
        _secret = secret;
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        // HttpListener demands a prefix that ends in a slash, while BaseUrl goes without one so
        // that paths can be appended.
        _listener.Prefixes.Add(BaseUrl + "/");
        // The lambda reads ServerTime at each request, so a test can move the clock after the
        // server has started.
        TimeAnswer = _ => (200, TimeOk(ServerTime));
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Seconds since 1970 that the service reports as its clock.</summary>
    public long ServerTime { get; set; } = 1_800_000_000;

    /// <summary>Answers time requests; default {"code":200,"data":{"timestamp":ServerTime}}.</summary>
    public Handler TimeAnswer { get; set; }

    /// <summary>Answers uploads; default {"code":200}.</summary>
    public Handler LogAnswer { get; set; } = _ => (200, "{\"code\":200}");

    /// <summary>Where a 3xx answer points (its "Location"); none unless set.</summary>
    public string? RedirectLocation { get; set; }

    /// <summary>Time requests wait for this gate before they are answered (open unless a test closes it).</summary>
    public ManualResetEventSlim HoldTime { get; } = new(true);

    public CollectorServer WithTimeAnswer(Handler h) { TimeAnswer = h; return this; }

    /// <summary>
    /// Each read takes a snapshot, so a list already fetched does not grow with later requests.
    /// </summary>
    public IReadOnlyList<Received> All => _received.ToArray();
    public IReadOnlyList<Received> TimeRequests => All.Where(r => r.Path.EndsWith("/time", StringComparison.Ordinal)).ToList();
    public IReadOnlyList<Received> Uploads => All.Where(r => r.Path.EndsWith("/log", StringComparison.Ordinal)).ToList();

    /// <summary>The events of every upload received, opened.</summary>
    public IEnumerable<JsonObject> UploadedEvents => Uploads.SelectMany(u => u.Opened!["events"]!.AsArray()).Select(e => e!.AsObject());

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe is closed again because the
        // listener needs that number for its own prefix.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                string body;
                using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
                JsonObject? json = null, opened = null;
                // A body that is not JSON is still recorded, with its raw text.
                try { json = JsonNode.Parse(body) as JsonObject; } catch (JsonException) { }
                if (json?["encrypt"] is JsonValue sealedValue && sealedValue.TryGetValue(out string? sealedText))
                {
                    var plain = XxteaReference.Open(sealedText, _secret);
                    if (plain != null) opened = JsonNode.Parse(plain) as JsonObject;
                }
                var received = new Received(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query,
                    ctx.Request.ContentType, body, json, opened);
                // Recording comes before the gate and the answer, so a test can see a request that
                // is still held, and once the client has its answer the request is sure to be
                // listed.
                _received.Enqueue(received);
                // The wait ends after 10 seconds even if the gate stays closed. As requests are
                // served in turn, a held time request keeps uploads waiting too.
                if (received.Path.EndsWith("/time", StringComparison.Ordinal)) HoldTime.Wait(10000);
                // A path that does not end in "/time" goes to LogAnswer, whether or not it ends in
                // "/log".
                var handler = received.Path.EndsWith("/time", StringComparison.Ordinal) ? TimeAnswer : LogAnswer;
                var (status, answer) = handler(received);
                byte[] bytes = Encoding.UTF8.GetBytes(answer);
                ctx.Response.StatusCode = status;
                if (status is >= 300 and < 400 && RedirectLocation != null) ctx.Response.RedirectLocation = RedirectLocation;
                ctx.Response.ContentType = "application/json";
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                // A throwing handler or a client that has gone costs this one connection; the loop
                // carries on with the next request.
                try { ctx.Response.Abort(); } catch (Exception) { }
            }
        }
    }

    public static string TimeOk(long timestamp) => $"{{\"code\":200,\"data\":{{\"timestamp\":{timestamp}}}}}";

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
        // The wait is bounded, so a loop still held at the gate delays the end of a test by at
        // most two seconds.
        try { _loop.Wait(2000); } catch (Exception) { }
    }
}
