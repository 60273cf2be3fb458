using System.Net;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using System.Text.Json.Nodes;
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.Utils;

namespace Zeq.Tests;

[Collection("Engine")]
public class RestApiHelperTests : IDisposable
{
    const string Rest = FakeZeqPlatform.RestPath;
    const string Cb = "https://game.example/cb";
    const string UserTextBody = "{\"textId\":null,\"appId\":null,\"authorId\":null,\"ownerId\":null,\"data\":\"x\",\"status\":null,\"ctime\":null,\"mtime\":null}";

    readonly ZeqServer _z = new();
    public void Dispose() => _z.Dispose();

    static readonly string Me = ZeqServer.UserId;
    static PeopleQueryParameterBuilder People => new() { count = 2 };
    static IgnorelistQueryParameterBuilder Ignore => new() { count = 5 };
    static ThumbnailQueryParameterBuilder Large => new() { size = Thumbnail.Size.Large };

    // name, HTTP method, raw URL, three-legged, requestor id, body (null: none)
    public static TheoryData<string, string, string, bool, string?, string?> Calls => new()
    {
        { "B.GetProfile", "GET", Rest + "/people/777/@self?count=2", false, null, null },
        { "B.GetFriends", "GET", Rest + "/people/777/@friends", false, null, null },
        { "B.GetFriend", "GET", Rest + "/people/777/@friends/9?count=2", false, null, null },
        { "B.PostMessage", "POST", Rest + "/messages/@me/@outbox", false, Me, "{\"title\":\"hi\",\"body\":\"b\",\"recipients\":[],\"urls\":[]}" },
        { "B.GetPayment", "GET", Rest + "/payment/55/@self/@app/p1", false, null, null },
        { "B.GetInspection", "GET", Rest + "/inspection/@app/t1,t2", false, null, null },
        { "B.GetInspection[]", "GET", Rest + "/inspection/@app/t1", false, null, null },
        { "B.GetIgnorelist", "GET", Rest + "/ignorelist/777/@all?count=5", false, null, null },
        { "B.ExistsInIgnorelist", "GET", Rest + "/ignorelist/777/@all/9", false, null, null },
        { "B.GetThumbnail", "GET", Rest + "/thumbnail/@app/1,2?size=large", false, null, null },
        { "B.GetThumbnail[]", "GET", Rest + "/thumbnail/@app", false, null, null },
        { "B.PostMakeRequest", "POST", FakeZeqPlatform.GatewayPath, false, null, null },
        { "B.PostMakeRequest(name)", "POST", FakeZeqPlatform.GatewayPath, false, null, null },
        { "R.GetProfile", "GET", Rest + "/people/777/@self", true, Me, null },
        { "R.GetFriends", "GET", Rest + "/people/777/@friends?count=2", true, Me, null },
        { "R.GetFriend", "GET", Rest + "/people/777/@friends/9", true, Me, null },
        { "R.GetMyProfile", "GET", Rest + "/people/@me/@self?count=2", true, Me, null },
        { "R.GetMyFriends", "GET", Rest + "/people/@me/@friends", true, Me, null },
        { "R.GetMyFriend", "GET", Rest + "/people/@me/@friends/9", true, Me, null },
        { "R.PostMessage", "POST", Rest + "/messages/@me/@outbox", true, Me, "{\"title\":\"hi\",\"body\":\"b\",\"recipients\":[],\"urls\":[]}" },
        { "R.PostActivity", "POST", Rest + "/activities/@me/@self/@app", true, Me, "{\"title\":\"t\",\"url\":null,\"mobileUrl\":null,\"touchUrl\":null}" },
        { "R.PostPayment", "POST", Rest + "/payment/@me/@self/@app", true, Me, null },
        { "R.GetInspection", "GET", Rest + "/inspection/@app/t1,t2", true, Me, null },
        { "R.GetInspection[]", "GET", Rest + "/inspection/@app/t1", true, Me, null },
        { "R.PutInspection", "PUT", Rest + "/inspection/@app/t1", true, Me, UserTextBody },
        { "R.PostInspection", "POST", Rest + "/inspection/@app", true, Me, UserTextBody },
        { "R.DeleteInspection", "DELETE", Rest + "/inspection/@app/t1,t2", true, Me, null },
        { "R.DeleteInspection[]", "DELETE", Rest + "/inspection/@app/t3", true, Me, null },
        { "R.GetIgnorelist", "GET", Rest + "/ignorelist/777/@all", true, Me, null },
        { "R.GetMyIgnorelist", "GET", Rest + "/ignorelist/@me/@all?count=5", true, Me, null },
        { "R.ExistsInIgnorelist", "GET", Rest + "/ignorelist/777/@all/9", true, Me, null },
        { "R.ExistsInMyIgnorelist", "GET", Rest + "/ignorelist/@me/@all/9", true, Me, null },
        { "R.GetThumbnail", "GET", Rest + "/thumbnail/@app?size=large", true, Me, null },
        { "R.GetThumbnail[]", "GET", Rest + "/thumbnail/@app/4", true, Me, null },
    };

