/*
 * Exercises the older API's requests end to end against a fake platform: addressing, signing,
 * bodies, response parsing, errors and callbacks. A test gets a request from RequestApi, which
 * acts for the signed-in user, or from BatchApi, which sends no user token, and then runs it in
 * one of two ways. Execute blocks, so tests that wait for an answer call it on a worker;
 * ExecuteAsync reports through callbacks, which the test lets through by stepping the world.
 * AnswerWith replaces the platform's answer when a test needs a certain status or body.
 */
using Engine;
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.Api;
using ZeqComponent = Zeq.Quarn.Zeq;

namespace Zeq.Tests;

[Collection("Engine")]
public class LegacyRequestTests : IDisposable
{
    const string Rest = FakeZeqPlatform.RestPath;
    const string User = ZeqServer.UserId;
    const string Token = ZeqServer.Token;

    readonly LegacyWorld _w = new();

    public void Dispose() => _w.Dispose();

    ReceivedRequest Single() => _w.Z.Single();

    public static TheoryData<string, string, string, string?, string?, string?> Factories => new()
    {
        // name, method, raw URL after the social API path, oauth_token, requestor id, body
        { "profile", "GET", "/people/@me/@self?fields=", Token, User, null },
        { "person", "GET", "/people/@me/@friends/77?fields=", Token, User, null },
        { "friends", "GET", "/people/@me/@friends?fields=", Token, User, null },
        { "friends-count", "GET", "/people/@me/@friends?fields=&count=10", Token, User, null },
        { "has-app", "GET", "/people/@me/@friends?fields=&filterBy=hasApp&filterOp=equals&filterValue=true", Token, User, null },
        { "has-app-off", "GET", "/people/@me/@friends?fields=", Token, User, null },
        { "activity", "POST", "/activities/@me/@self/" + FakeZeqPlatform.AppId, Token, User,
            "{\"title\":\"t\",\"url\":\"u\",\"mobileUrl\":\"m\",\"touchUrl\":\"tu\"}" },
        { "message", "POST", "/messages/@me/@outbox", Token, User,
            "{\"title\":\"hi\",\"body\":\"b\",\"recipients\":[\"1\"],\"urls\":[{\"value\":\"c\",\"type\":\"canvas\"}]}" },
        { "payment", "POST", "/payment/@me/@self/@app", Token, User,
            "{\"paymentId\":null,\"appId\":null,\"userId\":null,\"status\":1,\"callbackUrl\":null,\"finishPageUrl\":null," +
            "\"transactionUrl\":null,\"message\":\"m\",\"paymentItems\":[],\"orderedTime\":null,\"executedTime\":null}" },
        { "ignorelist", "GET", "/ignorelist/@me/@all?startIndex=2&count=5", Token, User, null },
        { "check-ignored", "GET", "/ignorelist/@me/@all/9", Token, User, null },
        { "text", "GET", "/inspection/@app/t1", Token, User, null },
        { "update-text", "PUT", "/inspection/@app/t1", Token, User, "{\"data\":\"x\"}" },
        { "post-text", "POST", "/inspection/@app", Token, User, "{\"data\":\"x\"}" },
        { "delete-text", "DELETE", "/inspection/@app/t1", Token, User, null },
        { "thumbnail", "GET", "/thumbnail/@app/9?size=Normal", Token, User, null },
        { "thumbnail-vga", "GET", "/thumbnail/@app/9?size=Large&adjustVga=on", Token, User, null },
        { "thumbnail-three", "GET", "/thumbnail/@app/9,10,11?size=Small", Token, User, null },
        { "ignorelist-of", "GET", "/ignorelist/55/@all?startIndex=0&count=10", Token, User, null },
        { "batch-person-null", "GET", "/people/@self?fields=", null, null, null },
        { "batch-friends", "GET", "/people/55/@friends?fields=", null, null, null },
        { "batch-payment", "GET", "/payment/55/@self/@app/p1", null, null, null },
        { "batch-text", "GET", "/inspection/@app/t1", null, null, null },
        { "batch-ignorelist", "GET", "/ignorelist/55/@all?startIndex=1&count=2", null, null, null },
        { "batch-check", "GET", "/ignorelist/55/@all/9", null, null, null },
        { "batch-thumbnail", "GET", "/thumbnail/@app/9?size=Normal", null, null, null },
        { "batch-thumbnail-vga", "GET", "/thumbnail/@app/9?size=Huge&adjustVga=on", null, null, null },
        { "batch-message", "POST", "/messages/@me/@outbox", null, null,
            "{\"title\":\"hi\",\"body\":\"b\",\"recipients\":[\"1\"],\"urls\":[]}" },
    };

