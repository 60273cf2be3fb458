/*
 * Tests the HTTP side of the SDK: core API commands, the smartphone login form, raw requests and
 * the way failures surface. Each test gets its own ZeqServer, whose handler scripts the answer and
 * whose record of received requests is then inspected. A call returns an observable, and awaiting
 * it subscribes and yields its last value or raises its error. Some errors are raised by the call
 * itself and others only through the observable; the tests fix which is which.
 */
using System.Net;
using System.Reactive.Linq;
using System.Text.Json;
using Engine;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

[Collection("Engine")]
public class CoreApiTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so handlers and received requests
    /// do not carry over.
    /// </summary>
    readonly ZeqServer _z = new();
    public void Dispose() => _z.Dispose();

    const string Key = ZeqServer.ConsumerKey, Secret = ZeqServer.ConsumerSecret;

    [Fact]
    public async Task Config_Get_posts_the_bare_envelope_signed_two_legged()
    {
        _z.Server.Handler = _ => new Answer(200,
            "{\"code\":\"ok\",\"result\":{\"site\":\"general\",\"title\":{\"profile\":\"Profile\"},\"social_api\":{\"scheme\":\"https\",\"host\":\"h\",\"endpoint\":\"/e\"},\"mente\":{\"flag\":\"1\",\"message\":\"m\"}}}");
        var result = await CoreApi.GetConfigAsObservable(false, Key, Secret);

        var r = _z.Single();
        Assert.Equal("POST", r.Method);
        Assert.Equal(ZeqServer.CorePath, r.RawUrl);
        // Compared as text, so the member order, the lack of spaces and the empty params object
        // are part of the contract.
        Assert.Equal("{\"command\":\"Config.Get\",\"params\":{}}", r.BodyText);
        Assert.Equal("application/json", r.Header("Content-Type"));
        // Two-legged signing uses the consumer key and secret only, so there is no user token in
        // the header.
        Assert.Null(r.OAuthValue("oauth_token"));
        Assert.Equal("ok", result.code);
        Assert.Equal("Profile", result.result.title.profile);
        Assert.Equal("h", result.result.social_api.host);
        // The server sends the flag as the string "1" and it is read as a number.
        Assert.Equal(1, result.result.mente.flag);
    }

    [Theory]
    [InlineData(true, "sandbox core API", ZeqServer.SandboxPath)]
    [InlineData(false, "core API", ZeqServer.CorePath)]
    public async Task The_endpoint_follows_the_argument_not_the_settings(bool isSandbox, string reached, string path)
    {
        await CoreApi.GetConfigAsObservable(isSandbox, Key, Secret);
        var r = _z.Single();
        Assert.Equal((reached, path), (_z.Platform.Reached(r), r.Path));
    }

    [Fact]
    public async Task User_Check_and_User_St_fill_the_same_result()
    {
        _z.Server.Handler = _ => new Answer(200, "{\"code\":\"ok\",\"result\":{\"user_id\":\"9\",\"oauth_token\":\"t\",\"oauth_token_secret\":\"s\",\"st\":\"x\"}}");
        var check = await CoreApi.CheckUserAsObservable("ex", true, Key, Secret);
        // A null exploit id is still sent, as a JSON null, and is not left out of params.
        var st = await CoreApi.UserStAsObservable(null!, "app", true, Key, Secret);
        // The two results are parsed separately, so this holds only because their type compares by
        // value.
        Assert.Equal(check, st);
        Assert.Equal(("9", "t", "s", "x"), (st.result.user_id, st.result.oauth_token, st.result.oauth_token_secret, st.result.st));
        var bodies = _z.Server.Received.Select(r => r.BodyText).ToArray();
        Assert.Equal("{\"command\":\"User.Check\",\"params\":{\"exploit_id\":\"ex\"}}", bodies[0]);
        Assert.Equal("{\"command\":\"User.St\",\"params\":{\"exploit_id\":null,\"app_id\":\"app\"}}", bodies[1]);
        Assert.All(_z.Server.Received, r => Assert.Null(r.SignatureError));
    }

    [Fact]
    public async Task Generic_command_keeps_parameter_order_and_types()
    {
        // The answer has no result member at all, and the code must still come through.
        _z.Server.Handler = _ => new Answer(200, "{\"code\":\"ng\"}");
        var result = await CoreApi.PostCommandAsObservable<UserStResult>("X.Y", [new("b", 2), new("a", true), new("s", "t")], false, Key, Secret);
        Assert.Equal("ng", result.code);
        Assert.Equal("{\"command\":\"X.Y\",\"params\":{\"b\":2,\"a\":true,\"s\":\"t\"}}", _z.Single().BodyText);
    }

    [Fact]
    public void Smartphone_login_outside_sandbox_raises_before_any_request()
    {
        _z.Bridge.settings = new SdkSettings("a", "g", "release", Key, Secret, "prod");
        // The error is raised by the call itself, before anyone subscribes. The guard goes by the
        // bridge's settings, which the line above switches to "prod".
        var e = Assert.Throws<InvalidOperationException>(() => CoreApi.LoginAsObservable("u", "p", false, Key, Secret));
        Assert.Equal("this method can be called in only sandbox mode", e.Message);
        Assert.Empty(_z.Server.Received);
    }

    [Fact]
    public async Task Smartphone_login_posts_the_form_with_encoded_params()
    {
        _z.Server.Handler = _ => new Answer(200, "{\"error\":0,\"data\":{\"memberId\":\"m1\",\"grade\":\"3\"}}");
        var result = await CoreApi.LoginAsObservable("user@x", "pa ss", false, Key, Secret);

        var r = _z.Single();
        Assert.Equal(ZeqServer.SandboxPath, r.Path);
        Assert.Equal("application/x-www-form-urlencoded", r.Header("Content-Type"));
        // A space must be sent as %20 and not as a plus sign, because the decoding below leaves a
        // plus as it is. The at sign becomes %40.
        Assert.StartsWith("message=Auth.LoginSmartPhone&appid=&params=%7B%22loginId%22%3A%22user%40x%22%2C%22password%22%3A%22pa%20ss%22", r.BodyText);
        // Cuts off the fixed start of the form. params is the last field, so what remains is its
        // whole value and can be compared as one JSON text.
        var json = Uri.UnescapeDataString(r.BodyText["message=Auth.LoginSmartPhone&appid=&params=".Length..]);
        Assert.Equal("{\"loginId\":\"user@x\",\"password\":\"pa ss\",\"jpStatus\":\"1\",\"isAdult\":\"0\",\"remoteAddress\":\"\",\"loginKind\":\"zeqportal\",\"httpAcceptLanguage\":\"ja\"}", json);
        Assert.Equal("m1", result.data.memberId);
    }

    [Fact]
    public async Task A_500_fails_with_its_status_and_body()
    {
        _z.Server.Handler = _ => new Answer(500, "{\"error\":\"boom\"}");
        var e = await Assert.ThrowsAsync<HttpException>(async () => await CoreApi.GetConfigAsObservable(false, Key, Secret));
        // Code that catches WebException also sees this error. Status and Response mirror those of
        // the inner exception, while result keeps the status code and the body bytes.
        Assert.IsAssignableFrom<WebException>(e);
        Assert.Equal(WebExceptionStatus.ProtocolError, e.Status);
        Assert.Equal(500, e.result.statusCode);
        Assert.Equal("{\"error\":\"boom\"}", System.Text.Encoding.UTF8.GetString(e.result.body));
        var inner = Assert.IsType<WebException>(e.InnerException);
        Assert.Equal(WebExceptionStatus.ProtocolError, inner.Status);
        Assert.Same(inner.Response, e.Response);
        Assert.Equal(500, (int)Assert.IsType<PlatformCommon.HttpReplyResponse>(e.Response).StatusCode);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public async Task An_answer_past_16_MiB_is_not_read_whole_but_an_HttpException_saying_it_is_too_large(int status)
    {
        // One byte over the limit of 16 x 1024 x 1024 = 16777216. The status code survives but the
        // body is empty, for a success status as well as for an error.
        _z.Server.Handler = _ => new Answer(status, Bytes: new byte[PlatformCommon.HttpExchange.MaxAnswerBytes + 1]);
        var e = await Assert.ThrowsAsync<HttpException>(async () => await CoreApi.GetConfigAsObservable(false, Key, Secret));
        Assert.Equal("The answer is too large: more than 16777216 bytes.", e.Message);
        Assert.Equal((WebExceptionStatus.MessageLengthLimitExceeded, status, 0), (e.Status, e.result.statusCode, e.result.body.Length));
    }

    /// <summary>
    /// A result that is not a JSON object, be it null, an array, a string, a number or false, is
    /// read as an empty result, so st is null and the code still arrives. The last row shows that a
    /// real object is still read.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"ng\",\"result\":null}", null)]
    [InlineData("{\"code\":\"ng\",\"result\":[]}", null)]
    [InlineData("{\"code\":\"ng\",\"result\":\"text\"}", null)]
    [InlineData("{\"code\":\"ng\",\"result\":5}", null)]
    [InlineData("{\"code\":\"ng\",\"result\":false}", null)]
    [InlineData("{\"code\":\"ng\",\"result\":[1]}", null)]
    [InlineData("{\"code\":\"ok\",\"result\":{\"st\":\"s1\"}}", "s1")]
    public async Task An_error_code_arrives_as_data_whatever_the_result_holds(string body, string? st)
    {
        _z.Server.Handler = _ => new Answer(200, body);
        var check = await CoreApi.UserStAsObservable("ex", "app", true, Key, Secret);
        var light = await CoreApi.PostCommandAsObservable<UserStResult>("User.St", [], true, Key, Secret);
        // The same body is read as another result type, to show that the leniency does not belong
        // to UserStResult alone.
        var config = await CoreApi.PostCommandAsObservable<ConfigGetResult>("Config.Get", [], true, Key, Secret);
        Assert.Equal(st == null ? "ng" : "ok", check.code);
        Assert.Equal((st, st), (check.result.st, light.result.st));
        Assert.Equal(check.code, config.code);
    }

    [Fact]
    public async Task A_result_object_of_the_wrong_shape_stays_a_json_error()
    {
        // The counterpart of the test above: here result is an object, so it is parsed, and an
        // array where st needs a string is an error.
        _z.Server.Handler = _ => new Answer(200, "{\"code\":\"ok\",\"result\":{\"st\":[1]}}");
        await Assert.ThrowsAnyAsync<JsonException>(async () => await CoreApi.UserStAsObservable("ex", "app", true, Key, Secret));
    }

    [Theory]
    [InlineData("core")]
    [InlineData("rest")]
    public async Task A_redirect_fails_with_its_status_and_body_and_nothing_reaches_the_host_it_names(string api)
    {
        // Stands in for the host the redirect names. It only has to count connections, and none
        // may be made.
        using var elsewhere = new ScriptedTcpServer(_ => Task.CompletedTask);
        _z.Server.Handler = _ => new Answer(302, "moved", "text/plain", Headers: [new("Location", elsewhere.BaseUrl + "/x")]);
        // The Select calls bring two different result types to one, so that both APIs can share
        // the rest of the test.
        var call = api == "core"
            ? CoreApi.GetConfigAsObservable(false, Key, Secret).Select(_ => 0)
            : RestApi.GetPeopleAsObservable(RestApi.Guid.Me, RestApi.Selector.Self, null, null, OAuthKind.TwoLegged).Select(_ => 0);

        var e = await Assert.ThrowsAsync<HttpException>(async () => await call);

        Assert.Equal(302, e.result.statusCode);
        Assert.Equal("moved", System.Text.Encoding.UTF8.GetString(e.result.body));
        // Called for its check alone: exactly one request came in, so the redirect was neither
        // followed nor tried again.
        _z.Single();
        Assert.Equal(0, elsewhere.Connections);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_in_time_is_a_time_out()
    {
        // The limit of 300 ms is far below the five seconds the server waits, so the client has to
        // give up first.
        CoreApi.Exchange.Timeout = TimeSpan.FromMilliseconds(300);
        _z.Server.Handler = _ => new Answer(200, "{}", Delay: TimeSpan.FromSeconds(5));
        var e = await Assert.ThrowsAsync<WebException>(async () => await CoreApi.GetConfigAsObservable(false, Key, Secret));
        // A time-out has no response, and an HttpException needs one, so this is a plain
        // WebException.
        Assert.IsNotType<HttpException>(e);
        Assert.Equal(WebExceptionStatus.Timeout, e.Status);
    }

    [Fact]
    public async Task Signer_errors_and_bad_answers_arrive_through_the_observable()
    {
        // Created outside the assertion on purpose: the empty consumer key raises nothing here and
        // is reported only once the observable is awaited.
        var obs = CoreApi.GetConfigAsObservable(false, "", Secret);
        var e = await Assert.ThrowsAsync<ArgumentException>(async () => await obs);
        Assert.Equal("oauthParams.consumerKey must not be Null or Empty.", e.Message);

        _z.Server.Handler = _ => new Answer(200, "not json");
        await Assert.ThrowsAnyAsync<JsonException>(async () => await CoreApi.GetConfigAsObservable(false, Key, Secret));
    }

    [Fact]
    public void A_bad_endpoint_setting_names_its_key()
    {
        Config.Set(CoreApi.EndpointKey, "ftp://nowhere/x");
        // Unlike a signing error, a bad endpoint setting raises at the call, without a
        // subscription.
        var e = Assert.Throws<ConfigException>(() => CoreApi.GetConfigAsObservable(false, Key, Secret));
        Assert.Equal(CoreApi.EndpointKey, e.Key);
    }

    [Fact]
    public async Task Unsigned_raw_request_keeps_the_url_query_when_no_query_is_given()
    {
        _z.Platform.Before = _ => new Answer(200, "{}");
        // The query argument is null, so the "?a=1" in the URL has to arrive untouched. With
        // OAuthKind.None no signature is added.
        var raw = await CoreApi.RawRequestAsObservable("GET", _z.Server.BaseUrl + "/x?a=1", null, null, null, OAuthKind.None, default, null);
        Assert.Equal(200, raw.statusCode);
        var r = _z.Single();
        Assert.Equal("/x?a=1", r.RawUrl);
        Assert.False(r.Signed);
    }

    [Fact]
    public void HttpException_from_a_web_error_without_response_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new HttpException(new WebException("x")));
        Assert.Equal("innerException must have HttpWebResponse", e.Message);
    }
}
