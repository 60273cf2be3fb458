/*
 * Exercises the relay from Client.PostMakeRequest to the game server: a User.St command fetches a
 * security token when none is fresh, then a form goes to the gateway. The constructor points the
 * engine at the fake platform, installs a movable clock and initializes Client, so tests can age
 * the token without waiting. The token and clock are static in NetApi and the timeout scheduler is
 * static in Client, which is why these tests share the Engine collection. Some tests call NetApi
 * directly for raw requests, argument checks and log dumps.
 */
using System.Net;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Engine;
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.ObzId;
using NetApi = Zeq.Quarn.Net.CoreApi;

namespace Zeq.Tests;

/// <summary>The login ID's relay and raw requests against the fake platform service.</summary>
[Collection("Engine")]
public class LoginIdRelayTests : IDisposable
{
    const string Callback = "https://game.example/relay";

    readonly LoginIdWorld _w = new(d => d["loggedIn"] = true);
    readonly FakeZeqPlatform _platform = new();
    readonly MovableClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0));

    /// <summary>
    /// Stands still until Advance is called. The ticks go through Interlocked because a test may
    /// advance the clock from the fake server's request hook while other code reads it.
    /// </summary>
    sealed class MovableClock(DateTime start) : TimeProvider
    {
        long _ticks = start.Ticks;
        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
        public override DateTimeOffset GetUtcNow() => new(new DateTime(Interlocked.Read(ref _ticks), DateTimeKind.Utc));
        /// <summary>
        /// Local time equals UTC here, so token ages do not depend on the zone of the machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    public LoginIdRelayTests()
    {
        Engine.Config.Set(CoreApi.EndpointKey, _platform.Endpoint);
        Engine.Config.Set(CoreApi.EndpointSandboxKey, _platform.EndpointSandbox);
        Engine.Config.Set(RestApi.GatewayUrlKey, _platform.GatewayUrl);
        Engine.Config.Set(RestApi.GatewayUrlSandboxKey, _platform.GatewayUrlSandbox);
        // Has to be in place before the first relay; a token stamped by the system clock would not
        // age with Advance.
        NetApi.RelayClock = _clock;
        Client.Initialize(LoginIdWorld.Settings with { ConsumerKey = FakeZeqPlatform.ConsumerKey, ConsumerSecret = FakeZeqPlatform.ConsumerSecret });
    }

    public void Dispose()
    {
        _platform.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// The value contains both separators of a form body, so a missing or doubled escape would
    /// show.
    /// </summary>
    static readonly Dictionary<string, string> Data = new() { ["k"] = "a=b&c" };

    /// <summary>
    /// Only builds the observable; a request goes out when it is subscribed.
    /// </summary>
    IObservable<Quarn.ObzId.MakeRequestResult> Relay() => Client.PostMakeRequest(Callback, Data);

    /// <summary>
    /// Counts gateway posts only, leaving out the token renewals that reach the same server.
    /// </summary>
    int Gateway => _platform.Server.Received.Count(r => r.Path == FakeZeqPlatform.GatewayPath);
    string[] Commands => _platform.Commands.ToArray();

    [Fact]
    public void The_token_is_renewed_first_when_missing_reused_for_thirty_minutes_and_again_after_a_login_id_call()
    {
        _w.Run(Relay());
        Assert.Equal(["User.St"], Commands);
        _clock.Advance(TimeSpan.FromMinutes(29));
        _w.Run(Relay());
        Assert.Equal(["User.St"], Commands);

        var built = Relay();                       // each subscription checks the token again
        // The token is now exactly thirty minutes old and counts as stale, so the limit itself is
        // already outside its life. At the time the observable was built it was 29 minutes old and
        // still good.
        _clock.Advance(TimeSpan.FromMinutes(1));
        _w.Run(built);
        Assert.Equal(["User.St", "User.St"], Commands);

        // No time passes here: the login-ID call alone makes the stored token unusable, and the
        // next relay fetches another.
        _w.Run(Client.NativePlugin.GetObzId(null));
        _w.Run(Relay());
        Assert.Equal(["User.St", "User.St", "User.St"], Commands);
        // Four relays used three renewals: the second relay reused st-2, the third came after
        // expiry and the fourth after the login-ID call.
        Assert.Equal(["st-2", "st-2", "st-3", "st-4"], _platform.GameServerCalls.Select(c => c.SecurityToken));
        Assert.All(_platform.Server.Received, r => Assert.Null(r.SignatureError));
    }

    [Fact]
    public void A_renewal_answered_without_a_token_fails_the_relay_and_stores_nothing()
    {
        _platform.UserStAnswer = _ => "{\"code\":\"ng\",\"result\":{\"user_id\":\"1\"}}";
        var e = Assert.IsType<WebException>(_w.Fails(Relay()));
        Assert.Equal("User.St returned no security token, code: ng", e.Message);
        Assert.Null(NetApi.securityToken);
        Assert.Equal(0, Gateway);
        Assert.Equal(3, Commands.Length);          // each attempt renews again
    }

    [Fact]
    public void The_result_carries_the_game_servers_status_and_arrives_on_the_main_thread()
    {
        _platform.GameServer = _ => (201, "made");
        bool onMain = false;
        // Do runs as the value is delivered, so the flag records the thread the subscriber would
        // see.
        var result = Assert.Single(_w.Run(Relay().Do(_ => onMain = MainThread.IsMainThread)));
        Assert.Equal((201, "made"), (result.StatusCode, result.Body));
        Assert.Empty(result.Headers!);
        Assert.True(onMain);
    }

    [Fact]
    public void The_form_escapes_every_value_but_st_and_the_game_server_gets_the_pairs_joined()
    {
        _w.Run(Relay());
        var r = Assert.Single(_platform.Server.Received, r => r.Path == FakeZeqPlatform.GatewayPath);
        Assert.Equal(FakeZeqPlatform.GatewayPath, r.RawUrl);
        // The pair is first joined to k=a=b&c and then escaped once as a whole, giving
        // k%3Da%3Db%26c. The comparison covers the full text, so field order and the empty fields
        // matter as well.
        Assert.Equal("name=&url=https%3A%2F%2Fgame.example%2Frelay&httpMethod=POST&headers=application%2Fx-www-form-urlencoded" +
            "&postData=k%3Da%3Db%26c&authz=signed&st=st-2&contentType=JSON&numEntries=3&getSummaries=false&signOwner=true" +
            "&signViewer=true&container=zeq&bypassSpecCache=&getFullHeaders=false&oauthState=&OAUTH_REQUEST_TOKEN=" +
            "&OAUTH_REQUEST_TOKEN_SECRET=&OAUTH_SIGNATURE_PUBLICKEY=PUB%20KEY", r.BodyText);
        Assert.Equal("k=a=b&c", Assert.Single(_platform.GameServerCalls).PostData);
    }

    [Fact]
    public void A_failing_gateway_is_tried_three_times_each_from_the_start()
    {
        _platform.Before = r =>
        {
            // Returning null lets the fake answer as usual, so the renewals still succeed.
            if (r.Path != FakeZeqPlatform.GatewayPath) return null;
            _clock.Advance(TimeSpan.FromMinutes(31));        // the token goes stale before the next attempt
            return new Answer(500, "{}");
        };
        var e = Assert.IsType<Quarn.Net.HttpException>(_w.Fails(Relay()));
        Assert.Equal(500, e.Result.StatusCode);
        // Three posts go with three renewals: a retry runs the whole chain again, token check
        // included, instead of resending the old form.
        Assert.Equal(3, Gateway);
        Assert.Equal(["User.St", "User.St", "User.St"], Commands);
    }

    [Fact]
    public void A_silent_gateway_times_out_per_attempt_on_virtual_time()
    {
        // This scheduler's time moves only through AdvanceBy, so three timeouts take no real
        // waiting. It has to be set before the relay is subscribed.
        var time = new HistoricalScheduler();
        Client.scheduler = time;
        _platform.Before = r => r.Path == FakeZeqPlatform.GatewayPath ? new Answer(200, "", Delay: TimeSpan.FromMinutes(5)) : null;
        Exception? error = null;
        // Subscribed by hand because the test must move time between attempts, which a single Run
        // call would not allow.
        using var _ = Relay().Subscribe(_ => { }, e => error = e);
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // Waits in real time until the attempt's request has arrived, so that virtual time is
            // not spent before the attempt is under way.
            Assert.True(SpinWait.SpinUntil(() => Gateway == attempt, TimeSpan.FromSeconds(10)), $"attempt {attempt} sent");
            // At 29.9 seconds the attempt is still open; the further 0.1 completes 30 seconds and
            // ends it, which starts the next attempt or, after the third, raises the error.
            time.AdvanceBy(TimeSpan.FromSeconds(29.9));
            _w.Step();
            Assert.Null(error);
            time.AdvanceBy(TimeSpan.FromSeconds(0.1));
        }
        _w.StepUntil(() => error != null);
        Assert.IsType<TimeoutException>(error);
        Assert.Equal(3, Gateway);
    }

    [Fact]
    public void Logged_out_nothing_is_sent()
    {
        _w.Run(Client.Logout());
        var e = Assert.IsType<InvalidOperationException>(_w.Fails(Relay()));
        Assert.Equal("must be logged in", e.Message);
        // The login check comes before the token check, so not even a renewal is sent.
        Assert.Empty(_platform.Server.Received);
    }

    [Fact]
    public void Argument_errors_raise_at_once()
    {
        Assert.Equal("callbackUrl must not be Null or Empty", Assert.Throws<ArgumentException>(() => Client.PostMakeRequest("", null)).Message);
        var e = Assert.Throws<ArgumentException>(() => NetApi.PostMakeRequestAsObservable("", Callback, null, null,
            Quarn.Net.OAuthKind.ThreeLegged, default, "x", Client.Config));
        Assert.Equal("oauthKind must be TwoLegged", e.Message);
    }

    /// <summary>
    /// The a=1 written into the address is dropped in both rows: without parameters the request is
    /// for /x, and with b it is for /x?b=2%203, not a merge of the two.
    /// </summary>
    [Theory]
    [InlineData(null, "/x")]
    [InlineData("b", "/x?b=2%203")]
    public void A_query_written_into_the_url_is_replaced_by_the_query_parameters(string? name, string rawUrl)
    {
        _platform.Before = r => r.Path == "/x" ? new Answer(200, "fine") : null;
        // The second pair has a null value and must leave no trace in the address.
        var query = name == null ? null : new List<KeyValuePair<string, string?>> { new(name, "2 3"), new("none", null) };
        var raw = Assert.Single(_w.Run(NetApi.RawRequestAsObservable("GET", _platform.BaseUrl + "/x?a=1", query, null, null,
            Quarn.Net.OAuthKind.TwoLegged, new(FakeZeqPlatform.ConsumerKey, FakeZeqPlatform.ConsumerSecret, default), null)));
        Assert.Equal((200, "fine"), (raw.StatusCode, System.Text.Encoding.UTF8.GetString(raw.Body)));
        var r = Assert.Single(_platform.Server.Received);
        Assert.Equal(rawUrl, r.RawUrl);
        // The signature has to cover the address as sent; signing the one with a=1 would not
        // match.
        Assert.Null(r.SignatureError);
    }

    [Fact]
    public void The_dumps_leave_out_the_authorization_header_and_mask_the_token()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "https://gw.example/gadgets/makeRequest");
        request.Headers.TryAddWithoutValidation("Authorization", "OAuth oauth_signature=\"secret-sig\"");
        request.Headers.TryAddWithoutValidation("X-Seen", "yes");
        NetApi.DumpRequestHeaderFields(request);
        NetApi.DumpRequestBody(System.Text.Encoding.UTF8.GetBytes("url=u&st=secret-st&x=1"));
        // These two hits prove that both dumps were written; without them, the absence of the
        // secrets would prove nothing.
        Assert.True(_w.Log.Contains("X-Seen: yes"));
        Assert.True(_w.Log.Contains("st=****"));
        // The signature and the token both contain this word, so one search covers both.
        Assert.False(_w.Log.Contains("secret"));
    }
}