    /// <summary>
    /// Builds the request that belongs to a row's name and blocks until it is answered. The rows
    /// carry names instead of delegates, so a row without an arm here ends in the
    /// ArgumentException.
    /// </summary>
    static ZeqResponse Send(string name)
    {
        var r = ZeqComponent.RequestApi;
        var b = ZeqComponent.BatchApi;
        return name switch
        {
            "profile" => r.RequestProfile().Execute(),
            "person" => r.RequestPerson("77").Execute(),
            "friends" => r.RequestFriends().Execute(),
            "friends-count" => Adjusted(r.RequestFriends(), q => q.Count = 10).Execute(),
            "has-app" => Adjusted(r.RequestFriends(), q => q.HasApp = true).Execute(),
            "has-app-off" => Adjusted(r.RequestFriends(), q => { q.HasApp = true; q.HasApp = false; }).Execute(),
            "activity" => r.PostActivity("t", "u", "m", "tu").Execute(),
            "message" => r.PostMessage("hi", "b", ["1"], [new ZeqUrl(UrlType.Canvas, "c")]).Execute(),
            "payment" => r.PostPayment(new ZeqPayment { Message = "m", Status = PaymentStatus.Published }).Execute(),
            "ignorelist" => r.RequestIgnorelist(2, 5).Execute(),
            "check-ignored" => r.CheckIgnoredUser("9").Execute(),
            "text" => r.RequestUserText("t1").Execute(),
            "update-text" => r.UpdateUserText("t1", "x").Execute(),
            "post-text" => r.PostUserText("x").Execute(),
            "delete-text" => r.DeleteUserText("t1").Execute(),
            "thumbnail" => r.RequestThumbnail("9", ThumbnailSize.Normal, false).Execute(),
            "thumbnail-vga" => r.RequestThumbnail("9", ThumbnailSize.Large, true).Execute(),
            "thumbnail-three" => Adjusted(r.RequestThumbnail("9", ThumbnailSize.Small, false), q => q.Pid.AddRange(["10", "11"])).Execute(),
            "ignorelist-of" => r.RequestIgnorelist("55", 0, 10).Execute(),
            "batch-person-null" => b.RequestPerson(null).Execute(),
            "batch-friends" => b.RequestFriends("55").Execute(),
            "batch-payment" => b.RequestPayment("55", "p1").Execute(),
            "batch-text" => b.RequestUserText("t1").Execute(),
            "batch-ignorelist" => b.RequestIgnorelist("55", 1, 2).Execute(),
            "batch-check" => b.CheckIgnoredUserBy("55", "9").Execute(),
            "batch-thumbnail" => b.RequestThumbnail("9", ThumbnailSize.Normal, false).Execute(),
            "batch-thumbnail-vga" => b.RequestThumbnail("9", ThumbnailSize.Huge, true).Execute(),
            "batch-message" => b.PostMessage("hi", "b", ["1"], []).Execute(),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Changes the request in place and returns the same object, so that an adjustment fits into a
    /// single switch arm.
    /// </summary>
    static TRequest Adjusted<TRequest>(TRequest request, Action<TRequest> change)
    {
        change(request);
        return request;
    }

    [Theory]
    [MemberData(nameof(Factories))]
    public async Task Every_factory_method_is_addressed_signed_and_answered(string name, string method, string url, string? token,
        string? requestor, string? body)
    {
        // Execute blocks the calling thread, so it is run on a worker.
        var response = await Task.Run(() => Send(name));

        Assert.True(response.IsSuccess);
        var r = Single();
        Assert.Equal(method, r.Method);
        // The raw URL is compared, so the order of the parameters and their escaping count as well
        // as their values.
        Assert.Equal(Rest + url, r.RawUrl);
        Assert.Equal(token, r.OAuthValue("oauth_token"));
        Assert.Equal(requestor, r.OAuthValue("xoauth_requestor_id"));
        Assert.Equal(body ?? "", r.BodyText);
        // The header must be absent, not merely empty, when there is no body.
        Assert.Equal(body == null ? null : "application/json", r.Header("Content-Type"));
    }

    [Fact]
    public async Task The_requestor_id_is_the_user_signed_in_when_the_factory_was_made()
    {
        // The API object is taken before the login changes. The plug-in is then reset over a
        // bridge that reports another user, so a requestor id looked up at sending time would come
        // out as "someone-else".
        var api = ZeqComponent.RequestApi;
        _w.Z.Bridge.loginInfo = _w.Z.Bridge.loginInfo with { userId = "someone-else" };
        SdkPlugin.ResetForTests();
        SdkPlugin.BridgeOverride = _w.Z.Bridge;

        await Task.Run(() => api.RequestProfile().Execute());

        Assert.Equal(User, Single().OAuthValue("xoauth_requestor_id"));
        // The reset does not replace the cached API object either, so it goes on acting for the
        // first user.
        Assert.Same(api, ZeqComponent.RequestApi);
    }

    [Theory]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("x?y#z", "x%3Fy%23z")]
    [InlineData("50%", "50%25")]
    [InlineData("@me,1:2", "@me,1:2")]
    public async Task An_id_stays_one_path_segment_that_decodes_to_the_id(string id, string segment)
    {
        await Task.Run(() => ZeqComponent.BatchApi.RequestPayment(id, "p 1").Execute());

        var r = Single();
        Assert.Equal($"{Rest}/payment/{segment}/@self/@app/p%201", r.Path);
        // The leading slash makes entry 0 empty, the REST path fills 1 and 2, "payment" is 3 and
        // the id is 4. An unescaped slash in the id would push the rest along and break the
        // comparison.
        Assert.Equal(id, Uri.UnescapeDataString(r.Path.Split('/')[4]));
    }

    /// <summary>
    /// Percent-encoding leaves dots unchanged, and URL handling resolves "." and ".." as steps in
    /// the path, so such an id would address another resource. It has to be refused instead of
    /// escaped.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public void A_dot_segment_is_refused_before_anything_is_sent(string id)
    {
        // Making the request succeeds; the id is checked when the request is run.
        var request = ZeqComponent.BatchApi.RequestPerson(id);
        Assert.Throws<ArgumentException>(() => request.Execute());

        Exception? error = null;
        bool completed = false;
        // Run this way, the same refusal does not reach the caller as a throw: it goes to the
        // error callback, and the completion callback still follows.
        request.ExecuteAsync(_ => { }, e => error = e, () => completed = true);
        _w.StepUntil(() => completed);

        Assert.IsType<ArgumentException>(error);
        Assert.Empty(_w.Z.Server.Received);
    }

    [Fact]
    public void A_post_without_a_body_fails_before_sending()
    {
        // The method is given in lower case on purpose: the setter upper-cases it, so this counts
        // as a POST and needs a body.
        var inspection = new ZeqInspectionRequest(ZeqComponent.RequestApi) { Method = "post" };
        var message = ZeqComponent.RequestApi.PostMessage("t", "b", [], []);
        // The factory has already filled in the message, so it is taken away again to reach the
        // missing-body case.
        message.Message = null;

        Assert.Throws<ArgumentNullException>(() => inspection.Execute());
        Assert.Throws<ArgumentNullException>(() => message.Execute());
        Assert.Empty(_w.Z.Server.Received);
    }

    /// <summary>
    /// Answers whatever the path with this status and body until it is called again.
    /// </summary>
    void AnswerWith(int status, string body) => _w.Z.Platform.Before = _ => new Answer(status, body);

    /// <summary>
    /// The rows sit on both sides of each limit: 199 and 205 fail, 200 and 204 succeed, and 299
    /// shows that the rest of the 2xx range does not count as success.
    /// </summary>
    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(201, true)]
    [InlineData(202, true)]
    [InlineData(203, true)]
    [InlineData(204, true)]
    [InlineData(205, false)]
    [InlineData(299, false)]
    [InlineData(304, false)]
    [InlineData(404, false)]
    public void A_response_succeeds_exactly_for_200_to_204_and_otherwise_keeps_the_body_as_error_text(int status, bool success)
    {
        var request = ZeqComponent.RequestApi.PostMessage("t", "b", [], []);
        // The response is built from a raw result without any sending. The body is "said" in all
        // rows, so a null error text on success shows that the body was left out deliberately, not
        // that it was missing.
        var response = new ZeqMessageResponse(request, new RawResult(status, "said"u8.ToArray()));
        Assert.Equal((status, success, success ? null : "said"), (response.ResponseCode, response.IsSuccess, response.ErrorMessage));
    }

