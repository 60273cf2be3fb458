/*
 * Checks the bridge between the login-ID API and its Java plug-in. Subscribing to a call registers
 * a pending request under a new id, and a main-thread step then passes that id and the arguments
 * to the plug-in. The plug-in answers later with JSON sent to a named answer method; the bridge
 * finds the request by subjectId and ends it with a value or an exception. Tests use either a
 * scripted plug-in, which records calls and answers when told, or the desktop one, whose state is
 * set through the LoginIdWorld constructor. Client.Initialize or UseScripted must come before
 * AndroidPlugin.Instance is read.
 */
using System.Reactive.Linq;
using System.Text.Json.Nodes;
using Engine;
using Zeq.Quarn.Android.Sdk.Api.OpenSocial;
using Zeq.Quarn.ObzId;
using NetApi = Zeq.Quarn.Net.CoreApi;

namespace Zeq.Tests;

[Collection("Engine")]
public class LoginIdBridgeTests
{
    /// <summary>
    /// The rows set the two flags to opposite values, so swapping them, or deriving the mode from
    /// the emulator flag, would show.
    /// </summary>
    [Theory]
    [InlineData(true, false, "sandbox")]
    [InlineData(false, true, "release")]
    public void The_plug_in_is_made_with_the_twelve_settings(bool sandbox, bool emulator, string mode)
    {
        using var w = new LoginIdWorld();
        Client.Initialize(LoginIdWorld.Settings with { IsSandbox = sandbox, IsEmulator = emulator });
        // The plug-in takes its settings by position, so their order is checked along with their
        // values. The game object's name comes first.
        Assert.Equal<object?>([AndroidPlugin.GameObjectName, "app-1", "ck", "cs", "client-1", "client-secret", "PUB KEY",
            "https://redirect.example/", "https://validate.example/", "stg", mode, emulator], w.Plugin.Arguments);
        Assert.False(w.Log.Contains("client-secret"), "no setting reaches the log");
        // The settings' text form must hide the secret too, as it could otherwise reach a log
        // through plain formatting.
        Assert.DoesNotContain("client-secret", LoginIdWorld.Settings.ToString());
    }

    static readonly Dictionary<string, string> Post = new() { ["k"] = "v" };

    /// <summary>
    /// The columns are a label, the call, the plug-in method, the arguments after the request id,
    /// and the answer method that may settle the call. A dictionary travels as JSON text, while a
    /// null one stays null and does not become "{}".
    /// </summary>
    public static TheoryData<string, Func<INativePlugin2, IObservable<object>>, string, object?[], string> Calls => new()
    {
        { "ConfigureSDK", p => p.ConfigureSDK(), "configure", [], "OnResult" },
        { "Login", p => p.Login(), "login", [], "OnResult" },
        { "Logout", p => p.Logout(), "logout", [], "OnResult" },
        { "RegisterUser", p => p.RegisterUser(), "registerUser", [], "OnResult" },
        { "RegisterProfile", p => p.RegisterProfile(), "registerProfile", [], "OnResult" },
        { "PublishInternalSession", p => p.PublishInternalSession(), "publishInternalSession", [], "OnResult" },
        { "UpdateAccessToken", p => p.UpdateAccessToken(), "updateAccessToken", [], "OnResult" },
        { "ExpandAccessTokenExpirationDate", p => p.ExpandAccessTokenExpirationDate(), "expandAccessTokenExpirationDate", [], "OnResult" },
        { "GetObzId", p => p.GetObzId(Post), "getObzId", ["{\"k\":\"v\"}"], "OnGetObzIdResult" },
        { "GetObzId(null)", p => p.GetObzId(null), "getObzId", [null], "OnGetObzIdResult" },
        { "CallMakeRequest", p => p.CallMakeRequest("tag-1", "pk", Post), "callMakeRequest", ["tag-1", "pk", "{\"k\":\"v\"}"], "OnOpenSocialResult" },
        { "CallPayment", p => p.CallPayment("tag-2", "Post", "Request", "@me", "@self", "id-1", "{}"), "callPaymentApi",
            ["tag-2", "Post", "Request", "@me", "@self", "id-1", "{}"], "OnOpenSocialResult" },
        { "OpenPaymentDialog", p => p.OpenPaymentDialog("pay-1", "https://pay.example/t"), "openPaymentDialog", ["pay-1", "https://pay.example/t"], "OnOpenPaymentResult" },
    };

