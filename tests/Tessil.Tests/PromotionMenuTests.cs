/*
 * Tests how the promotion menu request is retried and how the mobile API token pair is refreshed
 * around it. The first test plays scripted answers and compares the requests sent, the result and
 * the pair left in the login record. The second runs refreshes and relays at the same time, since
 * both change that shared record, and checks that no newly issued pair is lost. Both put their
 * script into Platform.Before, where null leaves the answer to the fake platform.
 */
using System.Reactive.Linq;
using System.Text.Json;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

[Collection("Engine")]
public class PromotionMenuTests : IDisposable
{
    readonly TessilServer _t = new();
    public void Dispose() => _t.Dispose();

    const string Key = TessilServer.ConsumerKey, Secret = TessilServer.ConsumerSecret;
    const string Menu = "PromotionMenu", Refresh = "refresh-token";
    /// <summary>
    /// Scripted answers are written as the HTTP status, a space and the body.
    /// </summary>
    const string Ng5 = "200 {\"code\":\"ng\",\"error_no\":5}", Ng1002 = "200 {\"code\":\"ng\",\"error_no\":1002}";

    // name, the fake's access token expired, scripted menu answers ("status body"; the fake's own once they run
    // out), scripted refresh answer (null: the fake's own), requests, result code (null: an error of the type),
    // the second menu request's access token, the pair in the record afterwards
    public static TheoryData<string, bool, string[], string?, string[], string?, Type?, string?, string> Scripts => new()
    {
        { "1002, refresh ok, ok", true, [], null, [Menu, Refresh, Menu], "ok", null, "mat-2", "mat-2/mrt-2" },
        { "error 5 twice", false, [Ng5, Ng5], null, [Menu, Menu], "ng", null, "mat-1", "mat-1/mrt-1" },
        { "1002 twice", false, [Ng1002, Ng1002], null, [Menu, Refresh, Menu, Refresh], "ng", null, "mat-2", "mat-3/mrt-3" },
        { "refresh not ok", false, [Ng1002, Ng1002], "200 {\"code\":\"ng\",\"error_no\":1001}", [Menu, Refresh, Menu, Refresh], "ng", null, "mat-1", "mat-1/mrt-1" },
        { "refresh ok without tokens", false, [Ng1002, Ng1002], "200 {\"code\":\"ok\",\"error_no\":0}", [Menu, Refresh, Menu, Refresh], "ng", null, "mat-1", "mat-1/mrt-1" },
        { "refresh ok with empty tokens", false, [Ng1002, Ng1002], "200 {\"code\":\"ok\",\"mobileapi_access_token\":\"\",\"mobileapi_refresh_token\":\"\"}", [Menu, Refresh, Menu, Refresh], "ng", null, "mat-1", "mat-1/mrt-1" },
        { "refresh ok with one token", false, [Ng1002, Ng1002], "200 {\"code\":\"ok\",\"mobileapi_access_token\":\"mat-9\"}", [Menu, Refresh, Menu, Refresh], "ng", null, "mat-1", "mat-1/mrt-1" },
        { "HTTP 500 first", false, ["500 {\"error\":\"down\"}"], null, [Menu], null, typeof(HttpException), null, "mat-1/mrt-1" },
        { "not JSON", false, ["200 <html>"], null, [Menu], null, typeof(JsonException), null, "mat-1/mrt-1" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task The_attempts_and_the_refresh_follow_the_scripted_answers(string name, bool expired, string[] menuAnswers, string? refreshAnswer,
        string[] requests, string? code, Type? error, string? secondMenuToken, string pairAfter)
    {
        _ = name;
        // The token is expired on the fake's side only, so the client learns of it from the answer
        // to its first request.
        if (expired) _t.Platform.ExpireAccessToken();
        // Each menu request takes the next answer; refreshes use their one answer as often as they
        // are asked for.
        var menus = new Queue<string>(menuAnswers);
        _t.Platform.Before = r =>
        {
            var script = r.Path == FakeTessilPlatform.CorePath ? (menus.Count > 0 ? menus.Dequeue() : null)
                : r.Path == FakeTessilPlatform.RefreshPath ? refreshAnswer : null;
            if (script == null) return null;
            // Only the first space separates: "500 {...}" gives status 500, and later spaces stay
            // in the body.
            int space = script.IndexOf(' ');
            return new Answer(int.Parse(script[..space]), script[(space + 1)..]);
        };

        // The whole run waits on the subscribing thread: the outcome is there when Subscribe returns.
        PromotionMenuResult? result = null;
        Exception? failure = null;
        await Task.Run(() =>
        {
            using var subscription = CoreApi.PostPromotionMenuAsObservable(Key, Secret, false).Subscribe(v => result = v, e => failure = e);
            Assert.True(result != null || failure != null);
        });

        var received = _t.Server.Received.ToList();
        Assert.Equal(requests, received.Select(r => r.Path == FakeTessilPlatform.RefreshPath ? Refresh : Menu));
        Assert.All(received, r => Assert.Null(r.SignatureError));
        if (error != null)
        {
            Assert.IsAssignableFrom(error, failure);
            if (failure is HttpException http) Assert.Equal((500, "{\"error\":\"down\"}"), (http.result.statusCode, System.Text.Encoding.UTF8.GetString(http.result.body)));
        }
        else
        {
            Assert.Null(failure);
            Assert.Equal(code, result!.Value.code);
            // The final ng result carries 1001 and no items, whether the answers said 5 or 1002.
            if (code == "ng") Assert.Equal((1001, null), (result.Value.error_no, result.Value.promotionItems));
        }
        var menuRequests = received.Where(r => r.Path == FakeTessilPlatform.CorePath).ToList();
        // The second request shows whether a refresh took effect: mat-2 after a good one, still
        // mat-1 when the refresh was refused or did not bring both tokens.
        if (secondMenuToken != null && menuRequests.Count > 1) Assert.Equal(secondMenuToken, menuRequests[1].Header("X-MOBILEAPI-ACCESS-TOKEN"));
        var login = SdkPlugin.loginInfo;
        // After 1002 twice the record holds mat-3, although the second request used mat-2: the
        // refresh after the last attempt is stored as well.
        Assert.Equal(pairAfter, login.mobileapiAccessToken + "/" + login.mobileapiRefreshToken);
        _t.AssertNoSecretLogged();
    }

    [Fact]
    public async Task Stale_token_relays_and_refreshes_side_by_side_end_with_the_last_pair_issued()
    {
        // Every relay finds its token stale and replaces the login record while the refreshes write into it.
        RestApi.RelayClock = new SteppingClock(TimeSpan.FromMinutes(31));
        // The command name is checked because the relays send their token renewals to the same
        // path, and those must get the fake's normal answer.
        _t.Platform.Before = r => r.Path == FakeTessilPlatform.CorePath && r.BodyText.Contains("\"PromotionMenu\"", StringComparison.Ordinal)
            ? new Answer(200, "{\"code\":\"ng\",\"error_no\":1002}") : null;
        const int Rounds = 40;

        var refreshes = Task.Run(() =>
        {
            // Wait blocks until the call ends, so the rounds run one after another here and
            // compete only with the relays.
            for (int i = 0; i < Rounds; i++) CoreApi.PostPromotionMenuAsObservable(Key, Secret, false).Wait();
        });
        var relays = Task.Run(async () =>
        {
            for (int i = 0; i < Rounds; i++)
                await RestApi.PostMakeRequestAsObservable("n", "https://game.example/cb", null, null, OAuthKind.TwoLegged);
        });
        await Task.WhenAll(refreshes, relays);

        var login = SdkPlugin.loginInfo;
        // If a relay wrote back a record copied before a refresh, an older pair would be left
        // here.
        Assert.Equal(_t.Platform.CurrentPair, (login.mobileapiAccessToken, login.mobileapiRefreshToken));
        // Each round makes two refreshes, one per refused attempt, and the first pair is number 1:
        // 1 + 2 * 40 gives mat-81.
        Assert.Equal("mat-" + (1 + 2 * Rounds), login.mobileapiAccessToken);
        Assert.Equal(Rounds, _t.Platform.GameServerCalls.Count);
        Assert.Equal(TessilServer.UserId, login.userId);
    }

    /// <summary>A local clock that moves on by a fixed step at every reading.</summary>
    sealed class SteppingClock(TimeSpan step) : TimeProvider
    {
        long _ticks = new DateTime(2026, 5, 1, 12, 0, 0).Ticks;
        /// <summary>
        /// Both tasks may use the clock, so the step is added atomically and no two readings are
        /// equal. With a 31 minute step the first reading is 12:31, and a token is stale by the
        /// next one.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Interlocked.Add(ref _ticks, step.Ticks), TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