    [Fact]
    public async Task Failed_statuses_are_responses_with_the_body_as_error_text()
    {
        // A failed status is returned, not thrown, and its body need not be JSON. Persons is then
        // an empty list, so callers can enumerate it without a null check.
        AnswerWith(404, "<h1>not here</h1>");
        var missing = await Task.Run(() => ZeqComponent.RequestApi.RequestProfile().Execute());
        Assert.Equal((404, false, "<h1>not here</h1>"), (missing.ResponseCode, missing.IsSuccess, missing.ErrorMessage));
        Assert.Empty(missing.Persons);

        AnswerWith(204, "");
        var sent = await Task.Run(() => ZeqComponent.RequestApi.PostMessage("t", "b", [], []).Execute());
        Assert.Equal((204, true, (string?)null), (sent.ResponseCode, sent.IsSuccess, sent.ErrorMessage));
        Assert.Same(ZeqComponent.RequestApi, sent.Api);

        // This body would parse as one person with a total of 5. Because the status is 500 it is
        // not read as data: the counts stay 0 and the whole text becomes the error message.
        AnswerWith(500, "{\"entry\":[{\"id\":\"1\"}],\"totalResults\":5}");
        var broken = await Task.Run(() => ZeqComponent.BatchApi.RequestFriends("55").Execute());
        Assert.Equal((500, 0, 0), (broken.ResponseCode, broken.TotalResults, broken.ItemsPerPage));
        Assert.Empty(broken.Persons);
        Assert.Equal("{\"entry\":[{\"id\":\"1\"}],\"totalResults\":5}", broken.ErrorMessage);
    }

