using System.Net;
using System.Net.Sockets;
using System.Reactive.Linq;
using System.Text;
using PlatformCommon;
using TestSupport;

namespace PlatformCommon.Tests;

public class HttpExchangeTests : IDisposable
{
    readonly SigningServer _server = new SigningServer().Consumer("ck", "cs").Token("tok", "toksec");
    readonly HttpExchange _exchange = new();

    public void Dispose() => _server.Dispose();

    HttpRequestSpec Spec(string method, string path, SigningKind kind = SigningKind.TwoLegged,
        IEnumerable<KeyValuePair<string, string?>>? query = null, IEnumerable<KeyValuePair<string, string>>? headers = null, byte[]? body = null) => new()
        {
            Method = method,
            Url = _server.BaseUrl + path,
            Query = query,
            Headers = headers,
            Body = body,
            Signing = kind,
            Credentials = new OAuthCredentials("ck", "cs", "tok", "toksec"),
        };

    // Query pairs are written flat: name, value, name, value.
    public static TheoryData<string, string, string[], SigningKind> SignedRequests => new()
    {
        { "get", "/api/people/@me/@self", ["fields", "id,nickname"], SigningKind.TwoLegged },
        { "Post", "/api/a:b@c!$&'()*+,;=/x", ["q", "b", "q", "a", "e", ""], SigningKind.ThreeLegged },
        { "DELETE", "/api/日本/é", ["k", "é 日本~*'()", "e", ""], SigningKind.ThreeLegged },
        { "put", "/api/%2F%25/x y", ["r", "!#$&+,/:;=?@[]\"", "a b", "1"], SigningKind.TwoLegged },
        { "pAtCh", "/", [], SigningKind.ThreeLegged },
    };

    [Theory]
    [MemberData(nameof(SignedRequests))]
    public async Task Signed_requests_verify_on_a_server_that_follows_the_published_algorithm(string method, string path, string[] flat, SigningKind kind)
    {
        var query = Enumerable.Range(0, flat.Length / 2).Select(i => new KeyValuePair<string, string?>(flat[2 * i], flat[2 * i + 1])).ToList();
        var reply = await _exchange.SendAsync(Spec(method, path, kind, query: query));
        Assert.Equal(200, reply.StatusCode);
        var r = _server.Single();
        Assert.Null(r.SignatureError);
        Assert.Equal(method.ToUpperInvariant(), r.Method);
        Assert.Equal(query.Select(p => new KeyValuePair<string, string>(p.Key, p.Value!)), r.Query);
        Assert.Equal(kind == SigningKind.ThreeLegged ? "tok" : null, r.OAuthValue("oauth_token"));
    }

    // Each of the platform's departures from RFC 5849 is needed by one request and refused without it.
    public static TheoryData<string, string, string?> Departures => new()
    {
        { nameof(OAuthDepartures.SortedByNameOnly), "/d?q=b&q=a", null },
        { nameof(OAuthDepartures.NamesUnencoded), "/d?a%20b=1", null },
        { nameof(OAuthDepartures.FormBodyUnsigned), "/d", "x=1&y=2" },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public async Task Each_departure_from_the_published_algorithm_is_a_step_of_its_own(string departure, string target, string? form)
    {
        int q = target.IndexOf('?');
        var path = q < 0 ? target : target[..q];
        var query = q < 0 ? [] : OAuthVerifier.ParseForm(target[(q + 1)..]).Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)).ToList();
        var headers = form == null ? null : new KeyValuePair<string, string>[] { new("Content-Type", "application/x-www-form-urlencoded") };
        var body = form == null ? null : Encoding.UTF8.GetBytes(form);
        HttpRequestSpec Request() => Spec("POST", path, query: query, headers: headers, body: body);

