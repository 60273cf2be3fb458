/*
 * Drives the RestApi and RestApiHelper calls against a local fake platform and checks the HTTP
 * requests that result, how answers are read and how failures surface. Each test has its own
 * TessilServer: it makes calls through the client, then looks at the requests received, with
 * Platform.Before supplying canned answers where needed. Two tables feed theories by row name:
 * Calls goes through Call, whose observable is awaited, and Checks goes through Check, which only
 * builds observables. The time-out test instead points the bridge at a silent peer and replaces
 * the static scheduler with a virtual clock.
 */
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because these tests
/// change static state such as RestApiHelper.scheduler, which a class running alongside would also
/// see.
/// </summary>
[Collection("Engine")]
public class RestApiTests : IDisposable
{
    const string Rest = FakeTessilPlatform.RestPath;
    const string Cb = "https://game.example/cb";
    /// <summary>
    /// Compared as an exact string, so the JSON must hold these eight fields in this order, with
    /// unset ones written as null. Only data comes from the caller; the text id given to
    /// PutInspection travels in the path, not in the body.
    /// </summary>
    const string UserTextX = "{\"textId\":null,\"appId\":null,\"authorId\":null,\"ownerId\":null,\"data\":\"x\",\"status\":null,\"ctime\":null,\"mtime\":null}";
    static readonly string Me = TessilServer.UserId;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the list of received
    /// requests starts empty and the counts below need no baseline.
    /// </summary>
    readonly TessilServer _t = new();
    public void Dispose() => _t.Dispose();

    // name, HTTP method, raw URL, three-legged, requestor id, body (null: not checked)
    public static TheoryData<string, string, string, bool, string?, string?> Calls => new()
    {
        { "people @me two-legged", "GET", Rest + "/people/@me/@self", false, Me, null },
        { "B.GetProfile", "GET", Rest + "/people/777/@self?count=2", false, null, null },
        { "R.GetProfile", "GET", Rest + "/people/777/@self", true, Me, null },
        { "R.GetMyProfile", "GET", Rest + "/people/@me/@self?fields=id%2Cnickname", true, Me, null },
        { "B.GetPayment", "GET", Rest + "/payment/55/@self/@app/pay-1", false, null, null },
        { "R.PostPayment", "POST", Rest + "/payment/@me/@self/@app", true, Me,
            "{\"paymentId\":null,\"appId\":null,\"userId\":null,\"status\":null,\"callbackUrl\":\"https://game.example/paid\",\"finishPageUrl\":null,\"transactionUrl\":null,\"message\":null,\"paymentItems\":[],\"orderedTime\":null,\"executedTime\":null}" },
        { "B.GetInspection", "GET", Rest + "/inspection/@app/t1,t2", false, null, null },
        { "R.GetInspection[]", "GET", Rest + "/inspection/@app/t1", true, Me, null },
        { "R.PutInspection", "PUT", Rest + "/inspection/@app/t1", true, Me, UserTextX },
        { "R.PostInspection", "POST", Rest + "/inspection/@app", true, Me, UserTextX },
        { "R.DeleteInspection", "DELETE", Rest + "/inspection/@app/t1,t2", true, Me, null },
        { "R.DeleteInspection[]", "DELETE", Rest + "/inspection/@app/t3", true, Me, null },
        { "B.PostMakeRequest", "POST", FakeTessilPlatform.GatewayPath, false, null, null },
    };