    static IObservable<object> Call(string name) => name switch
    {
        "B.GetProfile" => RestApiHelper.Batch.GetProfile("777", People).Select(r => (object)r),
        "B.GetFriends" => RestApiHelper.Batch.GetFriends("777").Select(r => (object)r),
        "B.GetFriend" => RestApiHelper.Batch.GetFriend("777", "9", People).Select(r => (object)r),
        "B.PostMessage" => RestApiHelper.Batch.PostMessage(new Message { title = "hi", body = "b" }).Select(r => (object)r),
        "B.GetPayment" => RestApiHelper.Batch.GetPayment("55", "p1").Select(r => (object)r),
        "B.GetInspection" => RestApiHelper.Batch.GetInspection(new List<string> { "t1", "t2" }, null).Select(r => (object)r),
        "B.GetInspection[]" => RestApiHelper.Batch.GetInspection(["t1"]).Select(r => (object)r),
        "B.GetIgnorelist" => RestApiHelper.Batch.GetIgnorelist("777", Ignore).Select(r => (object)r),
        "B.ExistsInIgnorelist" => RestApiHelper.Batch.ExistsInIgnorelist("777", "9").Select(r => (object)r),
        "B.GetThumbnail" => RestApiHelper.Batch.GetThumbnail(new List<string> { "1", "2" }, Large).Select(r => (object)r),
        "B.GetThumbnail[]" => RestApiHelper.Batch.GetThumbnail(Array.Empty<string>()).Select(r => (object)r),
        "B.PostMakeRequest" => RestApiHelper.Batch.PostMakeRequest(Cb, [new("a", "1")]).Select(r => (object)r),
        "B.PostMakeRequest(name)" => RestApiHelper.Batch.PostMakeRequest("n", Cb, null).Select(r => (object)r),
        "R.GetProfile" => RestApiHelper.Request.GetProfile("777").Select(r => (object)r),
        "R.GetFriends" => RestApiHelper.Request.GetFriends("777", People).Select(r => (object)r),
        "R.GetFriend" => RestApiHelper.Request.GetFriend("777", "9").Select(r => (object)r),
        "R.GetMyProfile" => RestApiHelper.Request.GetMyProfile(People).Select(r => (object)r),
        "R.GetMyFriends" => RestApiHelper.Request.GetMyFriends().Select(r => (object)r),
        "R.GetMyFriend" => RestApiHelper.Request.GetMyFriend("9").Select(r => (object)r),
        "R.PostMessage" => RestApiHelper.Request.PostMessage(new Message { title = "hi", body = "b" }).Select(r => (object)r),
        "R.PostActivity" => RestApiHelper.Request.PostActivity(new Activity { title = "t" }).Select(r => (object)r),
        "R.PostPayment" => RestApiHelper.Request.PostPayment(new Payment { message = "m" }).Select(r => (object)r),
        "R.GetInspection" => RestApiHelper.Request.GetInspection(new List<string> { "t1", "t2" }, null).Select(r => (object)r),
        "R.GetInspection[]" => RestApiHelper.Request.GetInspection(["t1"]).Select(r => (object)r),
        "R.PutInspection" => RestApiHelper.Request.PutInspection("t1", "x").Select(r => (object)r),
        "R.PostInspection" => RestApiHelper.Request.PostInspection("x").Select(r => (object)r),
        "R.DeleteInspection" => RestApiHelper.Request.DeleteInspection(new List<string> { "t1", "t2" }).Select(r => (object)r),
        "R.DeleteInspection[]" => RestApiHelper.Request.DeleteInspection(["t3"]).Select(r => (object)r),
        "R.GetIgnorelist" => RestApiHelper.Request.GetIgnorelist("777").Select(r => (object)r),
        "R.GetMyIgnorelist" => RestApiHelper.Request.GetMyIgnorelist(Ignore).Select(r => (object)r),
        "R.ExistsInIgnorelist" => RestApiHelper.Request.ExistsInIgnorelist("777", "9").Select(r => (object)r),
        "R.ExistsInMyIgnorelist" => RestApiHelper.Request.ExistsInMyIgnorelist("9").Select(r => (object)r),
        "R.GetThumbnail" => RestApiHelper.Request.GetThumbnail(null, Large).Select(r => (object)r),
        "R.GetThumbnail[]" => RestApiHelper.Request.GetThumbnail(["4"]).Select(r => (object)r),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Every_helper_fills_its_path_query_body_and_signing(string name, string method, string rawUrl, bool threeLegged, string? requestor, string? body)
    {
        await Call(name);
        var r = _z.Server.Received.Last();
        Assert.Null(r.SignatureError);
        Assert.Equal(method, r.Method);
        Assert.Equal(rawUrl, r.RawUrl);
        Assert.Equal(threeLegged ? ZeqServer.Token : null, r.OAuthValue("oauth_token"));
        Assert.Equal(requestor, r.OAuthValue("xoauth_requestor_id"));
        if (body != null) Assert.Equal(body, r.BodyText);
        Assert.Equal(name.Contains("MakeRequest") ? 1 : 0, _z.Platform.GameServerCalls.Count);
        Assert.Equal(name.StartsWith("R.", StringComparison.Ordinal), threeLegged);
    }

    [Fact]
    public void Batch_signs_two_legged_and_Request_three_legged() =>
        Assert.Equal((OAuthKind.TwoLegged, OAuthKind.ThreeLegged), (RestApiHelper.Batch.OAuthKind, RestApiHelper.Request.OAuthKind));

    public static TheoryData<string, Type, string> Checks => new()
    {
        { "inspection null", typeof(ArgumentNullException), "textIds" },
        { "inspection none", typeof(ArgumentException), "textIds.Count must be > 0" },
        { "delete none", typeof(ArgumentException), "textIds.Count must be > 0" },
        { "put empty", typeof(ArgumentException), "text must not be Null or Empty" },
        { "post empty", typeof(ArgumentException), "text must not be Null or Empty" },
        { "payment me", typeof(ArgumentException), "guid must not be @me" },
        { "relay no url", typeof(ArgumentException), "callbackUrl must not be Null or Empty" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Checks_raise_at_once(string name, Type type, string message)
    {
        Action call = name switch
        {
            "inspection null" => () => RestApiHelper.Batch.GetInspection((IList<string>)null!, null),
            "inspection none" => () => RestApiHelper.Request.GetInspection(new List<string>(), null),
            "delete none" => () => RestApiHelper.Request.DeleteInspection(Array.Empty<string>()),
            "put empty" => () => RestApiHelper.Request.PutInspection("t", ""),
            "post empty" => () => RestApiHelper.Request.PostInspection(""),
            "payment me" => () => RestApiHelper.Batch.GetPayment(RestApi.Guid.Me, "p"),
            _ => () => RestApiHelper.Batch.PostMakeRequest("", null),
        };
        var e = Assert.Throws(type, call);
        Assert.Equal(message, type == typeof(ArgumentNullException) ? ((ArgumentNullException)e).ParamName : e.Message);
        Assert.Empty(_z.Server.Received);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]        // a count below 1 is one attempt
    public async Task Refusals_are_tried_retryCount_times_each_with_its_own_nonce(int failures, bool succeeds)
    {
        if (failures == 0) RestApiHelper.retryCount = 0;
        int seen = 0;
        _z.Platform.Before = _ => Interlocked.Increment(ref seen) <= Math.Max(failures, 1) ? new Answer(500, "{\"e\":1}") : null;

        var call = RestApiHelper.Batch.GetProfile("777");
        if (succeeds) Assert.Equal("Tester", (await call).GetFirstEntry()!.nickname);
        else Assert.Equal(500, (await Assert.ThrowsAsync<HttpException>(async () => await call)).result.statusCode);

        int attempts = succeeds ? 2 : Math.Max(failures, 1);
        Assert.Equal(attempts, _z.Server.Received.Count);
        Assert.Equal(attempts, _z.Server.Received.Select(r => r.OAuthValue("oauth_nonce")).Distinct().Count());
    }

    [Fact]
    public async Task A_rest_405_fails_at_once_with_one_upgrade_dialog_while_a_gateway_405_is_retried()
    {
        _z.Platform.Before = _ => new Answer(405, "{}");
        var e = await Assert.ThrowsAsync<MethodNotAllowedException>(async () => await RestApiHelper.Request.GetMyProfile());
        Assert.Equal("method not allowed", e.Message);
        Assert.Single(_z.Server.Received);
        Assert.Equal(1, _z.Bridge.UpgradeDialogs);

        var relay = await Assert.ThrowsAsync<HttpException>(async () => await RestApiHelper.Batch.PostMakeRequest(Cb, null));
        Assert.Equal(405, relay.result.statusCode);
        Assert.Equal(3, _z.Server.Received.Count(r => r.Path == FakeZeqPlatform.GatewayPath));
        Assert.Equal(1, _z.Bridge.UpgradeDialogs);
    }

    [Fact]
    public async Task A_silent_server_times_out_on_virtual_time_and_each_cut_attempt_cancels_its_request()
    {
        using var silent = new SilentPeer();
        _z.Bridge.socialApiInfo = new SocialApiInfo(false, "http", "127.0.0.1:" + silent.Port, Rest);
        var clock = new HistoricalScheduler();
        RestApiHelper.scheduler = clock;
        RestApiHelper.timeoutSeconds = 1;

        Exception? error = null;
        using var subscription = RestApiHelper.Batch.GetProfile("777").Subscribe(_ => { }, e => error = e);
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            Assert.True(SpinWait.SpinUntil(() => silent.Requests == attempt, TimeSpan.FromSeconds(10)), $"attempt {attempt} sent");
            clock.AdvanceBy(TimeSpan.FromSeconds(0.9));
            Assert.Null(Volatile.Read(ref error));
            clock.AdvanceBy(TimeSpan.FromSeconds(0.1));
            Assert.True(SpinWait.SpinUntil(() => silent.ClosedByClient == attempt, TimeSpan.FromSeconds(10)), $"attempt {attempt} cancelled");
        }
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref error) != null, TimeSpan.FromSeconds(10)));
        Assert.IsType<TimeoutException>(error);
        Assert.Equal(3, silent.Requests);
    }

    // The platform's answer is taken as it comes: only its first entry is compared with the user asked about,
    // and every entry of the result carries that one answer.
    [Theory]
    [InlineData("", "")]
    [InlineData("9", "True")]
    [InlineData("8", "False")]
    [InlineData("8,9", "False,False")]
    [InlineData("9,8", "True,True")]
    [InlineData("90", "False")]
    public async Task Is_on_the_ignore_list_exactly_when_the_first_entry_names_the_user(string answeredIds, string expected)
    {
        var ids = answeredIds.Split(',', StringSplitOptions.RemoveEmptyEntries);
        _z.Platform.Before = r => r.Path.StartsWith(Rest + "/ignorelist/", StringComparison.Ordinal)
            ? new Answer(200, new JsonObject
            {
                ["entry"] = new JsonArray(ids.Select(id => (JsonNode)new JsonObject { ["id"] = ZeqServer.UserId, ["ignorelistId"] = id }).ToArray()),
                ["totalResults"] = 7,
            }.ToJsonString())
            : null;

        var mine = await RestApiHelper.Request.ExistsInMyIgnorelist("9");
        var theirs = await RestApiHelper.Batch.ExistsInIgnorelist("777", "9");

        foreach (var result in new[] { mine, theirs })
        {
            Assert.Equal(expected, string.Join(",", result.GetEntry()!));
            Assert.Equal(expected.StartsWith("True", StringComparison.Ordinal), result.GetFirstEntry());
            Assert.Equal((200, 7), (result.statusCode, result.totalResults));
        }
    }

    [Fact]
    public void FloatAverage_of_nothing_is_not_a_number() => Assert.True(float.IsNaN(Array.Empty<float>().FloatAverage()));

    [Fact]
    public void ForEach_releases_its_enumerator_when_the_action_throws()
    {
        var released = false;
        IEnumerable<int> Items()
        {
            try { yield return 1; yield return 2; }
            finally { released = true; }
        }
        Assert.Throws<InvalidOperationException>(() => Items().ForEach(_ => throw new InvalidOperationException()));
        Assert.True(released);
    }

    [Fact]
    public async Task Delay_asks_for_its_due_time_at_each_subscription()
    {
        int asked = 0;
        var delayed = Observable.Return(7).Delay(() => { asked++; return TimeSpan.Zero; });
        Assert.Equal(0, asked);
        Assert.Equal(7, await delayed);
        Assert.Equal(7, await delayed);
        Assert.Equal(2, asked);
    }
}
