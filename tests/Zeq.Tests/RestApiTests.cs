/*
 * Exercises the static RestApi calls against a ZeqServer, checking both the request that goes out
 * and the result or error that comes back. The two table-driven theories share a pattern: a row
 * holds a name and the expected values, and a switch (Call or Check) turns that name into the
 * RestApi call, so a new row needs a matching arm. Tests that need a particular reply set the
 * server's Handler first, then await the observable and read the recorded request. The parsing
 * tests pass bytes straight to ReadResult or build a result by hand, with no HTTP involved.
 */
using System.Reactive;
using System.Reactive.Linq;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. RestApi is called statically, with
/// no server passed to it, so its link to the server is process-wide state that parallel tests
/// would overwrite for each other.
/// </summary>
[Collection("Engine")]
public class RestApiTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list of received
    /// requests starts empty and a Handler set by one case does not reach the next.
    /// </summary>
    readonly ZeqServer _z = new();
    public void Dispose() => _z.Dispose();

    /// <summary>
    /// The kind decides which OAuth values the tables expect: ThreeLegged rows expect an
    /// oauth_token, TwoLegged rows expect none.
    /// </summary>
    const OAuthKind Two = OAuthKind.TwoLegged, Three = OAuthKind.ThreeLegged;
    static readonly string Me = RestApi.Guid.Me, Self = RestApi.Selector.Self, App = RestApi.AppId.App;

    public static TheoryData<string, string, string, string, string?, string?> Calls => new()
    {
        // name, method, path after /social/rest, oauth_token expected?, requestor id, body
        { "people-me", "GET", "/people/@me/@self", "", ZeqServer.UserId, null },
        { "people-other", "GET", "/people/777/@friends/9", "", null, null },
        { "people-3", "GET", "/people/777/@self", ZeqServer.Token, ZeqServer.UserId, null },
        { "activity", "POST", "/activities/@me/@self/@app", ZeqServer.Token, ZeqServer.UserId, "{\"title\":\"t\",\"url\":null,\"mobileUrl\":null,\"touchUrl\":null}" },
        { "appdata-get", "GET", "/appdata/@me/@self/@app", ZeqServer.Token, ZeqServer.UserId, null },
        { "appdata-put", "PUT", "/appdata/@me/@self/@app", ZeqServer.Token, ZeqServer.UserId, "{\"key\":\"k\",\"value\":\"v\"}" },
        { "appdata-post", "POST", "/appdata/@me/@self/@app", ZeqServer.Token, ZeqServer.UserId, "{\"key\":\"k\",\"value\":\"v\"}" },
        { "appdata-delete", "DELETE", "/appdata/@me/@self/@app", ZeqServer.Token, ZeqServer.UserId, null },
        { "message", "POST", "/messages/@me/@outbox", "", ZeqServer.UserId, "{\"title\":\"hi\",\"body\":\"b\",\"recipients\":[\"1\"],\"urls\":[]}" },
        { "payment-get", "GET", "/payment/55/@self/@app/p1", "", null, null },
        { "payment-post", "POST", "/payment/@me/@self/@app", ZeqServer.Token, ZeqServer.UserId, null },
        { "inspection-get", "GET", "/inspection/@app/t1,t2", "", null, null },
        { "inspection-put", "PUT", "/inspection/@app/t1", ZeqServer.Token, ZeqServer.UserId, "{\"textId\":null,\"appId\":null,\"authorId\":null,\"ownerId\":null,\"data\":\"x\",\"status\":null,\"ctime\":null,\"mtime\":null}" },
        { "inspection-post", "POST", "/inspection/@app", ZeqServer.Token, ZeqServer.UserId, null },
        { "inspection-delete", "DELETE", "/inspection/@app/t1", ZeqServer.Token, ZeqServer.UserId, null },
        { "ignorelist", "GET", "/ignorelist/@me/@all", "", ZeqServer.UserId, null },
        { "thumbnail", "GET", "/thumbnail/@app/9", ZeqServer.Token, ZeqServer.UserId, null },
        { "thumbnail-two", "GET", "/thumbnail/@app/9,10", "", null, null },
    };

    static IObservable<object> Call(string name) => name switch
    {
        "people-me" => RestApi.GetPeopleAsObservable(Me, Self, null, null, Two).Select(r => (object)r),
        "people-other" => RestApi.GetPeopleAsObservable("777", RestApi.Selector.Friends, "9", null, Two).Select(r => (object)r),
        "people-3" => RestApi.GetPeopleAsObservable("777", Self, "", null, Three).Select(r => (object)r),
        "activity" => RestApi.PostActivityAsObservable(Me, Self, App, null, new Activity { title = "t" }, Three).Select(r => (object)r),
        "appdata-get" => RestApi.GetAppDataAsObservable(Me, Self, App, null, Three).Select(r => (object)r),
        "appdata-put" => RestApi.PutAppDataAsObservable(Me, Self, App, null, new AppDataEntry { key = "k", value = "v" }, Three).Select(r => (object)r),
        "appdata-post" => RestApi.PostAppDataAsObservable(Me, Self, App, null, new AppDataEntry { key = "k", value = "v" }, Three).Select(r => (object)r),
        "appdata-delete" => RestApi.DeleteAppDataAsObservable(Me, Self, App, null, Three).Select(r => (object)r),
        "message" => RestApi.PostMessageAsObservable(Me, RestApi.MsgCollId.Outbox, null, new Message { title = "hi", body = "b", recipients = { "1" } }, Two).Select(r => (object)r),
        "payment-get" => RestApi.GetPaymentAsObservable("55", Self, App, "p1", null, Two).Select(r => (object)r),
        "payment-post" => RestApi.PostPaymentAsObservable(Me, Self, App, null, null, new Payment { message = "m" }, Three).Select(r => (object)r),
        "inspection-get" => RestApi.GetInspectionAsObservable(App, "t1,t2", null, Two).Select(r => (object)r),
        "inspection-put" => RestApi.PutInspectionAsObservable(App, "t1", null, new UserText { data = "x" }, Three).Select(r => (object)r),
        "inspection-post" => RestApi.PostInspectionAsObservable(App, null, null, new UserText { data = "x" }, Three).Select(r => (object)r),
        "inspection-delete" => RestApi.DeleteInspectionAsObservable(App, "t1", null, Three).Select(r => (object)r),
        "ignorelist" => RestApi.GetIgnorelistAsObservable(Me, RestApi.Selector.All, null, null, Two).Select(r => (object)r),
        "thumbnail" => RestApi.GetThumbnailAsObservable(App, "9", null, Three).Select(r => (object)r),
        "thumbnail-two" => RestApi.GetThumbnailAsObservable(App, "9,10", null, Two).Select(r => (object)r),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Runs one call per row and compares the recorded request with the row. RawUrl is compared
    /// whole, so an unexpected query string or a trailing slash fails as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Every_call_is_signed_addressed_and_answered(string name, string method, string path, string token, string? requestor, string? body)
    {
        // One reply has to suit the result type of every row, so the entry is a single empty
        // object. The total is sent as the string "1" here and as the number 10 in the counts
        // test, so reading must cope with both forms.
        _z.Server.Handler = _ => new Answer(200, "{\"entry\":[{}],\"totalResults\":\"1\"}");
        // Awaiting an observable subscribes to it, waits for completion and rethrows its error, so
        // a failed call stops the test here, before the request is examined.
        await Call(name);
        var r = _z.Single();
        Assert.Equal(method, r.Method);
        Assert.Equal("/social/rest" + path, r.RawUrl);
        // The table's "" becomes null because OAuthValue has to report null for a missing
        // parameter; a token sent with an empty value would not pass.
        Assert.Equal(token == "" ? null : token, r.OAuthValue("oauth_token"));
        Assert.Equal(requestor, r.OAuthValue("xoauth_requestor_id"));
        // The text is compared exactly, so member order and null members count: an activity with
        // just a title must still send url, mobileUrl and touchUrl as null, in that order.
        if (body != null) Assert.Equal(body, r.BodyText);
        // The content type is checked only when bytes were sent, which leaves out requests without
        // a body. It must be exactly application/json, with no charset suffix.
        if (r.Body.Length > 0) Assert.Equal("application/json", r.Header("Content-Type"));
    }

    [Fact]
    public async Task Results_carry_the_http_status_counts_and_entries()
    {
        // The HTTP status is 201 while the body claims 999, so the test shows that the status
        // comes from the response and a statusCode member in the JSON cannot replace it. The age
        // is sent as the number 30 but must be readable as the string "30", and the second person
        // leaves out age and hasApp.
        _z.Server.Handler = _ => new Answer(201, "{\"entry\":[{\"id\":\"1\",\"age\":30,\"hasApp\":true},{\"id\":\"2\"}],\"totalResults\":10,\"startIndex\":0,\"itemsPerPage\":2,\"statusCode\":999}");
        var result = await RestApi.GetPeopleAsObservable(Me, Self, null, new PeopleQueryParameterBuilder { count = 2 }.Build(), Two);
        Assert.Equal(201, result.statusCode);
        Assert.Equal((10, 0, 2), (result.totalResults, result.startIndex, result.itemsPerPage));
        Assert.Equal(["1", "2"], result.GetEntry()!.Select(p => p.id));
        Assert.Equal("30", result.GetFirstEntry()!.age);
        // The builder's count = 2 has to arrive as ?count=2, with no trace of parameters that were
        // not set.
        Assert.Equal("/social/rest/people/@me/@self?count=2", _z.Single().RawUrl);
    }

    /// <summary>
    /// Fixes how entry is read: a lone object becomes a list of one, an empty array stays an empty
    /// list, and a missing, null or string entry gives no list at all. The count -1 stands for that
    /// null list, so callers must tell "no list" from "no items".
    /// </summary>
    [Theory]
    [InlineData("{\"entry\":{\"id\":\"1\"}}", 1)]
    [InlineData("{\"entry\":[]}", 0)]
    [InlineData("{}", -1)]
    [InlineData("{\"entry\":null}", -1)]
    [InlineData("{\"entry\":\"x\"}", -1)]
    public void The_entry_rule(string body, int count)
    {
        var result = RestApi.ReadResult<Person>(new RawResult(200, System.Text.Encoding.UTF8.GetBytes(body)));
        Assert.Equal(200, result.statusCode);
        if (count < 0) Assert.Null(result.GetEntry());
        else Assert.Equal(count, result.GetEntry()!.Count());
        // GetFirstEntry gives null both for an empty list and for a missing one, so it cannot be
        // used to tell the two apart.
        if (count == 1) Assert.Equal("1", result.GetFirstEntry()!.id);
        else Assert.Null(result.GetFirstEntry());
    }

    /// <summary>
    /// Convert applies the function to the entries and copies the status and the three counts.
    /// Without an entry list the result must stay null, not turn into an empty list, which keeps
    /// the distinction made by the entry rule.
    /// </summary>
    [Fact]
    public void Convert_keeps_status_counts_and_a_missing_list()
    {
        var none = new RestApiResult<Ignorelist> { statusCode = 200, totalResults = 4, startIndex = 1, itemsPerPage = 2 }.Convert(i => i.id);
        Assert.Null(none.GetEntry());
        Assert.Equal((200, 4, 1, 2), (none.statusCode, none.totalResults, none.startIndex, none.itemsPerPage));
        var some = new RestApiResult<Ignorelist> { entry = [new Ignorelist { id = "a" }] }.Convert(i => i.id);
        Assert.Equal(["a"], some.GetEntry()!);
    }

    /// <summary>
    /// A top-level array such as [1] is rejected, though an array is fine as the value of entry.
    /// ThrowsAny is used because it also accepts types derived from JsonException, which Throws
    /// would refuse.
    /// </summary>
    [Fact]
    public void An_answer_that_is_not_an_object_is_a_json_error() =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => RestApi.ReadResult<Person>(new RawResult(200, "[1]"u8.ToArray())));

    /// <summary>
    /// The last column is the full message for an ArgumentException but the parameter name for an
    /// ArgumentNullException. Full messages are compared, so adding a parameter name to one of
    /// these exceptions would append "(Parameter '...')" and break its row; only "dot segment"
    /// expects that suffix. The row "activity null before kind" breaks two rules at once, a null
    /// activity and the TwoLegged kind, and so fixes which check comes first.
    /// </summary>
    public static TheoryData<string, Type, string> Checks => new()
    {
        { "people guid", typeof(ArgumentException), "guid must not be Null or Empty" },
        { "people selector", typeof(ArgumentException), "selector must not be Null or Empty" },
        { "people none", typeof(ArgumentException), "oauthKind must not be None" },
        { "activity guid", typeof(ArgumentException), "guid must be @me" },
        { "activity selector", typeof(ArgumentException), "selector must be @self" },
        { "activity app", typeof(ArgumentException), "appId must be @app" },
        { "activity null before kind", typeof(ArgumentNullException), "activity" },
        { "activity two", typeof(ArgumentException), "oauthKind must be ThreeLegged" },
        { "appdata entry", typeof(ArgumentNullException), "entry" },
        { "message coll", typeof(ArgumentException), "msgCollId must be @outbox" },
        { "message null", typeof(ArgumentNullException), "message" },
        { "message none", typeof(ArgumentException), "oauthKind must not be None" },
        { "payment empty guid", typeof(ArgumentException), "guid must not be Null or Empty" },
        { "payment me", typeof(ArgumentException), "guid must not be @me" },
        { "payment id", typeof(ArgumentException), "paymentId must not be Null or Empty" },
        { "payment three", typeof(ArgumentException), "oauthKind must be TwoLegged" },
        { "payment post null", typeof(ArgumentNullException), "payment" },
        { "inspection text", typeof(ArgumentException), "textId must not be Null or Empty" },
        { "inspection put null", typeof(ArgumentNullException), "userText" },
        { "inspection delete two", typeof(ArgumentException), "oauthKind must be ThreeLegged" },
        { "ignorelist selector", typeof(ArgumentException), "selector must be @all" },
        { "thumbnail app", typeof(ArgumentException), "appId must be @app" },
        { "case sensitive", typeof(ArgumentException), "guid must be @me" },
        { "dot segment", typeof(ArgumentException), "path segment \"..\" is not allowed (Parameter 'segment')" },
    };

    /// <summary>
    /// Each arm breaks a rule and drops the returned observable without subscribing, so the
    /// exception has to come from the call itself and not from a later subscription. A name without
    /// an arm throws nothing, which makes Assert.Throws fail.
    /// </summary>
    static void Check(string name)
    {
        switch (name)
        {
            case "people guid": RestApi.GetPeopleAsObservable("", Self, null, null, Two); break;
            case "people selector": RestApi.GetPeopleAsObservable(Me, null!, null, null, Two); break;
            case "people none": RestApi.GetPeopleAsObservable(Me, Self, null, null, OAuthKind.None); break;
            case "activity guid": RestApi.PostActivityAsObservable("1", Self, App, null, new Activity(), Three); break;
            case "activity selector": RestApi.PostActivityAsObservable(Me, "@friends", App, null, new Activity(), Three); break;
            case "activity app": RestApi.PostActivityAsObservable(Me, Self, "app", null, new Activity(), Three); break;
            case "activity null before kind": RestApi.PostActivityAsObservable(Me, Self, App, null, null!, Two); break;
            case "activity two": RestApi.PostActivityAsObservable(Me, Self, App, null, new Activity(), Two); break;
            case "appdata entry": RestApi.PutAppDataAsObservable(Me, Self, App, null, null!, Three); break;
            case "message coll": RestApi.PostMessageAsObservable(Me, "@inbox", null, new Message(), Two); break;
            case "message null": RestApi.PostMessageAsObservable(Me, "@outbox", null, null!, Two); break;
            case "message none": RestApi.PostMessageAsObservable(Me, "@outbox", null, new Message(), OAuthKind.None); break;
            case "payment empty guid": RestApi.GetPaymentAsObservable(null!, Self, App, "p", null, Two); break;
            case "payment me": RestApi.GetPaymentAsObservable(Me, Self, App, "p", null, Two); break;
            case "payment id": RestApi.GetPaymentAsObservable("1", Self, App, "", null, Two); break;
            case "payment three": RestApi.GetPaymentAsObservable("1", Self, App, "p", null, Three); break;
            case "payment post null": RestApi.PostPaymentAsObservable(Me, Self, App, null, null, null!, Three); break;
            case "inspection text": RestApi.GetInspectionAsObservable(App, "", null, Two); break;
            case "inspection put null": RestApi.PutInspectionAsObservable(App, "t", null, null!, Three); break;
            case "inspection delete two": RestApi.DeleteInspectionAsObservable(App, "t", null, Two); break;
            case "ignorelist selector": RestApi.GetIgnorelistAsObservable(Me, Self, null, null, Two); break;
            case "thumbnail app": RestApi.GetThumbnailAsObservable("@APP", null, null, Two); break;
            case "case sensitive": RestApi.GetAppDataAsObservable("@ME", Self, App, null, Three); break;
            case "dot segment": RestApi.GetPeopleAsObservable("..", Self, null, null, Two); break;
        }
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void Checks_raise_at_once_with_their_messages(string name, Type type, string message)
    {
        // Assert.Throws wants the exact type, so an ArgumentNullException does not satisfy a row
        // that expects its base class ArgumentException.
        var e = Assert.Throws(type, () => Check(name));
        Assert.Equal(message, type == typeof(ArgumentNullException) ? ((ArgumentNullException)e).ParamName : e.Message);
        // Arguments must be rejected before any traffic, so the server may not have seen a
        // request.
        Assert.Empty(_z.Server.Received);
    }

    /// <summary>
    /// A guid must stay one path segment, so slash, question mark, hash, space and percent are
    /// escaped: "a/../b" travels as a%2F..%2Fb and the dots cannot climb a level. Colon, @ and !
    /// stay as they are. A guid that is ".." as a whole has nothing to escape and is refused
    /// instead, as the "dot segment" check shows.
    /// </summary>
    [Theory]
    [InlineData("a/../b", "/social/rest/people/a%2F..%2Fb/@self")]
    [InlineData("x?y#z", "/social/rest/people/x%3Fy%23z/@self")]
    [InlineData("1 2%", "/social/rest/people/1%202%25/@self")]
    [InlineData("a:b@c!", "/social/rest/people/a:b@c!/@self")]
    public async Task Ids_cannot_change_the_path_and_the_url_is_signed_as_sent(string guid, string rawPath)
    {
        await RestApi.GetPeopleAsObservable(guid, Self, null, null, Two);
        var r = _z.Single();
        Assert.Equal(rawPath, r.RawUrl);
    }

    /// <summary>
    /// A 405 is the one status here with a side effect: the bridge is asked for the upgrade dialog,
    /// and the HttpException is wrapped in a MethodNotAllowedException. Callers that need the
    /// status must look at the inner exception.
    /// </summary>
    [Fact]
    public async Task A_405_opens_the_upgrade_dialog_once_and_fails_with_method_not_allowed()
    {
        _z.Server.Handler = _ => new Answer(405, "{\"error\":\"guest\"}");
        var e = await Assert.ThrowsAsync<MethodNotAllowedException>(async () => await RestApi.GetAppDataAsObservable(Me, Self, App, null, Three));
        Assert.Equal("method not allowed", e.Message);
        var inner = Assert.IsType<HttpException>(e.InnerException);
        Assert.Equal(405, inner.result.statusCode);
        Assert.Equal(1, _z.Bridge.UpgradeDialogs);
    }

    /// <summary>
    /// Other failures arrive as a plain HttpException holding the raw bytes. The HTML body shows
    /// that an error reply is not parsed as JSON, which would raise a JsonException and hide the
    /// status.
    /// </summary>
    [Fact]
    public async Task A_404_fails_with_the_http_error_and_opens_nothing()
    {
        _z.Server.Handler = _ => new Answer(404, "<html>gone</html>", "text/html");
        var e = await Assert.ThrowsAsync<HttpException>(async () => await RestApi.GetPeopleAsObservable(Me, Self, null, null, Two));
        Assert.Equal("<html>gone</html>", System.Text.Encoding.UTF8.GetString(e.result.body));
        Assert.Equal(0, _z.Bridge.UpgradeDialogs);
    }

    /// <summary>
    /// For a call whose entries carry no data, the content of entry is ignored but its count is
    /// kept: one object, whatever its members, gives one Unit.
    /// </summary>
    [Fact]
    public async Task Unit_results_count_their_entries()
    {
        _z.Server.Handler = _ => new Answer(200, "{\"entry\":{\"anything\":1}}");
        var result = await RestApi.DeleteAppDataAsObservable(Me, Self, App, null, Three);
        Assert.Equal([Unit.Default], result.GetEntry()!);
    }

    /// <summary>
    /// The observable is cold: awaiting the same one twice sends two requests. Signing has to
    /// happen per subscription, since a request signed once and sent again would repeat its
    /// oauth_nonce, which the last assertion rules out.
    /// </summary>
    [Fact]
    public async Task Each_subscription_sends_a_new_signed_request()
    {
        var obs = RestApi.GetPeopleAsObservable(Me, Self, null, null, Two);
        await obs;
        await obs;
        Assert.Equal(2, _z.Server.Received.Count);
        Assert.All(_z.Server.Received, r => Assert.Null(r.SignatureError));
        Assert.NotEqual(_z.Server.Received.First().OAuthValue("oauth_nonce"), _z.Server.Received.Last().OAuthValue("oauth_nonce"));
    }
}