    /// <summary>
    /// Maps a row name of Calls to the call it stands for; the cast to object gives all arms one
    /// type. A name without its own arm falls to the last one, the relay call, so a new row needs a
    /// new arm as well.
    /// </summary>
    static IObservable<object> Call(string name) => name switch
    {
        "people @me two-legged" => RestApi.GetPeopleAsObservable(RestApi.Guid.Me, RestApi.Selector.Self, null, null, OAuthKind.TwoLegged).Select(r => (object)r),
        "B.GetProfile" => RestApiHelper.Batch.GetProfile("777", new PeopleQueryParameterBuilder { count = 2 }).Select(r => (object)r),
        "R.GetProfile" => RestApiHelper.Request.GetProfile("777").Select(r => (object)r),
        "R.GetMyProfile" => RestApiHelper.Request.GetMyProfile(new PeopleQueryParameterBuilder { fields = { Person.Fields.Id, Person.Fields.Nickname } }).Select(r => (object)r),
        "B.GetPayment" => RestApiHelper.Batch.GetPayment("55", "pay-1").Select(r => (object)r),
        "R.PostPayment" => RestApiHelper.Request.PostPayment(new Payment { callbackUrl = "https://game.example/paid" }).Select(r => (object)r),
        "B.GetInspection" => RestApiHelper.Batch.GetInspection(new List<string> { "t1", "t2" }, null).Select(r => (object)r),
        "R.GetInspection[]" => RestApiHelper.Request.GetInspection(["t1"]).Select(r => (object)r),
        "R.PutInspection" => RestApiHelper.Request.PutInspection("t1", "x").Select(r => (object)r),
        "R.PostInspection" => RestApiHelper.Request.PostInspection("x").Select(r => (object)r),
        "R.DeleteInspection" => RestApiHelper.Request.DeleteInspection(new List<string> { "t1", "t2" }).Select(r => (object)r),
        "R.DeleteInspection[]" => RestApiHelper.Request.DeleteInspection(["t3"]).Select(r => (object)r),
        _ => RestApiHelper.Batch.PostMakeRequest(Cb, null).Select(r => (object)r),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Every_call_has_its_method_path_signing_and_requestor(string name, string method, string rawUrl, bool threeLegged, string? requestor, string? body)
    {
        // An empty entry list is enough for calls under the REST path, as only the request is
        // examined. The relay row goes to the gateway path, so the hook returns null for it.
        _t.Platform.Before = r => r.Path.StartsWith(Rest, StringComparison.Ordinal) ? new Answer(200, "{\"entry\":[]}") : null;
        // Awaiting an observable subscribes to it and rethrows its error, so the request has been
        // answered before the assertions look at it.
        await Call(name);
        var r = _t.Single();
        // The raw URL keeps the escaping: the comma between ids in a path stays literal (t1,t2),
        // while the one between fields in a query arrives as %2C.
        Assert.Equal((method, rawUrl, "social API"), (r.Method, r.RawUrl, _t.Platform.Reached(r)));
        Assert.Equal(threeLegged ? TessilServer.Token : null, r.OAuthValue("oauth_token"));
        Assert.Equal(requestor, r.OAuthValue("xoauth_requestor_id"));
        if (body != null)
        {
            Assert.Equal(body, r.BodyText);
            Assert.Equal("application/json", r.Header("Content-Type"));
        }
        Assert.Equal((RestApiHelper.Batch.OAuthKind, RestApiHelper.Request.OAuthKind), (OAuthKind.TwoLegged, OAuthKind.ThreeLegged));
    }

    /// <summary>
    /// Sets no Before hook, so the values read back have gone through the fake platform's own
    /// storage. The steps depend on each other: the ids it hands out on posting are used for the
    /// later read, change and delete.
    /// </summary>
    [Fact]
    public async Task Payments_and_user_texts_are_stored_and_read_back()
    {
        // The nested initializer adds to the list Payment already holds, so Payment must create
        // paymentItems itself; a null list would throw here.
        var made = (await RestApiHelper.Request.PostPayment(new Payment { callbackUrl = "https://game.example/paid", paymentItems = { new PaymentItem { itemId = "gem", quantity = 3 } } })).GetFirstEntry()!;
        Assert.Equal((TessilServer.UserId, 1), (made.userId, made.status));
        var read = (await RestApiHelper.Batch.GetPayment(TessilServer.UserId, made.paymentId)).GetFirstEntry()!;
        Assert.Equal((made.paymentId, "gem", 3), (read.paymentId, read.paymentItems[0].itemId, read.paymentItems[0].quantity));

        var posted = (await RestApiHelper.Request.PostInspection("hello")).GetFirstEntry()!;
        await RestApiHelper.Request.PutInspection(posted.textId, "changed");
        var texts = await RestApiHelper.Batch.GetInspection([posted.textId]);
        Assert.Equal(("changed", TessilServer.UserId, 200), (texts.GetFirstEntry()!.data, texts.GetFirstEntry()!.ownerId, texts.statusCode));
        await RestApiHelper.Request.DeleteInspection([posted.textId]);
        // Reading a deleted text gives an empty list, not null. Null is kept for an answer that
        // has no entry field at all, as the next test shows.
        Assert.Empty((await RestApiHelper.Batch.GetInspection([posted.textId])).GetEntry()!);
        // Looks at each request of the sequence, so one badly signed step fails the test even if
        // its answer was usable.
        Assert.All(_t.Server.Received, r => Assert.Null(r.SignatureError));
    }

    /// <summary>
    /// A lone object under entry is read as a list of one, and totalResults may be a string or a
    /// number. A count of -1 marks the body without entry: there totalResults is null too, although
    /// the body says 0.
    /// </summary>
    [Theory]
    [InlineData("{\"entry\":[{\"id\":\"1\"},{\"id\":\"2\"}],\"totalResults\":\"2\"}", 2)]
    [InlineData("{\"entry\":{\"id\":\"1\"},\"totalResults\":1}", 1)]
    [InlineData("{\"totalResults\":0}", -1)]
    public async Task The_entry_as_array_object_or_absent(string body, int count)
    {
        // Status 203 instead of the usual 200 shows that statusCode is taken from the answer and
        // that other 2xx codes count as success.
        _t.Platform.Before = _ => new Answer(203, body);
        var result = await RestApi.GetPeopleAsObservable("777", RestApi.Selector.Self, null, null, OAuthKind.TwoLegged);
        Assert.Equal(203, result.statusCode);
        if (count < 0)
        {
            Assert.Null(result.GetEntry());
            Assert.Null(result.GetFirstEntry());
            Assert.Null(result.totalResults);
            return;
        }
        Assert.Equal(count, result.GetEntry()!.Count());
        Assert.Equal(("1", count), (result.GetFirstEntry()!.id, result.totalResults));
    }

    /// <summary>
    /// The last column is the parameter name for ArgumentNullException rows and the whole message
    /// for the others. The two path segment rows end in "(Parameter 'segment')" because .NET
    /// appends the name when the exception is given one; the other messages must come without it.
    /// </summary>
    public static TheoryData<string, Type, string> Checks => new()
    {
        { "people guid", typeof(ArgumentException), "guid must not be Null or Empty" },
        { "people selector", typeof(ArgumentException), "selector must not be Null or Empty" },
        { "people none", typeof(ArgumentException), "oauthKind must not be None" },
        { "payment guid", typeof(ArgumentException), "guid must not be Null or Empty" },
        { "payment me", typeof(ArgumentException), "guid must not be @me" },
        { "payment selector", typeof(ArgumentException), "selector must be @self" },
        { "payment app", typeof(ArgumentException), "appId must be @app" },
        { "payment id", typeof(ArgumentException), "paymentId must not be Null or Empty" },
        { "payment three", typeof(ArgumentException), "oauthKind must be TwoLegged" },
        { "post payment guid", typeof(ArgumentException), "guid must be @me" },
        { "post payment null", typeof(ArgumentNullException), "payment" },
        { "post payment two", typeof(ArgumentException), "oauthKind must be ThreeLegged" },
        { "inspection app", typeof(ArgumentException), "appId must be @app" },
        { "inspection text", typeof(ArgumentException), "textId must not be Null or Empty" },
        { "inspection none", typeof(ArgumentException), "oauthKind must not be None" },
        { "put text", typeof(ArgumentException), "textId must not be Null or Empty" },
        { "put null", typeof(ArgumentNullException), "userText" },
        { "put two", typeof(ArgumentException), "oauthKind must be ThreeLegged" },
        { "post null", typeof(ArgumentNullException), "userText" },
        { "delete two", typeof(ArgumentException), "oauthKind must be ThreeLegged" },
        { "relay url", typeof(ArgumentException), "callbackUrl must not be Null or Empty" },
        { "relay three", typeof(ArgumentException), "oauthKind must be TwoLegged" },
        { "helper ids null", typeof(ArgumentNullException), "textIds" },
        { "helper ids none", typeof(ArgumentException), "textIds.Count must be > 0" },
        { "helper delete none", typeof(ArgumentException), "textIds.Count must be > 0" },
        { "helper put empty", typeof(ArgumentException), "text must not be Null or Empty" },
        { "helper post empty", typeof(ArgumentException), "text must not be Null or Empty" },
        { "dot dot segment", typeof(ArgumentException), "path segment \"..\" is not allowed (Parameter 'segment')" },
        { "dot segment", typeof(ArgumentException), "path segment \".\" is not allowed (Parameter 'segment')" },
        { "sandbox gate", typeof(InvalidOperationException), "this method can be called in only sandbox mode" },
    };

    /// <summary>
    /// Calls the method but never subscribes to the result, so an exception can only come from the
    /// call itself. A check moved inside the observable would stay silent here and fail its row.
    /// </summary>
    static void Check(string name)
    {
        const OAuthKind Two = OAuthKind.TwoLegged, Three = OAuthKind.ThreeLegged;
        string me = RestApi.Guid.Me, self = RestApi.Selector.Self, app = RestApi.AppId.App;
        // The arms return observables of different types. Casting the first to object gives the
        // switch expression a common type, which the discard cannot supply.
        _ = name switch
        {
            "people guid" => RestApi.GetPeopleAsObservable("", self, null, null, Two) as object,
            "people selector" => RestApi.GetPeopleAsObservable(me, null!, null, null, Two),
            "people none" => RestApi.GetPeopleAsObservable(me, self, null, null, OAuthKind.None),
            "payment guid" => RestApi.GetPaymentAsObservable(null!, self, app, "p", null, Two),
            "payment me" => RestApi.GetPaymentAsObservable(me, self, app, "p", null, Two),
            "payment selector" => RestApi.GetPaymentAsObservable("1", "@friends", app, "p", null, Two),
            "payment app" => RestApi.GetPaymentAsObservable("1", self, "@APP", "p", null, Two),
            "payment id" => RestApi.GetPaymentAsObservable("1", self, app, "", null, Two),
            "payment three" => RestApi.GetPaymentAsObservable("1", self, app, "p", null, Three),
            "post payment guid" => RestApi.PostPaymentAsObservable("1", self, app, null, null, new Payment(), Three),
            "post payment null" => RestApi.PostPaymentAsObservable(me, self, app, null, null, null!, Three),
            "post payment two" => RestApi.PostPaymentAsObservable(me, self, app, null, null, new Payment(), Two),
            "inspection app" => RestApi.GetInspectionAsObservable("app", "t", null, Two),
            "inspection text" => RestApi.GetInspectionAsObservable(app, "", null, Two),
            "inspection none" => RestApi.GetInspectionAsObservable(app, "t", null, OAuthKind.None),
            "put text" => RestApi.PutInspectionAsObservable(app, null!, null, new UserText(), Three),
            "put null" => RestApi.PutInspectionAsObservable(app, "t", null, null!, Three),
            "put two" => RestApi.PutInspectionAsObservable(app, "t", null, new UserText(), Two),
            "post null" => RestApi.PostInspectionAsObservable(app, null, null, null!, Three),
            "delete two" => RestApi.DeleteInspectionAsObservable(app, "t", null, Two),
            "relay url" => RestApi.PostMakeRequestAsObservable("n", "", null, null, Two),
            "relay three" => RestApi.PostMakeRequestAsObservable("n", Cb, null, null, Three),
            "helper ids null" => RestApiHelper.Batch.GetInspection((IEnumerable<string>)null!, null),
            "helper ids none" => RestApiHelper.Request.GetInspection(new List<string>(), null),
            "helper delete none" => RestApiHelper.Request.DeleteInspection(Array.Empty<string>()),
            "helper put empty" => RestApiHelper.Request.PutInspection("t", ""),
            "helper post empty" => RestApiHelper.Request.PostInspection(""),
            "dot dot segment" => RestApiHelper.Batch.GetPayment("..", "p"),
            "dot segment" => RestApiHelper.Request.PutInspection(".", "x"),
            _ => CoreApi.LoginAsObservable("e", "p", TessilServer.ConsumerKey, TessilServer.ConsumerSecret),
        };
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void Checks_and_the_sandbox_gate_raise_at_once_with_no_request_sent(string name, Type type, string message)
    {
        // Must come before the call, because SdkPlugin caches the settings at their first read and
        // would not notice a later change.
        if (name == "sandbox gate") _t.Bridge.settings = TessilServer.Settings("production");
        // Assert.Throws accepts the exact type only, so a row expecting ArgumentException fails if
        // the derived ArgumentNullException is thrown.
        var e = Assert.Throws(type, () => Check(name));
        Assert.Equal(message, type == typeof(ArgumentNullException) ? ((ArgumentNullException)e).ParamName : e.Message);
        Assert.Empty(_t.Server.Received);
    }

    [Theory]
    [InlineData("a/../b", "/people/a%2F..%2Fb/@self")]
    [InlineData("x?y#z", "/people/x%3Fy%23z/@self")]
    [InlineData("1 2%", "/people/1%202%25/@self")]
    [InlineData("@me", "/people/@me/@self")]
    [InlineData("1,2", "/people/1,2/@self")]
    public async Task Ids_cannot_change_the_path_and_the_url_is_signed_as_sent(string guid, string path)
    {
        await RestApi.GetPeopleAsObservable(guid, RestApi.Selector.Self, null, null, OAuthKind.TwoLegged);
        Assert.Equal(Rest + path, _t.Single().RawUrl);
    }

    /// <summary>
    /// Pins which failures are tried again: 405 is final and gets its own exception type, while 503
    /// is sent three times before its HttpException reaches the caller.
    /// </summary>
    [Fact]
    public async Task A_405_fails_after_one_request_and_a_503_after_three()
    {
        _t.Platform.Before = _ => new Answer(405, "{\"error\":\"no\"}");
        var e = await Assert.ThrowsAsync<MethodNotAllowedException>(async () => await RestApiHelper.Request.GetMyProfile());
        Assert.Equal("method not allowed", e.Message);
        // The HTTP result stays reachable through the inner exception, so callers can still read
        // the status and not just the message.
        Assert.Equal(405, Assert.IsType<HttpException>(e.InnerException).result.statusCode);
        Assert.Single(_t.Server.Received);

        _t.Platform.Before = _ => new Answer(503, "{\"error\":\"busy\"}");
        var busy = await Assert.ThrowsAsync<HttpException>(async () => await RestApiHelper.Batch.GetProfile("777"));
        Assert.Equal(503, busy.result.statusCode);
        // One request from the 405 part plus three from the 503 part. Four distinct nonces show
        // that each attempt is signed afresh, not sent again with the old header.
        Assert.Equal(4, _t.Server.Received.Count);
        Assert.Equal(4, _t.Server.Received.Select(r => r.OAuthValue("oauth_nonce")).Distinct().Count());
    }

    /// <summary>
    /// Only the time-out runs on virtual time; the sockets are real. The test therefore alternates
    /// between waiting in real time for network effects and moving the clock by hand.
    /// </summary>
    [Fact]
    public void A_silent_server_fails_with_the_time_out_after_three_attempts_on_virtual_time()
    {
        using var silent = new SilentPeer();
        _t.Bridge.socialApiInfo = new ApiInfo("http", "127.0.0.1:" + silent.Port, Rest);
        var clock = new HistoricalScheduler();
        // Has to be set before the call subscribes, so that its time-outs are scheduled on this
        // clock, which moves only through AdvanceBy.
        RestApiHelper.scheduler = clock;

        Exception? error = null;
        using var subscription = RestApiHelper.Batch.GetProfile("777").Subscribe(_ => { }, e => error = e);
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // The clock may move only once this attempt has reached the peer; advancing earlier
            // could use up time before the attempt has begun.
            Assert.True(SpinWait.SpinUntil(() => silent.Requests == attempt, TimeSpan.FromSeconds(10)), $"attempt {attempt} sent");
            // 14.9 s must not end the attempt and 0.1 s more must, which fixes the limit at 15 s
            // per attempt, or 45 virtual seconds for all three. From the second round on, the null
            // check also shows that earlier time-outs were not reported to the subscriber.
            clock.AdvanceBy(TimeSpan.FromSeconds(14.9));
            Assert.Null(Volatile.Read(ref error));
            clock.AdvanceBy(TimeSpan.FromSeconds(0.1));
            // The client must close the connection of a timed-out attempt, not merely stop
            // listening to it.
            Assert.True(SpinWait.SpinUntil(() => silent.ClosedByClient == attempt, TimeSpan.FromSeconds(10)), $"attempt {attempt} cancelled");
        }
        // The final error may arrive on another thread shortly after the connection closes, hence
        // the wait and the volatile read.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref error) != null, TimeSpan.FromSeconds(10)));
        Assert.IsType<TimeoutException>(error);
        Assert.Equal(3, silent.Requests);
    }

    /// <summary>
    /// Setting hasApp produces three parameters (filterBy, filterOp, filterValue) and setting it to
    /// null removes all three. Build can be called again after a change and reflects the current
    /// values.
    /// </summary>
    [Fact]
    public void The_query_builders()
    {
        var people = new PeopleQueryParameterBuilder { count = 5, hasApp = true };
        people.fields.Add(Person.Fields.Grade);
        Assert.Equal("count=5&filterBy=hasApp&filterOp=equals&filterValue=true&fields=grade", QueryParameterBuilder.ToQueryString(people.Build()));
        Assert.True(people.hasApp);
        people.hasApp = null;
        Assert.Equal("count=5&fields=grade", QueryParameterBuilder.ToQueryString(people.Build()));
        Assert.Null(people.hasApp);
    }
}
