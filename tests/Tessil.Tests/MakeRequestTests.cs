/*
 * Drives RestApi's relay call against the fake platform and checks the form sent to the gateway,
 * the renewal of the security token before it and the reading of the gateway's answer. Each test
 * first sets the token's age through TokenObtained, measured against the fixed clock that the
 * constructor puts into the static RestApi.RelayClock. Relay then makes the call, and the requests
 * recorded by the server show what was sent and in which order.
 */
using System.Net;
using System.Reactive.Linq;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

[Collection("Engine")]
public class MakeRequestTests : IDisposable
{
    const string Callback = "https://game.example/relay?x=1";
    static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    readonly TessilServer _t;

    /// <summary>
    /// xUnit builds a new instance for every test case through this constructor, so each case gets
    /// its own server and clock.
    /// </summary>
    public MakeRequestTests() : this(null) { }

    MakeRequestTests(string? publicKey)
    {
        _t = new TessilServer(publicKey: publicKey);
        RestApi.RelayClock = new SetClock(Now);
    }

    public void Dispose() => _t.Dispose();

    sealed class SetClock(DateTime local) : TimeProvider
    {
        /// <summary>
        /// The kind is set to Utc so that the offset is zero. With an unspecified kind,
        /// DateTimeOffset would take the offset of the machine that runs the test.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(local, DateTimeKind.Utc));
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Gives the login record a security token obtained at the given time; a null token stands for
    /// a missing one.
    /// </summary>
    void TokenObtained(DateTime when, string? token = FakeTessilPlatform.FirstSecurityToken) =>
        _t.Bridge.loginInfo.securityToken = new SecurityToken(token!, when);

    /// <summary>
    /// The field with an empty name must not reach the game server, and the value a=b&amp;c shows
    /// how separators inside a value are treated.
    /// </summary>
    static IObservable<MakeRequestResult> Relay() =>
        RestApi.PostMakeRequestAsObservable("n", Callback, [new("", "dropped"), new("k", "a=b&c")], null, OAuthKind.TwoLegged);

    ReceivedRequest GatewayRequest() => Assert.Single(_t.Server.Received, r => r.Path == FakeTessilPlatform.GatewayPath);

    [Theory]
    [InlineData(null)]
    [InlineData("PUB KEY")]
    public async Task The_form_byte_for_byte_for_a_fresh_token(string? publicKey)
    {
        _t.Bridge.settings = TessilServer.Settings(publicKey: publicKey);
        // Ten minutes is young enough to be used as it is, which the empty command list below
        // confirms.
        TokenObtained(Now.AddMinutes(-10));
        var result = await Relay();

        var r = GatewayRequest();
        Assert.Null(r.SignatureError);
        Assert.Equal("social API", _t.Platform.Reached(r));
        Assert.Equal(("POST", FakeTessilPlatform.GatewayPath, "application/x-www-form-urlencoded"), (r.Method, r.RawUrl, r.Header("Content-Type")));
        // The fields are joined first as k=a=b&c and then escaped once as a whole, giving
        // k%3Da%3Db%26c. Without a public key the last pair is left out altogether, and the space
        // in PUB KEY becomes %20, not a plus sign.
        Assert.Equal("name=n&url=https%3A%2F%2Fgame.example%2Frelay%3Fx%3D1&httpMethod=POST&headers=application%2Fx-www-form-urlencoded" +
            "&postData=k%3Da%3Db%26c&authz=signed&st=tst-1&contentType=JSON&numEntries=3&getSummaries=false&signOwner=true&signViewer=true" +
            "&container=tessil&bypassSpecCache=&getFullHeaders=false&oauthState=" +
            (publicKey == null ? "" : "&OAUTH_SIGNATURE_PUBLICKEY=PUB%20KEY"), r.BodyText);
        Assert.Empty(_t.Platform.Commands);
        var call = Assert.Single(_t.Platform.GameServerCalls);
        Assert.Equal((Callback, "k=a=b&c"), (call.Url, call.PostData));
        Assert.Equal((200, 200, "ok"), (result.statusCode, result.rc, result.body));
    }

    [Theory]
    [InlineData(31.0, "tst-1")]
    [InlineData(10.0, null)]              // a missing token is renewed whatever its age
    public async Task A_stale_or_missing_token_is_renewed_first_and_the_new_record_keeps_the_mobile_api_tokens(double ageMinutes, string? token)
    {
        // At 31 minutes a present token is already stale; the second case has an age that would
        // pass, so only the missing token can cause its renewal.
        TokenObtained(Now.AddMinutes(-ageMinutes), token);
        await Relay();

        Assert.Equal(["User.St"], _t.Platform.Commands);
        var first = _t.Server.Received.First();
        Assert.Equal((FakeTessilPlatform.CorePath, "{\"command\":\"User.St\",\"params\":{\"user_id\":\"20077\"}}"), (first.Path, first.BodyText));
        Assert.Equal(["core API", "social API"], _t.Server.Received.Select(_t.Platform.Reached));
        Assert.Equal("tst-2", Assert.Single(_t.Platform.GameServerCalls).SecurityToken);
        var login = SdkPlugin.loginInfo;
        // The new token's time is the clock's Now, so its age counts from the renewal.
        Assert.Equal(new SecurityToken("tst-2", Now), login.securityToken);
        Assert.Equal(("mat-1", "mrt-1", TessilServer.Token), (login.mobileapiAccessToken, login.mobileapiRefreshToken, login.accessToken.token));
        Assert.All(_t.Server.Received, r => Assert.Null(r.SignatureError));
        _t.AssertNoSecretLogged();
    }

    [Fact]
    public async Task A_renewal_that_is_not_ok_fails_with_its_error_number_and_sends_no_relay()
    {
        TokenObtained(Now.AddMinutes(-31));
        // The refused answer still carries an st value, which must not be stored: the record is
        // expected to keep tst-1.
        _t.Platform.UserStAnswer = _ => "{\"code\":\"ng\",\"error_no\":7,\"result\":{\"st\":\"tst-x\"}}";
        var e = await Assert.ThrowsAsync<WebException>(async () => await Relay());
        Assert.IsNotType<HttpException>(e);
        Assert.Equal("Failed to update security token. error_no:7", e.Message);
        Assert.DoesNotContain(_t.Server.Received, r => r.Path == FakeTessilPlatform.GatewayPath);
        Assert.Equal("tst-1", SdkPlugin.loginInfo.securityToken.token);
    }

    [Fact]
    public async Task An_answer_without_the_guard_fails_and_a_guarded_one_carries_the_gateways_status()
    {
        // This body is well-formed JSON and lacks only the guard prefix, so the prefix alone
        // decides the failure.
        _t.Platform.Before = r => r.Path == FakeTessilPlatform.GatewayPath ? new Answer(200, "{\"" + Callback + "\":{\"rc\":200}}") : null;
        var e = await Assert.ThrowsAsync<WebException>(async () => await Relay());
        Assert.Equal("MakeRequest API returned an invalid response", e.Message);

        _t.Platform.Before = r => r.Path == FakeTessilPlatform.GatewayPath
            ? new Answer(202, FakeTessilPlatform.Guard + "{\"" + Callback + "\":{\"rc\":404,\"body\":\"gone\",\"headers\":{\"X\":\"y\"}}}") : null;
        var result = await Relay();
        // statusCode is the gateway's own HTTP status, 202, while rc is the 404 reported inside
        // the entry for the callback address.
        Assert.Equal((202, 404, "gone", "y"), (result.statusCode, result.rc, result.body, result.headers["X"]));
    }
}