    /// <summary>
    /// Writes the smallest successful answer for each answer method. Kind 1 means success in all of
    /// them, but the member is called resultKind for the login answers and kind for the other two,
    /// and an OpenSocial answer also has an HTTP status.
    /// </summary>
    static string Success(string answerMethod, string id) => answerMethod switch
    {
        "OnOpenSocialResult" => $"{{\"subjectId\":\"{id}\",\"kind\":1,\"httpStatusCode\":200}}",
        "OnOpenPaymentResult" => $"{{\"subjectId\":\"{id}\",\"kind\":1}}",
        _ => $"{{\"subjectId\":\"{id}\",\"resultKind\":1}}",
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_goes_on_the_main_thread_with_the_id_first_and_only_its_own_answer_method_settles_it(
        string operation, Func<INativePlugin2, IObservable<object>> call, string method, object?[] args, string answerMethod)
    {
        using var w = new LoginIdWorld();
        var plugin = w.UseScripted();
        var bridge = AndroidPlugin.Instance;
        var values = new List<object>();
        bool completed = false;
        call(bridge).Subscribe(values.Add, () => completed = true);
        Assert.Empty(plugin.Calls);                           // the plug-in call waits for the main thread's dispatch step
        w.Step();
        var sent = Assert.Single(plugin.Calls);
        Assert.Equal(method, sent.Method);
        // The id is 32 lower-case hexadecimal digits, the form a Guid has without hyphens. It is
        // new for each request, so its shape is checked here and the arguments are compared from
        // the second one on.
        Assert.Matches("^[0-9a-f]{32}$", (string)sent.Args[0]!);
        Assert.Equal(args, sent.Args[1..]);

        var id = (string)sent.Args[0]!;
        // Picks an answer method that is not the call's own. The answer carries the right id and
        // would be a success, yet it must be dropped with a warning and leave the request pending.
        var other = answerMethod == "OnResult" ? "OnOpenPaymentResult" : "OnResult";
        ScriptedLoginIdPlugin.Answer(other, Success(other, id));
        w.Step();
        Assert.Equal(1, bridge.PendingCount);
        Assert.True(w.Log.Contains("was dropped", LogLevel.Warning), operation);

        // The same request is then settled by its own method, which shows that the dropped answer
        // did it no harm.
        ScriptedLoginIdPlugin.Answer(answerMethod, Success(answerMethod, id));
        w.StepUntil(() => completed);
        Assert.Single(values);
        Assert.Equal(0, bridge.PendingCount);
    }

    [Fact]
    public void Two_subscriptions_are_two_requests_and_late_repeated_or_foreign_answers_are_dropped()
    {
        using var w = new LoginIdWorld();
        var plugin = w.UseScripted();
        // Login just describes the call. Each subscription starts a request of its own, so two
        // subscriptions to one observable give two plug-in calls with different ids.
        var login = Client.NativePlugin.Login();
        int values = 0;
        login.Subscribe(_ => values++);
        login.Subscribe(_ => values++);
        w.Step();
        Assert.Equal(["login", "login"], plugin.Calls.Select(c => c.Method));
        var ids = plugin.Calls.Select(c => (string)c.Args[0]!).ToList();
        Assert.NotEqual(ids[0], ids[1]);

        // Three answers arrive and one counts: the repeat finds its request already settled, and
        // the new Guid belongs to no request. The second login stays pending until its own id is
        // answered.
        ScriptedLoginIdPlugin.Answer("OnResult", Success("OnResult", ids[0]));
        ScriptedLoginIdPlugin.Answer("OnResult", Success("OnResult", ids[0]));                  // repeated
        ScriptedLoginIdPlugin.Answer("OnResult", Success("OnResult", System.Guid.NewGuid().ToString("N")));  // foreign
        w.Step();
        Assert.Equal(1, values);
        Assert.Equal(1, AndroidPlugin.Instance.PendingCount);
        ScriptedLoginIdPlugin.Answer("OnResult", Success("OnResult", ids[1]));
        w.Step();
        Assert.Equal(2, values);
    }

    /// <summary>
    /// Each row holds the answer method, the answer's members without the outer braces, and the
    /// check. For login answers tags 1 to 4 choose the exception type, while a kind without a
    /// usable tag gives a plain ObzIdException. The message falls back to the kind's name when the
    /// text is empty, or to its number when it has no name, as with 42. OpenSocial answers choose
    /// their exception by kind.
    /// </summary>
    public static TheoryData<string, string, Action<Exception>> FailedAnswers => new()
    {
        // cancelled
        { "OnResult", "\"resultKind\":2", e => Assert.True(Assert.IsType<ObzIdCancelledException>(e).Cancelled) },
        // maintenance tag with a message
        { "OnResult", "\"resultKind\":3,\"internalErrorTag\":4,\"errorMessage\":\"back at noon\"", e =>
            {
                var m = Assert.IsType<PlatformMaintenanceException>(e);
                Assert.Equal(("back at noon", "back at noon"), (m.Message, m.MaintenanceMessage));
                Assert.False(m.Cancelled);
            } },
        // network error without a message
        { "OnResult", "\"resultKind\":4,\"errorMessage\":\"\",\"errorCode\":\"E9\",\"internalErrorTag\":-1", e =>
            {
                var o = Assert.IsType<ObzIdException>(e);
                Assert.Equal(("NetworkError", "E9", ErrorTag.None), (o.Message, o.ErrorCode, o.InternalErrorTag));
            } },
        // a kind that is no member
        { "OnResult", "\"resultKind\":42", e => Assert.Equal("42", Assert.IsType<ObzIdException>(e).Message) },
        // maintenance kind without its tag
        { "OnResult", "\"resultKind\":7,\"internalErrorTag\":-1", e => Assert.IsType<ObzIdException>(e) },
        // already logged in
        { "OnResult", "\"resultKind\":3,\"internalErrorTag\":1", e => Assert.IsType<AlreadyLoggedInException>(e) },
        // profile not registered
        { "OnGetObzIdResult", "\"resultKind\":3,\"internalErrorTag\":2", e => Assert.IsType<ProfileNotRegisteredException>(e) },
        // refresh token expired
        { "OnResult", "\"resultKind\":3,\"internalErrorTag\":3", e => Assert.IsType<RefreshTokenExpiredException>(e) },
        // OpenSocial kind 7
        { "OnOpenSocialResult", "\"kind\":7,\"httpStatusCode\":503,\"errorResponseBody\":\"busy\"", e =>
            {
                var o = Assert.IsType<ZeqOpenSocialException>(e);
                Assert.Equal((503, "busy"), (o.HttpStatus, o.ErrorResponseMessage));
            } },
        // OpenSocial error
        { "OnOpenSocialResult", "\"kind\":3,\"httpStatusCode\":400", e => Assert.Equal(400, Assert.IsType<ZeqOpenSocialException>(e).HttpStatus) },
        // OpenSocial cancelled
        { "OnOpenSocialResult", "\"kind\":2", e => Assert.IsType<ZeqOpenSocialCancelException>(e) },
        // OpenSocial network
        { "OnOpenSocialResult", "\"kind\":4", e => Assert.IsType<ZeqOpenSocialNetworkException>(e) },
        // OpenSocial uninitialised
        { "OnOpenSocialResult", "\"kind\":5", e => Assert.IsType<ZeqOpenSocialUnInitializedException>(e) },
        // OpenSocial interrupted
        { "OnOpenSocialResult", "\"kind\":6", e => Assert.IsType<ZeqOpenSocialInterruptedException>(e) },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void Failed_answers_become_their_exceptions(string answerMethod, string members, Action<Exception> check)
    {
        using var w = new LoginIdWorld();
        var plugin = w.UseScripted();
        var bridge = AndroidPlugin.Instance;
        // Picks a call that the row's answer method is allowed to settle; an answer to any other
        // call would be dropped and no failure would come.
        IObservable<object> call = answerMethod switch
        {
            "OnGetObzIdResult" => bridge.GetObzId(null),
            "OnOpenSocialResult" => bridge.CallMakeRequest("t", null, null),
            _ => bridge.Login(),
        };
        var answer = JsonNode.Parse("{" + members + "}")!.AsObject();
        // The plug-in gets a copy, so the parsed answer stays unchanged for the comparison further
        // down.
        plugin.Script = _ => (answerMethod, answer.DeepClone().AsObject());
        var values = new List<object>();
        // Do collects any value that arrives before the failure, so the test can show that there
        // was none.
        var error = w.Fails(call.Do(values.Add));
        check(error);
        // Whatever its type, a login-ID failure carries the answer's error code and tag and is a cancel exactly for a cancelled answer.
        if (error is ObzIdException failed)
            Assert.Equal(((int?)answer["resultKind"] == 2, (string?)answer["errorCode"], (ErrorTag)((int?)answer["internalErrorTag"] ?? 0)),
                (failed.Cancelled, failed.ErrorCode, failed.InternalErrorTag));
        Assert.Empty(values);                       // a failed answer ends the call without a value
        Assert.Equal(0, bridge.PendingCount);
    }

    /// <summary>
    /// The payment dialog differs from the other calls: kind 3 does not fail the observable but
    /// comes as a result whose kind and errorKind the caller has to look at.
    /// </summary>
    [Fact]
    public void A_payment_dialog_error_arrives_as_a_value()
    {
        using var w = new LoginIdWorld();
        var plugin = w.UseScripted();
        plugin.Script = _ => ("OnOpenPaymentResult", new JsonObject { ["kind"] = 3, ["errorKind"] = 1, ["paymentId"] = "p" });
        var result = Assert.Single(w.Run(AndroidPlugin.Instance.OpenPaymentDialog("p", "u")));
        Assert.Equal((PaymentDialogResult.Error, PaymentDialogErrorKind.NotLogin, "p"), (result.kind, result.errorKind, result.paymentId));
    }

    [Fact]
    public void An_unreadable_answer_is_reported_and_the_request_stays_pending()
    {
        using var w = new LoginIdWorld();
        var plugin = w.UseScripted();
        ResultMessage? result = null;
        AndroidPlugin.Instance.Login().Subscribe(r => result = r);
        w.Step();
        // Text that cannot be parsed yields no id, so it cannot be matched to a request. It is
        // logged, and the login must still be open for the proper answer that follows.
        ScriptedLoginIdPlugin.Answer("OnResult", "{not json");
        w.Step();
        Assert.True(w.Log.Count(LogLevel.Error) + w.Log.Count(LogLevel.Exception) > 0);
        Assert.Equal(1, AndroidPlugin.Instance.PendingCount);
        ScriptedLoginIdPlugin.Answer("OnResult", Success("OnResult", plugin.LastId));
        w.StepUntil(() => result != null);
    }

    [Fact]
    public void A_plug_in_call_that_raises_fails_the_request_and_leaves_nothing_pending()
    {
        // Makes the desktop plug-in raise on login. The exception must reach the subscriber
        // through the observable, and the request, registered before the call, has to be removed
        // because no answer will come for it.
        using var w = new LoginIdWorld(d => d["failingCalls"] = new JsonArray("login"));
        Client.Initialize(LoginIdWorld.Settings);
        Assert.IsType<AndroidJavaException>(w.Fails(AndroidPlugin.Instance.Login()));
        Assert.Equal(0, AndroidPlugin.Instance.PendingCount);
    }

    /// <summary>
    /// A missing date is passed on as null, not as a default date.
    /// </summary>
    [Theory]
    [InlineData("2027-03-04 05:06:07", "2027-03-04T05:06:07")]
    [InlineData(null, null)]
    public void The_expiration_date_is_read_with_the_invariant_culture_and_none_is_no_value(string? text, string? expected)
    {
        using var w = new LoginIdWorld(d => d["accessTokenExpirationDate"] = text);
        Client.Initialize(LoginIdWorld.Settings);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // This culture's default calendar is not Gregorian, so parsing with the current culture
        // would not read 2027 as the year meant here. The old culture is put back in the finally
        // block for the tests that follow.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
        try
        {
            Assert.Equal(expected == null ? null : DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture),
                Client.NativePlugin.GetAccessTokenExpirationDate());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_synchronous_calls_answer_at_once_and_the_consumer_is_asked_once()
    {
        using var w = new LoginIdWorld(d => d["loggedIn"] = true);
        Client.Initialize(LoginIdWorld.Settings);
        var p = Client.NativePlugin;
        Assert.Equal((true, false, true, "exploit-7"), (p.IsLoggedIn(), p.IsAccessTokenExpired(), p.IsAccessTokenUpdatable(), p.GetExploitId()));
        var consumer = p.GetOAuthConsumer();
        // The consumer is kept after the first call: the same object comes back each time, and the
        // plug-in is asked for its JSON once.
        Assert.Same(consumer, p.GetOAuthConsumer());
        Assert.Same(consumer, p.GetOAuthConsumer());
        Assert.Equal(("t", "ts", "ck", "cs"), (consumer.token, consumer.tokenSecret, consumer.consumerKey, consumer.consumerSecret));
        Assert.Single(w.Plugin.Calls, c => c.Method == "getOAuthConsumerAsJson");
        // The secret's value "ts" must not appear in the text form; the member's name is taken out
        // before looking.
        Assert.DoesNotContain("ts", consumer.ToString().Replace("tokenSecret", ""));
        // Goes to the plug-in at once, without a step, and carries the tag as its first argument
        // because there is no request id to wait on.
        p.CancelOpenSocialRequest("tag-9");
        Assert.Equal(("cancelOpenSocialRequest", "tag-9"), (w.Plugin.Calls.Last().Method, (string?)w.Plugin.Calls.Last().Args[0]));
    }

    [Fact]
    public void Instance_fails_once_the_bridge_object_is_destroyed()
    {
        using var w = new LoginIdWorld();
        // Reading Instance before initialization and after destruction must fail alike, so both
        // messages are compared with one text.
        var before = Assert.Throws<InvalidOperationException>(() => AndroidPlugin.Instance);
        Client.Initialize(LoginIdWorld.Settings);
        Assert.NotNull(AndroidPlugin.Instance);
        GameObject.Destroy(GameObject.Find(AndroidPlugin.GameObjectName));
        // The step lets the destruction take effect before Instance is read again.
        w.Step();
        var after = Assert.Throws<InvalidOperationException>(() => AndroidPlugin.Instance);
        Assert.All(new[] { before, after }, e => Assert.Equal("Zeq.Quarn.ObzId.AndroidPlugin has been destroyed or not initialized", e.Message));
    }

    [Fact]
    public void A_failed_initialize_leaves_no_object_behind_so_a_later_one_gets_its_answers()
    {
        using var w = new LoginIdWorld();
        // The plug-in's constructor now throws, after the bridge may have made its game object.
        // The caller sees the failure as an AndroidJavaException, and neither the object nor a
        // usable NativePlugin may remain.
        JavaPlugins.Register(AndroidPlugin.JavaClassName, _ => throw new InvalidOperationException("no plug-in"));
        Assert.IsType<AndroidJavaException>(Record.Exception(() => Client.Initialize(LoginIdWorld.Settings)));
        Assert.Null(GameObject.Find(AndroidPlugin.GameObjectName));
        Assert.Throws<InvalidOperationException>(() => Client.NativePlugin);

        LoginIdDesktopPlugin.Register();
        Client.Initialize(LoginIdWorld.Settings);
        w.Step();
        // Answers find the bridge by its object's name, so a leftover of the same name could take
        // them. One root with that name and a login that completes show that the second attempt is
        // intact.
        Assert.Single(w.Host.Roots, r => r.Name == AndroidPlugin.GameObjectName);
        Assert.Equal(ResultKind.Succeeded, Assert.Single(w.Run(Client.NativePlugin.Login())).resultKind);
    }

    [Fact]
    public void GetObzId_clears_the_relay_token_when_called()
    {
        using var w = new LoginIdWorld();
        Client.Initialize(LoginIdWorld.Settings);
        NetApi.securityToken = new Quarn.Net.SecurityToken("st-9", DateTime.Now);
        // The token is cleared by the call itself. The request is not sent until Run subscribes,
        // so the null check in between tells the two moments apart.
        var call = Client.NativePlugin.GetObzId(null);
        Assert.Null(NetApi.securityToken);
        Assert.Equal("obz-77", Assert.Single(w.Run(call)).obzId);
    }
}
