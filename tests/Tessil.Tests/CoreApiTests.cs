/*
 * Drives the static CoreApi against a fake platform held by _t and checks both ends: the request
 * the server recorded and the result or exception the caller gets. The table test runs from
 * Commands through Send, which turns a row's name into a call, to assertions on the one recorded
 * request. Other tests replace the platform's answer through Platform.Before or change the
 * bridge's settings, and must do so before the call. Failures come in two ways, thrown by the call
 * itself or delivered when the observable is awaited, and the tests keep these apart.
 */
using System.Net;
using System.Reactive.Linq;
using System.Text.Json;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, which matters
/// because they go through static members such as CoreApi and EngineHost.
/// </summary>
[Collection("Engine")]
public class CoreApiTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so requests recorded
    /// for one row are not counted in the next.
    /// </summary>
    readonly TessilServer _t = new();
    public void Dispose() => _t.Dispose();

    const string Key = TessilServer.ConsumerKey, Secret = TessilServer.ConsumerSecret;
    static readonly AccessToken UserToken = new(TessilServer.Token, TessilServer.TokenSecret);

    // name, path, exact body, three-legged, mobile-API header (name=value), result code
    public static TheoryData<string, string, string, bool, string?, string> Commands => new()
    {
        { "Config.Get", FakeTessilPlatform.CorePath, "{\"command\":\"Config.Get\",\"params\":{\"versionCode\":12}}", false, null, "ok" },
        { "Login", FakeTessilPlatform.CorePath, "{\"command\":\"Login\",\"params\":{\"email\":\"tester@tessil.example\",\"password\":\"tessil-password\"}}", false, null, "ok" },
        { "Autologin", FakeTessilPlatform.CorePath, "{\"command\":\"Login\",\"params\":{\"autologin_token\":\"tessil-autologin\"}}", false, null, "ok" },
        { "User.St", FakeTessilPlatform.CorePath, "{\"command\":\"User.St\",\"params\":{\"user_id\":\"20077\"}}", false, null, "ok" },
        { "PromotionMenu", FakeTessilPlatform.CorePath, "{\"command\":\"PromotionMenu\",\"params\":{\"site\":\"general\"}}", true, "X-MOBILEAPI-ACCESS-TOKEN=mat-1", "ok" },
        { "PromotionMenu adult", FakeTessilPlatform.CorePath, "{\"command\":\"PromotionMenu\",\"params\":{\"site\":\"adult\"}}", true, "X-MOBILEAPI-ACCESS-TOKEN=mat-1", "ok" },
        { "refresh", FakeTessilPlatform.RefreshPath, "{}", true, "X-MOBILEAPI-REFRESH-TOKEN=mrt-1", "ok" },
        { "tracking", FakeTessilPlatform.TrackingPath,
            "{\"command\":\"PromotionMenuEventTrackingSend\",\"params\":{\"event_category\":\"sdk_menu_tessil\",\"event_action\":\"tap_faq\",\"event_label\":\"quarn2.4.0\"}}",
            true, "X-MOBILEAPI-ACCESS-TOKEN=mat-1", "" },
    };

    /// <summary>
    /// Awaiting an observable yields its last value, whose code is returned for comparison with the
    /// row. The default case takes every name not listed, so a new row in Commands without its own
    /// case here would run the tracking call instead.
    /// </summary>
    async Task<string> Send(string name)
    {
        switch (name)
        {
            case "Config.Get": return (await CoreApi.GetConfigAsObservable(Key, Secret)).code;
            case "Login": return (await CoreApi.LoginAsObservable(FakeTessilPlatform.Email, FakeTessilPlatform.Password, Key, Secret)).code;
            case "Autologin": return (await CoreApi.AutologinAsObservable(FakeTessilPlatform.AutologinToken, Key, Secret)).code;
            case "User.St": return (await CoreApi.UserStAsObservable(TessilServer.UserId, Key, Secret)).code;
            // Only the key, the secret and the site flag are passed, yet the row expects the
            // user's token and mat-1 on the request: CoreApi has to find both by itself.
            case "PromotionMenu": return (await CoreApi.PostPromotionMenuAsObservable(Key, Secret, false)).code;
            case "PromotionMenu adult": return (await CoreApi.PostPromotionMenuAsObservable(Key, Secret, true)).code;
            case "refresh":
                return (await CoreApi.PostCommandAsObservableThreeleggedWithMobileapiRefreshToken<RefreshTokensResult>(Key, Secret, UserToken, "mrt-1")).code;
            default:
                CoreApi.PostPromotionMenuEventTrackingSendAsObservable(PromotionMenuGaEventSettings.EVENT_ACTION_TAP_FAQ, Key, Secret);
                // The tracking call is not awaited, so the platform's record is polled for up to
                // ten seconds. The empty string returned afterwards matches the code column of the
                // tracking row.
                Assert.True(SpinWait.SpinUntil(() => _t.Platform.Tracked.Count == 1, TimeSpan.FromSeconds(10)));
                return "";
        }
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public async Task Every_command_sends_its_exact_body_headers_and_signature(string name, string path, string body, bool threeLegged, string? tokenHeader, string code)
    {
        Assert.Equal(code, await Send(name));

        // Read only after Send has returned, since by then an answer or the tracking record shows
        // that the request arrived.
        var r = _t.Single();
        Assert.Equal(("POST", path), (r.Method, r.RawUrl));
        Assert.Equal(body, r.BodyText);
        Assert.Equal("application/json", r.Header("Content-Type"));
        Assert.Equal("Tessil Quarn SDK", r.Header("User-Agent"));
        Assert.Equal(threeLegged ? TessilServer.Token : null, r.OAuthValue("oauth_token"));
        // SingleOrDefault throws if both token headers were sent and gives null if neither was, so
        // a row with a null header demands that both are absent. A match reads like
        // "X-MOBILEAPI-ACCESS-TOKEN=mat-1".
        var sent = new[] { "X-MOBILEAPI-ACCESS-TOKEN", "X-MOBILEAPI-REFRESH-TOKEN" }
            .Where(h => r.Header(h) != null).Select(h => h + "=" + r.Header(h)).SingleOrDefault();
        Assert.Equal(tokenHeader, sent);
        _t.AssertNoSecretLogged();
    }

    [Fact]
    public async Task The_results_are_read_by_member_name()
    {
        var login = await CoreApi.LoginAsObservable(FakeTessilPlatform.Email, FakeTessilPlatform.Password, Key, Secret);
        Assert.Equal((FakeTessilPlatform.UserId, FakeTessilPlatform.Token, "mat-1", "mrt-1"),
            (login.result.user_id, login.result.oauth_token, login.result.mobileapi_access_token, login.result.mobileapi_refresh_token));
        // A wrong password is an ordinary value with code "ng", not an exception. Its result must
        // still be an object, because user_id is read from it and expected to be null.
        var refused = await CoreApi.LoginAsObservable(FakeTessilPlatform.Email, "wrong", Key, Secret);
        Assert.Equal(("ng", 10, "unknown account", null), (refused.code, refused.error_no, refused.error_message, refused.result.user_id));
        var menu = await CoreApi.PostPromotionMenuAsObservable(Key, Secret, false);
        Assert.Equal(["WideBanner", "SubTitle", "ThumbnailButton", "CreditsStoreButton"], menu.promotionItems!.Select(i => i.componentType));
        // The image address has to be absolute, as the plain HttpClient below fetches it without a
        // base address.
        Assert.StartsWith(_t.Server.BaseUrl + FakeTessilPlatform.ImagePath, menu.promotionItems![0].image);
        var st = await CoreApi.UserStAsObservable(TessilServer.UserId, Key, Secret);
        Assert.Equal("tst-2", st.result.st);
        using var client = new HttpClient();
        Assert.Equal(FakeTessilPlatform.Png, await client.GetByteArrayAsync(menu.promotionItems![0].image));
    }

    [Fact]
    public async Task The_fake_rotates_the_pair_and_answers_a_retired_access_token_as_expired()
    {
        // A refresh token works once: mrt-1 buys the pair mat-2 and mrt-2, and using it again is
        // answered with 1001. The last assertion shows that the refused attempts leave the new
        // pair in place.
        var first = await CoreApi.PostCommandAsObservableThreeleggedWithMobileapiRefreshToken<RefreshTokensResult>(Key, Secret, UserToken, "mrt-1");
        Assert.Equal(("ok", "mat-2", "mrt-2"), (first.code, first.mobileapi_access_token, first.mobileapi_refresh_token));
        var again = await CoreApi.PostCommandAsObservableThreeleggedWithMobileapiRefreshToken<RefreshTokensResult>(Key, Secret, UserToken, "mrt-1");
        Assert.Equal(("ng", 1001), (again.code, again.error_no));
        // mat-1 was issued but replaced by the first refresh, so it gets 1002, while "forged" was
        // never issued and gets 1001.
        var retired = await CoreApi.PostCommandAsObservableThreelegged<PromotionMenuResult>("PromotionMenu", [new("site", "general")], Key, Secret, UserToken, "mat-1", null);
        var unknown = await CoreApi.PostCommandAsObservableThreelegged<PromotionMenuResult>("PromotionMenu", [new("site", "general")], Key, Secret, UserToken, "forged", null);
        Assert.Equal((1002, 1001), (retired.error_no, unknown.error_no));
        Assert.Equal(("mat-2", "mrt-2"), _t.Platform.CurrentPair);
    }

    [Fact]
    public async Task A_route_follows_a_core_address_ending_in_a_slash_directly_and_one_without_as_it_is()
    {
        // The route is appended to the core path without a separator: "/quarn/core" and
        // "refresh-token" give "/quarn/corerefresh-token". A path must bring its own final slash
        // for the route to become a segment.
        _t.Bridge.coreApiInfo = new ApiInfo("http", _t.Platform.CoreHost, "/quarn/core");
        _t.Platform.Before = _ => new Answer(200, "{\"code\":\"ok\"}");
        await CoreApi.PostCommandAsObservableThreeleggedWithMobileapiRefreshToken<RefreshTokensResult>(Key, Secret, UserToken, "mrt-1");
        await CoreApi.PostCommandAsObservable<EventTrackingSendResult>("X", null, Key, Secret);
        Assert.Equal(["/quarn/corerefresh-token", "/quarn/core"], _t.Server.Received.Select(r => r.RawUrl));
        Assert.All(_t.Server.Received, r => Assert.Null(r.SignatureError));
    }

    [Fact]
    public async Task Lower_case_header_keys_still_set_the_content_type_and_user_agent_and_an_empty_query_clears_the_urls()
    {
        _t.Platform.Before = _ => new Answer(200, "{}");
        // The empty list is the query, and it replaces the one in the address, so the server sees
        // "/x" without "dropped=1". OAuthKind.None leaves the request unsigned.
        var raw = await CoreApi.RawRequestAsObservable("POST", _t.Server.BaseUrl + "/x?dropped=1", [],
            [new("content-type", "text/plain"), new("user-agent", "Lower Case"), new("x-extra", "1")], "hi"u8.ToArray(), OAuthKind.None, default, null);
        Assert.Equal(200, raw.statusCode);
        var r = _t.Single();
        Assert.Equal(("/x", "text/plain", "Lower Case", "1", "hi"), (r.RawUrl, r.Header("Content-Type"), r.Header("User-Agent"), r.Header("X-Extra"), r.BodyText));
        Assert.False(r.Signed);
    }

    [Theory]
    [InlineData("production")]
    [InlineData(null)]
    public void The_logins_outside_a_sandbox_raise_before_anything_is_sent(string? environment)
    {
        _t.Bridge.settings = TessilServer.Settings(environment!);
        // Nothing subscribes to the observables here, so the exception must come from the method
        // call itself.
        foreach (Action call in new Action[]
                 {
                     () => CoreApi.LoginAsObservable("e", "p", Key, Secret),
                     () => CoreApi.AutologinAsObservable("a", Key, Secret),
                 })
            Assert.Equal("this method can be called in only sandbox mode", Assert.Throws<InvalidOperationException>(call).Message);
        Assert.Empty(_t.Server.Received);
    }

    [Fact]
    public async Task A_three_legged_command_without_a_token_secret_fails_through_the_observable_and_sends_nothing()
    {
        // The call is built outside the assertion: it must return normally, and the error may
        // surface only when the observable is awaited.
        var call = CoreApi.PostCommandAsObservableThreelegged<EventTrackingSendResult>("X", null, Key, Secret, new AccessToken("t", ""), "mat-1", null);
        var e = await Assert.ThrowsAsync<ArgumentException>(async () => await call);
        Assert.Equal("When using 3-legged OAuth, AccessTokenSecret must not be Null or Empty.", e.Message);
        Assert.Empty(_t.Server.Received);
    }

    [Fact]
    public async Task A_refusal_keeps_its_status_and_body_and_a_body_that_is_not_json_is_a_json_error()
    {
        _t.Platform.Before = _ => new Answer(503, "{\"error\":\"down\"}");
        var e = await Assert.ThrowsAsync<HttpException>(async () => await CoreApi.GetConfigAsObservable(Key, Secret));
        Assert.Equal((WebExceptionStatus.ProtocolError, 503, "{\"error\":\"down\"}"), (e.Status, e.result.statusCode, System.Text.Encoding.UTF8.GetString(e.result.body)));

        _t.Platform.Before = _ => new Answer(200, "<html>");
        // ThrowsAnyAsync accepts subclasses, which is needed because System.Text.Json reports
        // malformed text with a type derived from JsonException.
        await Assert.ThrowsAnyAsync<JsonException>(async () => await CoreApi.GetConfigAsObservable(Key, Secret));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(503)]
    public async Task An_answer_past_16_MiB_is_not_read_whole_but_an_HttpException_saying_it_is_too_large(int status)
    {
        // One byte over the limit of 16 × 1024 × 1024 = 16777216 is the smallest answer to be
        // refused. The size outranks the status: even a 503 gives MessageLengthLimitExceeded
        // rather than ProtocolError, keeping its status code but with an empty body.
        _t.Platform.Before = _ => new Answer(status, Bytes: new byte[PlatformCommon.HttpExchange.MaxAnswerBytes + 1]);
        var e = await Assert.ThrowsAsync<HttpException>(async () => await CoreApi.GetConfigAsObservable(Key, Secret));
        Assert.Equal("The answer is too large: more than 16777216 bytes.", e.Message);
        Assert.Equal((WebExceptionStatus.MessageLengthLimitExceeded, status, 0), (e.Status, e.result.statusCode, e.result.body.Length));
    }

    /// <summary>
    /// A WebException made from a message alone has a null Response, so there is no status or body
    /// to take over.
    /// </summary>
    [Fact]
    public void HttpException_from_a_web_error_without_response_is_refused() =>
        Assert.Equal("innerException must have HttpWebResponse", Assert.Throws<ArgumentException>(() => new HttpException(new WebException("x"))).Message);
}