        Assert.Equal(200, (await _exchange.SendAsync(Request())).StatusCode);
        _server.Departures = departure switch
        {
            nameof(OAuthDepartures.SortedByNameOnly) => OAuthDepartures.Platform with { SortedByNameOnly = false },
            nameof(OAuthDepartures.NamesUnencoded) => OAuthDepartures.Platform with { NamesUnencoded = false },
            _ => OAuthDepartures.Platform with { FormBodyUnsigned = false },
        };
        Assert.Equal(401, (await _exchange.SendAsync(Request())).StatusCode);
        Assert.Equal([null, "signature mismatch"], _server.Received.Select(r => r.SignatureError));
    }

    [Fact]
    public async Task Null_query_keeps_the_url_query_and_signs_none_of_it_while_the_server_expects_it()
    {
        // The URL's own query is sent but not signed, so a verifying server refuses it.
        var reply = await _exchange.SendAsync(Spec("GET", "/p?x=1"));
        Assert.Equal(401, reply.StatusCode);
        Assert.Equal("/p?x=1", _server.Single().RawUrl);
    }

    [Fact]
    public async Task Content_type_in_any_case_sets_the_content_type_and_other_headers_are_added()
    {
        var body = Encoding.UTF8.GetBytes("{\"a\":1}");
        await _exchange.SendAsync(Spec("POST", "/c", headers: [new("content-type", "application/json"), new("X-Extra", "v")], body: body));
        var r = _server.Single();
        Assert.Equal("application/json", r.Header("Content-Type"));
        Assert.Equal("v", r.Header("X-Extra"));
        Assert.Equal("7", r.Header("Content-Length"));
        Assert.Equal("{\"a\":1}", r.BodyText);
    }

    [Fact]
    public async Task Post_without_body_sends_an_empty_body()
    {
        await _exchange.SendAsync(Spec("POST", "/c"));
        var r = _server.Single();
        Assert.Empty(r.Body);
        Assert.Null(r.Header("Content-Type"));
        // HttpClient always announces an empty POST body; the request carries no content otherwise.
        Assert.Equal("0", r.Header("Content-Length"));
    }

    [Fact]
    public async Task Error_statuses_are_returned_with_their_whole_body()
    {
        var page = new string('x', 20000) + "<h1>not here</h1>";
        _server.Handler = _ => new Answer(404, page, "text/html");
        var small = new HttpExchange(bufferSize: 7);
        var reply = await small.SendAsync(Spec("GET", "/missing"));
        Assert.Equal(404, reply.StatusCode);
        Assert.Equal(page, Encoding.UTF8.GetString(reply.Body));
        Assert.Equal("The remote server returned an error: (404) Not Found.", HttpExchange.StatusMessage(404));
        Assert.Equal("The remote server returned an error: (405) Method Not Allowed.", HttpExchange.StatusMessage(405));
    }

    [Fact]
    public async Task A_slow_server_ends_in_a_time_out_web_error()
    {
        _server.Handler = _ => new Answer(200, "{}", Delay: TimeSpan.FromSeconds(5));
        var quick = new HttpExchange { Timeout = TimeSpan.FromMilliseconds(300) };
        var e = await Assert.ThrowsAsync<WebException>(() => quick.SendAsync(Spec("GET", "/slow")));
        Assert.Equal(WebExceptionStatus.Timeout, e.Status);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connect_failure()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var e = await Assert.ThrowsAsync<WebException>(() => _exchange.SendAsync(new HttpRequestSpec { Method = "GET", Url = $"http://127.0.0.1:{port}/" }));
        Assert.Equal(WebExceptionStatus.ConnectFailure, e.Status);
    }

    [Fact]
    public async Task A_server_that_closes_without_answering_is_a_web_error()
    {
        using var silent = new ScriptedTcpServer(async socket =>
        {
            await ScriptedTcpServer.ReadRequestHeadAsync(socket);
            socket.Shutdown(SocketShutdown.Both);
        });
        var e = await Assert.ThrowsAsync<WebException>(() => _exchange.SendAsync(new HttpRequestSpec { Method = "GET", Url = silent.BaseUrl + "/" }));
        Assert.IsNotType<OperationCanceledException>(e.InnerException);
        Assert.Equal(WebExceptionStatus.ConnectionClosed, e.Status);
    }

    [Fact]
    public async Task A_reset_before_the_answer_is_a_closed_connection()
    {
        using var resetting = new ScriptedTcpServer(async socket =>
        {
            await ScriptedTcpServer.ReadRequestHeadAsync(socket);
            ScriptedTcpServer.Reset(socket);
        });
        var e = await Assert.ThrowsAsync<WebException>(() => _exchange.SendAsync(new HttpRequestSpec { Method = "GET", Url = resetting.BaseUrl + "/" }));
        Assert.Equal(WebExceptionStatus.ConnectionClosed, e.Status);
        Assert.IsType<HttpRequestException>(e.InnerException);
    }

    [Fact]
    public async Task A_reset_during_the_body_is_a_receive_failure()
    {
        // The server resets only once the client holds the answer's head, so the reset falls inside the body.
        var headRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var resetting = new ScriptedTcpServer(async socket =>
        {
            await ScriptedTcpServer.ReadRequestHeadAsync(socket);
            await socket.SendAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n" + new string('x', 10)));
            await headRead.Task;
            ScriptedTcpServer.Reset(socket);
        });
        using var client = new HttpClient(new OnHead(new SocketsHttpHandler { AllowAutoRedirect = false }, headRead));
        var exchange = new HttpExchange(client);
        var e = await Assert.ThrowsAsync<WebException>(() => exchange.SendAsync(new HttpRequestSpec { Method = "GET", Url = resetting.BaseUrl + "/" }));
        Assert.Equal(WebExceptionStatus.ReceiveFailure, e.Status);
        Assert.IsAssignableFrom<IOException>(e.InnerException);
    }

    /// <summary>Tells when the answer's head has arrived.</summary>
    sealed class OnHead(HttpMessageHandler inner, TaskCompletionSource arrived) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var response = await base.SendAsync(request, ct);
            arrived.TrySetResult();
            return response;
        }
    }

    [Fact]
    public async Task A_redirect_is_returned_as_a_refusal_and_nothing_is_sent_to_the_host_it_names()
    {
        using var elsewhere = new ScriptedTcpServer(socket => Task.CompletedTask);
        _server.Handler = _ => new Answer(302, "{\"moved\":true}", Headers: [new("Location", elsewhere.BaseUrl + "/steal")]);

        var reply = await _exchange.SendAsync(Spec("get", "/r"));

        Assert.Equal(302, reply.StatusCode);
        Assert.True(reply.IsRefusal);
        Assert.Single(_server.Received);
        Assert.Equal(0, elsewhere.Connections);
        var error = reply.ToWebException();
        Assert.Equal(WebExceptionStatus.ProtocolError, error.Status);
        Assert.Equal("The remote server returned an error: (302) Found.", error.Message);
        var response = Assert.IsType<HttpReplyResponse>(error.Response);
        Assert.Equal(HttpStatusCode.Found, response.StatusCode);
        Assert.Equal(elsewhere.BaseUrl + "/steal", response.Headers["Location"]);
        Assert.Equal(_server.BaseUrl + "/r", response.ResponseUri.AbsoluteUri);
        Assert.Equal("{\"moved\":true}", new StreamReader(response.GetResponseStream()).ReadToEnd());
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(204, false)]
    [InlineData(301, true)]
    [InlineData(304, true)]
    [InlineData(404, true)]
    [InlineData(500, true)]
    public void Statuses_outside_2xx_are_refusals(int status, bool refused) =>
        Assert.Equal(refused, new HttpReply(status, [], []).IsRefusal);

    [Fact]
    public async Task Observable_is_deferred_and_sends_anew_per_subscription()
    {
        int built = 0;
        var obs = _exchange.SendAsObservable(() => { built++; return Spec("GET", "/d"); });
        Assert.Equal(0, built);
        await obs.FirstAsync();
        await obs.FirstAsync();
        Assert.Equal(2, built);
        Assert.Equal(2, _server.Received.Count);
        Assert.All(_server.Received, r => Assert.Null(r.SignatureError));
    }

    [Fact]
    public async Task Signer_errors_reach_the_observer()
    {
        var bad = new HttpRequestSpec { Method = "GET", Url = _server.BaseUrl, Signing = SigningKind.TwoLegged, Credentials = new OAuthCredentials("", "s", null, null) };
        var e = await Assert.ThrowsAsync<ArgumentException>(async () => await _exchange.SendAsObservable(() => bad));
        Assert.Equal("oauthParams.consumerKey must not be Null or Empty.", e.Message);
        Assert.Empty(_server.Received);
    }

    [Theory]
    [InlineData(HttpExchange.MaxAnswerBytes, false)]
    [InlineData(HttpExchange.MaxAnswerBytes + 1, true)]
    public async Task A_chunked_answer_is_read_up_to_16_MiB_and_past_that_refused_as_too_large(int length, bool tooLarge)
    {
        // Chunked: no length is announced, so the bound holds while the body is read.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serve = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            ctx.Response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            try
            {
                for (int sent = 0; sent < length; sent += chunk.Length)
                    await ctx.Response.OutputStream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)));
                ctx.Response.Close();
            }
            catch (Exception) { ctx.Response.Abort(); } // the reader may stop early
        });
        var reply = await _exchange.SendAsync(new HttpRequestSpec { Method = "GET", Url = $"http://127.0.0.1:{port}/big" });
        await serve.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal((tooLarge, tooLarge, tooLarge ? 0 : length), (reply.IsTooLarge, reply.IsRefusal, reply.Body.Length));
        if (!tooLarge) return;
        var error = reply.ToWebException();
        Assert.Equal((WebExceptionStatus.MessageLengthLimitExceeded, "The answer is too large: more than 16777216 bytes."), (error.Status, error.Message));
    }

    [Fact]
    public void ReadAll_reads_in_chunks()
    {
        Assert.Null(HttpExchange.ReadAll(null, 8192));
        var data = Enumerable.Range(0, 20000).Select(i => (byte)i).ToArray();
        Assert.Equal(data, HttpExchange.ReadAll(new MemoryStream(data), 8192));
    }
}

public class WebErrorKindTests
{
    [Theory]
    [InlineData(HttpRequestError.NameResolutionError, WebExceptionStatus.NameResolutionFailure)]
    [InlineData(HttpRequestError.ConnectionError, WebExceptionStatus.ConnectFailure)]
    [InlineData(HttpRequestError.SecureConnectionError, WebExceptionStatus.SecureChannelFailure)]
    [InlineData(HttpRequestError.ResponseEnded, WebExceptionStatus.ConnectionClosed)]
    [InlineData(HttpRequestError.InvalidResponse, WebExceptionStatus.ServerProtocolViolation)]
    [InlineData(HttpRequestError.Unknown, WebExceptionStatus.UnknownError)]
    public void Request_errors_map_to_web_error_kinds(HttpRequestError error, WebExceptionStatus status) =>
        Assert.Equal(status, HttpExchange.StatusOf(new HttpRequestException(error, "x")));

    [Fact]
    public void An_unknown_host_is_a_name_resolution_failure() =>
        Assert.Equal(WebExceptionStatus.NameResolutionFailure,
            HttpExchange.StatusOf(new HttpRequestException("x", new SocketException((int)SocketError.HostNotFound))));
}
