/*
 * Runs requests against a small HTTP server in the same process and checks what the request object
 * shows afterwards. The constructor picks a free port and starts ServeAsync on a background task,
 * which chooses its answer by path. The test thread sends a request and then steps the TestWorld
 * until isDone, because results are published by the frame loop and not by the network thread. The
 * server's _echoes counter shows whether a request reached /echo. Dispose stops the listener
 * first, which ends the server task, and then the world.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>The engine's web request against a loopback HTTP server: outcomes appear on the main thread, in the frame loop.</summary>
[Collection("Engine")]
public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly Task _loop;
    private readonly TestWorld _world = new();
    private volatile string _lastSeen = "";
    /// <summary>
    /// Raised on the server task and read on the test thread, hence Interlocked and Volatile.
    /// </summary>
    private int _echoes;

    public WebRequestTests()
    {
        // HttpListener needs a port number in its prefix, so a TcpListener on port 0 lets the
        // system choose one. The probe must stop before the listener starts on the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(_base + "/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    // /echo answers 200 with "METHOD|content-type|x-token|body"; /missing 404; /slow waits 3 s; /redirect 307 to
    // /echo with a body that looks like an acceptance; /big 3 MiB, chunked when asked ("?chunked").
    private const int BigLength = 3 * 1024 * 1024;

    /// <summary>
    /// Requests are served one after another, so a /slow request holds up any later one for its 3
    /// seconds.
    /// </summary>
    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, and that is how this loop ends.
            try { ctx = await _listener.GetContextAsync(); } catch (Exception) { return; }
            try
            {
                string body;
                // The body is read before the path is looked at, so _lastSeen can include it for
                // every route.
                using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
                string path = ctx.Request.Url!.AbsolutePath;
                _lastSeen = $"{ctx.Request.HttpMethod}|{ctx.Request.ContentType}|{ctx.Request.Headers["X-Token"]}|{body}";
                if (path == "/slow") await Task.Delay(3000);
                if (path == "/echo") Interlocked.Increment(ref _echoes);
                if (path == "/redirect")
                {
                    ctx.Response.StatusCode = 307;
                    ctx.Response.RedirectLocation = _base + "/echo";
                    await ctx.Response.OutputStream.WriteAsync("{\"code\":200}"u8.ToArray());
                    ctx.Response.Close();
                    // The response is already closed, so the shared answer below, which sets
                    // headers and writes again, must be skipped.
                    continue;
                }
                if (path == "/big")
                {
                    // One form announces the length up front and the other does not, so the
                    // client's bound is tested both with a known length and while counting.
                    if (ctx.Request.Url.Query.Contains("chunked")) ctx.Response.SendChunked = true;
                    else ctx.Response.ContentLength64 = BigLength;
                    var chunk = new byte[64 * 1024];
                    // 3 MiB is exactly 48 chunks of 64 KiB, so the bytes written match
                    // ContentLength64. A BigLength that is not a multiple of the chunk would write
                    // past the announced length.
                    for (int sent = 0; sent < BigLength; sent += chunk.Length) await ctx.Response.OutputStream.WriteAsync(chunk);
                    ctx.Response.Close();
                    continue;
                }
                ctx.Response.StatusCode = path == "/missing" ? 404 : 200;
                ctx.Response.AddHeader("X-Answer", "yes");
                byte[] bytes = Encoding.UTF8.GetBytes(path == "/missing" ? "{\"error\":\"none here\"}" : _lastSeen);
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
        }
    }

    /// <summary>
    /// Steps frames until the request is done, or fails after 15 seconds of real time.
    /// </summary>
    private void FramesUntilDone(EngineWebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!request.isDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never finished");
            _world.Step();
            // Step moves only the manual clock, so a short real pause gives the network and the
            // server task time to work.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void PostCarriesBodyAndHeadersAndTheAnswerArrivesInAFrameOnTheMainThread()
    {
        using var request = EngineWebRequest.Post(_base + "/echo", Encoding.UTF8.GetBytes("{\"a\":1}"), "application/json");
        request.SetRequestHeader("X-Token", "t-1");
        int completedOn = -1;
        var op = request.SendWebRequest();
        op.completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // Waits without stepping until the transfer itself is over. The request must still be
        // unfinished then, which separates the network's work from the frame that publishes it.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (EngineWebRequest.InFlightCount > 0 && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.False(request.isDone); // nothing changes outside the frame loop
        FramesUntilDone(request);

        // The frames ran on this thread, so an equal id shows the callback was raised from within
        // them.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.Equal("POST|application/json|t-1|{\"a\":1}", request.downloadHandler!.text);
        // The server sent "X-Answer"; asking in lower case checks that header names are matched
        // without regard to case.
        Assert.Equal("yes", request.GetResponseHeader("x-answer"));
    }

    [Fact]
    public void ContentTypeGivenAsAHeaderDescribesTheBody()
    {
        using var request = new EngineWebRequest(_base + "/echo", "POST")
        {
            uploadHandler = new UploadHandlerRaw(Encoding.UTF8.GetBytes("x")),
            downloadHandler = new DownloadHandlerBuffer(),
        };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SendWebRequest();
        FramesUntilDone(request);
        // The empty field between the two bars is the X-Token header, which this request does not
        // set.
        Assert.StartsWith("POST|application/json||x", request.downloadHandler!.text);
    }

    [Fact]
    public void ErrorStatusIsAProtocolErrorWithItsBody()
    {
        using var request = EngineWebRequest.Get(_base + "/missing");
        request.SendWebRequest();
        FramesUntilDone(request);
        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.Equal(404, request.responseCode);
        // An error status still leaves the answer's body readable, and it counts as an HTTP error,
        // not a network error.
        Assert.Equal("{\"error\":\"none here\"}", request.downloadHandler!.text);
        Assert.Contains("404", request.error);
    }

    /// <summary>
    /// A refused connection, a text that is no URL and a scheme that is not HTTP must all end
    /// alike. None throws from Get or SendWebRequest; the failure shows up in the result, with code
    /// 0 because no answer came.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/refused")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void UnreachableOrInvalidAddressIsANetworkError(string url)
    {
        using var request = EngineWebRequest.Get(url);
        request.SendWebRequest();
        FramesUntilDone(request);
        Assert.True(request.isNetworkError);
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void SlowAnswerPastTheTimeOutIsANetworkError()
    {
        using var request = EngineWebRequest.Get(_base + "/slow");
        // A time-out of 1 ends the request well before the route's 3 second wait is over.
        request.timeout = 1;
        request.SendWebRequest();
        FramesUntilDone(request);
        Assert.True(request.isNetworkError);
        Assert.Equal("Request timeout", request.error);
        // A request whose time-out was not set has 30.
        Assert.Equal(30, new EngineWebRequest(_base).timeout);
    }

    [Fact]
    public void AbortFinishesAtOnceAndTheLateAnswerChangesNothing()
    {
        var request = EngineWebRequest.Get(_base + "/slow");
        request.SendWebRequest();
        request.Abort();
        // No frame has been stepped yet, so Abort itself must finish the request.
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        request.Dispose();
        // Frames after the dispose must leave the recorded error as it was.
        _world.Step(5);
        Assert.Equal("Request aborted", request.error);
        Assert.Throws<ObjectDisposedException>(() => request.SendWebRequest());
    }

    [Fact]
    public void ARedirectIsNotFollowedAndEndsAsAnErrorStatus()
    {
        using var request = EngineWebRequest.Post(_base + "/redirect", "{}"u8.ToArray(), "application/json");
        request.SendWebRequest();
        FramesUntilDone(request);
        Assert.True(request.isHttpError);
        Assert.Equal(307, request.responseCode);
        Assert.Contains("307", request.error);
        // The count stays at zero because the client sent nothing to the redirect's target; the
        // status alone would not prove that.
        Assert.Equal(0, Volatile.Read(ref _echoes));
    }

    /// <summary>
    /// A bound equal to the length lets the answer through, one byte less refuses it, and 0 means
    /// no bound. Each refusal runs with and without an announced length. Those addresses carry a
    /// token in the query, and the expected error names the address without it.
    /// </summary>
    [Theory]
    [InlineData("?chunked&token=t-secret", BigLength - 1)]
    [InlineData("?token=t-secret", BigLength - 1)]
    [InlineData("?chunked", BigLength)]
    [InlineData("", 0)]
    public void AnAnswerPastItsBoundIsReadNoFurtherAndEndsAsANetworkErrorNamingTheAddress(string query, long bound)
    {
        using var request = EngineWebRequest.Get(_base + "/big" + query);
        request.maxAnswerBytes = bound;
        request.SendWebRequest();
        FramesUntilDone(request);
        if (bound is 0 or BigLength)
        {
            Assert.Equal(WebRequestResult.Success, request.result);
            Assert.Equal(BigLength, request.downloadHandler!.data!.Length);
            return;
        }
        Assert.True(request.isNetworkError);
        // The status had arrived before the bound was passed, so it stays 200 although the result
        // is a network error and no partial data is handed out.
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.downloadHandler!.data);
        Assert.Equal($"Answer too large: \"{_base}/big\" sent more than {BigLength - 1} bytes", request.error);
    }

    [Fact]
    public void ATextureRequestBoundsItsDownloadAndRefusesAPictureTooLargeBeforeDecodingIt()
    {
        Assert.Equal(PictureBounds.MaxBytes, EngineWebRequestTexture.GetTexture(_base + "/echo").maxAnswerBytes);
        var header = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20, 8, 6, 0, 0, 0 };
        // The array holds no pixel data, so the refusal has to come from the declared size, before
        // any decoding.
        Assert.Equal("20000x20000 pixels, more than the 4096x4096 allowed", PictureBounds.Refusal(header));
        // The limit is inclusive: a picture of exactly 4096x4096 passes.
        Assert.Null(PictureBounds.Refusal(new PngImage(4096, 4096).Encode()));
        // The byte count is judged by itself, here one byte over on content that is no picture.
        Assert.Equal("16777217 bytes, more than the 16777216 allowed", PictureBounds.Refusal(new byte[PictureBounds.MaxBytes + 1]));

        using var be = new HeadlessBackend(4, 4);
        using var log = Debug.Capture();
        var refused = be.LoadTextureFromMemory(header, "https://img.example/huge.png");
        // The backend answers a refused picture with an invalid handle and one log entry instead
        // of an exception.
        Assert.False(refused.IsValid);
        Assert.Single(log.Entries, e => e.Message == "Texture not loaded: https://img.example/huge.png: 20000x20000 pixels, more than the 4096x4096 allowed");
    }

    [Fact]
    public void RequestIsSentOnceAndHeadersAreFixedOnceSent()
    {
        using var request = EngineWebRequest.Get(_base + "/echo");
        var op = request.SendWebRequest();
        // Both calls must throw straight after sending, before any frame has run.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        FramesUntilDone(request);
        bool called = false;
        op.completed += _ => called = true; // a finished request calls back at once
        Assert.True(called);
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
        // The wait is limited to 2 seconds, so a server task still sleeping in /slow cannot block
        // the clean-up for longer.
        try { _loop.Wait(2000); } catch (Exception) { }
        _world.Dispose();
    }
}