    /// <summary>
    /// The dialog is a side effect of the status; the caller still gets a normal response and no
    /// exception.
    /// </summary>
    [Fact]
    public async Task A_405_opens_the_guest_upgrade_dialog_and_is_still_a_response()
    {
        AnswerWith(405, "guest");
        var response = await Task.Run(() => ZeqComponent.RequestApi.RequestProfile().Execute());

        Assert.Equal((405, "guest"), (response.ResponseCode, response.ErrorMessage));
        Assert.Equal(1, _w.Z.Bridge.UpgradeDialogs);
    }

    /// <summary>
    /// An entry may be an array, or a single object that counts as a list of one. A missing entry
    /// or one of another type gives no people and no error. The total comes from totalResults
    /// alone: the second row has just itemsPerPage and expects 0.
    /// </summary>
    public static TheoryData<string, string[], int> Entries => new()
    {
        { "{\"entry\":[{\"id\":\"1\",\"hasApp\":true},{\"id\":\"2\"}],\"totalResults\":5}", ["1", "2"], 5 },
        { "{\"entry\":{\"id\":\"7\"},\"itemsPerPage\":1}", ["7"], 0 },
        { "{\"totalResults\":3}", [], 0 },
        { "{\"entry\":\"odd\"}", [], 0 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task People_answers_follow_the_entry_rule(string body, string[] ids, int total)
    {
        AnswerWith(200, body);
        var response = await Task.Run(() => ZeqComponent.RequestApi.RequestFriends().Execute());

        Assert.Equal(ids, response.Persons.Select(p => p.Id));
        Assert.Equal(total, response.TotalResults);
        Assert.Null(response.ErrorMessage);
    }

    [Fact]
    public async Task Execute_blocks_a_worker_until_the_answer_or_the_time_out()
    {
        var thumbnails = await Task.Run(() => ZeqComponent.BatchApi.RequestThumbnail("9", ThumbnailSize.Normal, false).Execute());
        Assert.Equal(("9", "http://img.example/9"), (thumbnails.Thumbnails.Single().Id, thumbnails.Thumbnails.Single().Url));

        // Has to be set before the request is made, since a request copies the default time-out on
        // construction. The answer is held back for 20 seconds, so the time-out of 200 runs out
        // first.
        ZeqApi.DefaultTimeout = 200;
        var request = ZeqComponent.BatchApi.RequestPerson("1");
        _w.Z.Platform.Before = _ => new Answer(200, "{}", Delay: TimeSpan.FromSeconds(20));
        await Assert.ThrowsAsync<TimeoutException>(() => Task.Run(() => request.Execute()));
        Assert.Equal(200, request.Timeout);
    }

    [Fact]
    public void ExecuteAsync_answers_on_the_main_thread_and_completes_after_success_or_failure()
    {
        // Collects the callbacks in the order they arrive, so the final comparison checks their
        // sequence as well as their content.
        var events = new List<string>();
        ZeqComponent.RequestApi.RequestProfile().ExecuteAsync(
            response => events.Add($"success {response.Persons.Single().Nickname} {MainThread.IsMainThread}"),
            e => events.Add("error"),
            () => events.Add("complete"));
        _w.StepUntil(() => events.Contains("complete"));

        // An exception thrown by the success handler is handed to the error callback, and
        // completion still follows. That adds two events to the two already there, so the wait
        // ends at 4.
        ZeqComponent.RequestApi.RequestProfile().ExecuteAsync(
            _ => throw new InvalidOperationException("bad handler"),
            e => events.Add("error " + e.Message),
            () => events.Add("complete"));
        _w.StepUntil(() => events.Count == 4);

        Assert.Equal(["success Tester True", "complete", "error bad handler", "complete"], events);
        // A missing success handler is refused at the call itself, before any callback could
        // report it.
        Assert.Equal("success", Assert.Throws<ArgumentNullException>(() => ZeqComponent.RequestApi.RequestProfile().ExecuteAsync(null!)).ParamName);
    }

    [Fact]
    public void A_throwing_error_callback_is_logged_by_the_dispatch()
    {
        // When the error callback throws as well, no callback is left to take the exception, so
        // the log is the one place where it can be seen. The completion callback is optional and
        // left out here.
        ZeqComponent.RequestApi.RequestProfile().ExecuteAsync(
            _ => throw new InvalidOperationException("bad handler"),
            e => throw new InvalidOperationException("bad error handler"));
        _w.StepUntil(() => _w.Log.Contains("bad error handler"));
    }
}
