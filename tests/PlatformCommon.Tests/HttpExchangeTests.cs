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

    [Theory]
    [InlineData("GET", SigningKind.TwoLegged)]
    [InlineData("GET", SigningKind.ThreeLegged)]
    [InlineData("DELETE", SigningKind.ThreeLegged)]
    [InlineData("PUT", SigningKind.TwoLegged)]
    public async Task Signed_requests_verify_on_the_server(string method, SigningKind kind)
    {
        var reply = await _exchange.SendAsync(Spec(method, "/api/people/a%2Fb/@self", kind,
            query: [new("fields", "id,nickname"), new("gone", null), new("q", "a b~*")]));
        Assert.Equal(200, reply.StatusCode);
        var r = _server.Single();
        Assert.Null(r.SignatureError);
        Assert.Equal("/api/people/a%2Fb/@self?fields=id%2Cnickname&q=a%20b~%2A", r.RawUrl);
        Assert.Equal(kind == SigningKind.ThreeLegged ? "tok" : null, r.OAuthValue("oauth_token"));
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
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        // Every connection is read and closed without a byte of answer (the client may retry once).
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var c = await l.AcceptTcpClientAsync();
                    var buf = new byte[4096];
                    await c.GetStream().ReadAsync(buf);
                    c.Client.Close();
                }
            }
            catch (Exception) { }
        });
        try
        {
            var e = await Assert.ThrowsAsync<WebException>(() => _exchange.SendAsync(new HttpRequestSpec { Method = "GET", Url = $"http://127.0.0.1:{port}/" }));
            Assert.IsNotType<OperationCanceledException>(e.InnerException);
            Assert.NotEqual(WebExceptionStatus.Timeout, e.Status);
        }
        finally { l.Stop(); }
    }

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
