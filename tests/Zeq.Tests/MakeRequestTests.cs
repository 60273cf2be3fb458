using System.Net;
using System.Reactive.Linq;
using Engine;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

[Collection("Engine")]
public class MakeRequestTests : IDisposable
{
    const string Callback = "https://game.example/relay?x=1";
    const string CallbackField = "url=https%3A%2F%2Fgame.example%2Frelay%3Fx%3D1";
    static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    readonly ZeqServer _z = new();

    public MakeRequestTests() => RestApi.RelayClock = new SetClock(Now);

    public void Dispose() => _z.Dispose();

    sealed class SetClock(DateTime local) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(local, DateTimeKind.Utc));
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    void TokenObtained(DateTime when, string token = FakeZeqPlatform.FirstSecurityToken) =>
        _z.Bridge.loginInfo = _z.Bridge.loginInfo with { securityToken = new SecurityToken(token, when) };

    static IObservable<MakeRequestResult> Relay(string? name = "n", IEnumerable<KeyValuePair<string, string?>>? query = null) =>
        RestApi.PostMakeRequestAsObservable(name, Callback, [new("k", "a=b&c")], query, OAuthKind.TwoLegged);

    ReceivedRequest GatewayRequest() => Assert.Single(_z.Server.Received, r => r.Path == FakeZeqPlatform.GatewayPath);

    public static TheoryData<string?, string?, string> Forms => new()
    {
        { null, null, "" },
        { "", null, "name=&" },
        { "n", "PUB KEY", "name=n&" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task The_form_byte_for_byte_signed_over_url_and_query_only(string? name, string? publicKey, string namePart)
    {
        _z.Bridge.settings = new SdkSettings(FakeZeqPlatform.AppId, "Game", "sandbox", ZeqServer.ConsumerKey, ZeqServer.ConsumerSecret, "dev", publicKey!);
        await Relay(name, [new("q", "1 2")]);

        var r = GatewayRequest();
        Assert.Null(r.SignatureError);
        Assert.Equal("POST", r.Method);
        Assert.Equal(FakeZeqPlatform.GatewayPath + "?q=1%202", r.RawUrl);
        Assert.Equal("application/x-www-form-urlencoded", r.Header("Content-Type"));
        Assert.Equal(namePart + CallbackField + "&httpMethod=POST&headers=application%2Fx-www-form-urlencoded&postData=k%3Da%3Db%26c" +
            "&authz=signed&st=st-1&contentType=JSON&numEntries=3&getSummaries=false&signOwner=true&signViewer=true&container=zeq" +
            "&bypassSpecCache=&getFullHeaders=false&oauthState=&OAUTH_REQUEST_TOKEN=&OAUTH_REQUEST_TOKEN_SECRET=" +
            (publicKey == null ? "" : "&OAUTH_SIGNATURE_PUBLICKEY=PUB%20KEY"), r.BodyText);
        var call = Assert.Single(_z.Platform.GameServerCalls);
        Assert.Equal((Callback, "k=a=b&c"), (call.Url, call.PostData));
    }

    [Theory]
    [InlineData("sandbox", "sandbox core API", "sandbox gateway")]
    [InlineData("release", "core API", "gateway")]
    public async Task A_stale_token_is_renewed_on_the_core_api_of_the_mode_and_the_form_goes_to_its_gateway(string developmentMode,
        string renewedAt, string relayedAt)
    {
        _z.Bridge.settings = new SdkSettings(FakeZeqPlatform.AppId, "Game", developmentMode, ZeqServer.ConsumerKey, ZeqServer.ConsumerSecret, "dev");
        TokenObtained(Now.AddMinutes(-30));
        await Relay();

        Assert.Equal([renewedAt, relayedAt], _z.Server.Received.Select(_z.Platform.Reached));
        Assert.Equal("{\"command\":\"User.St\",\"params\":{\"exploit_id\":\"" + FakeZeqPlatform.ExploitId + "\",\"app_id\":\"" +
            FakeZeqPlatform.AppId + "\"}}", _z.Server.Received.First().BodyText);
        Assert.All(_z.Server.Received, r => Assert.Null(r.SignatureError));
    }

    [Fact]
    public async Task The_st_value_goes_unescaped()
    {
        TokenObtained(Now, "a+b/c=");
        _z.Platform.Before = r => r.Path == FakeZeqPlatform.GatewayPath ? new Answer(200, FakeZeqPlatform.Guard + "{\"u\":{\"rc\":200}}") : null;
        await Relay();
        Assert.Contains("&st=a+b/c=&", GatewayRequest().BodyText);
    }

    [Theory]
    [InlineData(29.0, false)]
    [InlineData(30.0, true)]
    [InlineData(double.NaN, true)]        // never set: the minimum date
    public async Task The_token_is_reused_for_under_thirty_minutes_and_renewed_first_after(double ageMinutes, bool renewed)
    {
        TokenObtained(double.IsNaN(ageMinutes) ? DateTime.MinValue : Now.AddMinutes(-ageMinutes));
        await Relay();

        Assert.Equal(renewed ? ["User.St"] : [], _z.Platform.Commands);
        Assert.Equal(renewed ? "st-2" : "st-1", Assert.Single(_z.Platform.GameServerCalls).SecurityToken);
        Assert.All(_z.Server.Received, r => Assert.Null(r.SignatureError));
        if (!renewed) return;
        Assert.Equal(FakeZeqPlatform.SandboxPath, _z.Server.Received.First().Path);
        Assert.Equal("{\"command\":\"User.St\",\"params\":{\"exploit_id\":\"exploit-7\",\"app_id\":\"app-1\"}}", _z.Server.Received.First().BodyText);
        Assert.Equal(new SecurityToken("st-2", Now), SdkPlugin.loginInfo.securityToken);
    }

    [Fact]
    public async Task A_failing_renewal_sends_no_relay_and_keeps_the_old_token()
    {
        TokenObtained(DateTime.MinValue);
        _z.Platform.Before = r => r.Path == FakeZeqPlatform.SandboxPath ? new Answer(500, "{}") : null;
        var e = await Assert.ThrowsAsync<HttpException>(async () => await Relay());
        Assert.Equal(500, e.result.statusCode);
        Assert.Empty(_z.Platform.GameServerCalls);
        Assert.DoesNotContain(_z.Server.Received, r => r.Path == FakeZeqPlatform.GatewayPath);
        Assert.Equal(new SecurityToken(FakeZeqPlatform.FirstSecurityToken, DateTime.MinValue), SdkPlugin.loginInfo.securityToken);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"maintenance\"")] // a result that is no record still brings its code back
    public async Task A_renewal_without_a_token_fails_the_relay_stores_nothing_and_the_next_call_renews(string result)
    {
        TokenObtained(DateTime.MinValue);
        _z.Platform.UserStAnswer = n => n == 2 ? $"{{\"code\":\"ng\",\"result\":{result}}}" : $"{{\"code\":\"ng\",\"result\":{{\"st\":\"st-{n}\"}}}}";

        var e = await Assert.ThrowsAsync<WebException>(async () => await Relay());
        Assert.IsNotType<HttpException>(e);
        Assert.Equal("User.St returned no security token, code: ng", e.Message);
        Assert.Empty(_z.Platform.GameServerCalls);
        Assert.Equal(DateTime.MinValue, SdkPlugin.loginInfo.securityToken.dateTime);

        // An answer that carries a token is stored whatever its code.
        await Relay();
        Assert.Equal(["User.St", "User.St"], _z.Platform.Commands);
        Assert.Equal("st-3", Assert.Single(_z.Platform.GameServerCalls).SecurityToken);
    }

    [Fact]
    public async Task The_guarded_answer_becomes_the_result_with_the_gateways_status()
    {
        _z.Platform.GameServer = _ => (200, "ok");
        var result = await Relay();
        Assert.Equal((200, 200, "ok"), (result.statusCode, result.rc, result.body));
        Assert.Empty(result.headers);

        _z.Platform.Before = r => r.Path == FakeZeqPlatform.GatewayPath
            ? new Answer(202, FakeZeqPlatform.Guard + "{\"" + Callback + "\":{\"rc\":404,\"body\":\"{\\\"e\\\":1}\",\"headers\":{\"X\":\"y\"}}}") : null;
        result = await Relay();
        Assert.Equal((202, 404, "{\"e\":1}", "y"), (result.statusCode, result.rc, result.body, result.headers["X"]));
    }

    [Theory]
    [InlineData(200, "{\"" + Callback + "\":{\"rc\":200,\"body\":\"ok\"}}")]
    [InlineData(403, "{\"error\":\"no\"}")]
    public async Task A_plain_answer_fails_with_its_message_and_a_refusal_with_its_status(int status, string body)
    {
        _z.Platform.Before = r => r.Path == FakeZeqPlatform.GatewayPath ? new Answer(status, body) : null;
        var e = await Assert.ThrowsAnyAsync<WebException>(async () => await Relay());
        if (status == 200) Assert.Equal("MakeRequest API returned an invalid response", e.Message);
        else Assert.Equal(403, Assert.IsType<HttpException>(e).result.statusCode);
    }

    [Fact]
    public void Checks_raise_at_once()
    {
        Assert.Equal("callbackUrl must not be Null or Empty",
            Assert.Throws<ArgumentException>(() => RestApi.PostMakeRequestAsObservable("n", "", null, null, OAuthKind.TwoLegged)).Message);
        Assert.Equal("oauthKind must be TwoLegged",
            Assert.Throws<ArgumentException>(() => RestApi.PostMakeRequestAsObservable("n", Callback, null, null, OAuthKind.ThreeLegged)).Message);
        Assert.Empty(_z.Server.Received);
    }

    [Theory]
    [InlineData("sandbox", RestApi.GatewayUrlSandboxKey, "ftp://h")]
    [InlineData("sandbox", RestApi.GatewayUrlSandboxKey, "http://h/gadgets")]
    [InlineData("release", RestApi.GatewayUrlKey, "http://h?x=1")]
    public void A_bad_gateway_setting_names_its_key(string developmentMode, string key, string value)
    {
        _z.Bridge.settings = new SdkSettings("a", "g", developmentMode, ZeqServer.ConsumerKey, ZeqServer.ConsumerSecret, "dev");
        Config.Set(key, value);
        Assert.Equal(key, Assert.Throws<ConfigException>(() => Relay()).Key);
    }

    [Fact]
    public async Task The_gateway_host_may_carry_a_port_and_the_path_is_added()
    {
        _z.Bridge.settings = new SdkSettings("a", "g", "release", ZeqServer.ConsumerKey, ZeqServer.ConsumerSecret, "prod");
        Config.Set(RestApi.GatewayUrlKey, _z.Platform.GatewayUrl + "/");
        Config.Set(RestApi.GatewayUrlSandboxKey, "https://unused.example");
        await Relay();
        Assert.Null(GatewayRequest().SignatureError);
        Assert.Equal("gateway", _z.Platform.Reached(GatewayRequest()));
    }
}
