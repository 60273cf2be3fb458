/*
 * Drives the Tessil test screen in its loaded scene, by clicking canvas buttons or by running a
 * screen test directly, and checks the lines, colours, buttons and requests that result. Answers
 * arrive while frames advance, so the tests wait with FramesUntil or RunToEnd before asserting.
 * The platform's Before hook replaces an answer where a test needs a failure. Each test gets its
 * own world, disposed afterwards, and the "Engine" collection keeps the class from running beside
 * other engine tests.
 */
using System.Reactive.Linq;
using Engine;
using Tessil.Quarn;
using TestSupport;

namespace TestScenes.Tests.Tessil;

/// <summary>The Tessil test screen in its scene against the fake platform service.</summary>
[Collection("Engine")]
public sealed class TessilScreenTests : IDisposable
{
    /// <summary>
    /// Line colours as the logger test below pins them: errors red, warnings yellow, exceptions
    /// magenta, plain entries white.
    /// </summary>
    static readonly Color Red = new(255, 0, 0), Yellow = new(255, 235, 4), Magenta = new(255, 0, 255), White = Color.White;

    readonly TessilScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Test_all_logs_the_twelve_tests_in_order_and_the_relay_ends_in_its_failure_step()
    {
        _w.World.Click("Canvas/Buttons/TestAllAPIs");
        // The prefix fits both "Start" and "Success" of the last test, so it is the hidden overlay
        // that tells that the run has ended.
        _w.World.FramesUntil(() => _w.Texts().Any(t => t.StartsWith("RequestDeleteInspection S", StringComparison.Ordinal)) && !_w.OverlayShown,
            "the twelfth test to end");
        var lines = _w.Lines();
        // RequestGetProfile appears twice because the tests for a given user and for one's own
        // profile share that label. The order also carries data: the payment and the text are
        // posted before the tests that read them.
        Assert.Equal(
        [
            "ConfigGet Start", "BatchGetProfile Start", "BatchPostMakeRequest Start", "RequestGetProfile Start", "RequestGetProfile Start",
            "RequestPostPayment Start", "BatchGetPayment Start", "RequestPostInspection Start", "RequestPutInspection Start",
            "BatchGetInspection Start", "RequestGetInspection Start", "RequestDeleteInspection Start",
        ], lines.Select(l => l.Text).Where(t => t.EndsWith(" Start", StringComparison.Ordinal)));
        // No callback URL is configured here, so the relay test stops on an argument error.
        // Without a web response there is no status line, and the exception directly follows the
        // failure.
        int failure = Array.FindIndex(lines, l => l.Text == "BatchPostMakeRequest Failure");
        Assert.Equal(Red, lines[failure].Colour);
        Assert.Equal(Magenta, lines[failure + 1].Colour);
        Assert.Contains("callbackUrl must not be Null or Empty", lines[failure + 1].Text);
        // Every other test found its input and its answer.
        Assert.Equal(["BatchPostMakeRequest Failure"], lines.Select(l => l.Text).Where(t => t.EndsWith(" Failure", StringComparison.Ordinal)));
        Assert.Equal(FakeTessilPlatform.UserId, _w.World.Get<Widgets.CanvasUI.Text>("Canvas/TopBar/UserId").text);
        Assert.Contains(_w.Log.Entries, e => e.Message == "[Tessil SDK TEST]: ConfigGet Start");
    }

    [Fact]
    public void Batch_get_payment_on_a_fresh_screen_fails_with_its_precondition()
    {
        // The button is off without a payment, so the test method is called directly to reach its
        // own precondition check.
        Assert.False(_w.Button("BatchGetPayment").interactable);
        // The four lines are the separator, the start, the failure and the exception.
        _w.RunToEnd(_w.Screen.TestBatchGetPayment(), "BatchGetPayment Failure", lines: 4);
        Assert.Equal([("", White), ("BatchGetPayment Start", White), ("BatchGetPayment Failure", Red)], _w.Lines()[..3]);
        var exception = _w.Lines()[3];
        Assert.Equal(Magenta, exception.Colour);
        Assert.Contains("Payment is unregistered", exception.Text);
    }

    [Fact]
    public void With_five_user_texts_the_first_delete_sends_three_ids_the_second_two_and_the_inspection_buttons_go_off()
    {
        var ids = new[] { "t1", "t2", "t3", "t4", "t5" };
        // Recording the texts on the screen directly gives known ids without posting five
        // inspections first.
        foreach (var id in ids) _w.Screen.RecordUserText(new UserText { textId = id, data = "text " + id });
        string[] inspection = ["BatchGetInspection", "RequestGetInspection", "RequestPutInspection", "RequestDeleteInspection"];
        _w.World.FramesUntil(() => inspection.All(b => _w.Button(b).interactable), "the inspection buttons to come on");

        _w.RunToEnd(_w.Screen.TestRequestDeleteInspection(), "RequestDeleteInspection Success");
        Assert.Equal(["t4", "t5"], _w.Screen.UserTextIds);
        _w.RunToEnd(_w.Screen.TestRequestDeleteInspection(), "RequestDeleteInspection Success");
        // The first delete already wrote the same success line, so only a count of two shows that
        // the second has finished.
        _w.World.FramesUntil(() => _w.Texts().Count(t => t == "RequestDeleteInspection Success") == 2, "the second delete's success");
        Assert.Empty(_w.Screen.UserTextIds);
        var deletes = _w.Platform.Server.Received.Where(r => r.Method == "DELETE").Select(r => r.Path).ToList();
        Assert.Equal(2, deletes.Count);
        // One request carries at most three of the five ids here, oldest first, which leaves two
        // for the second delete.
        Assert.EndsWith("/t1,t2,t3", deletes[0]);
        Assert.EndsWith("/t4,t5", deletes[1]);
        _w.World.FramesUntil(() => inspection.All(b => !_w.Button(b).interactable), "the inspection buttons to go off");
    }

    [Fact]
    public void A_failure_with_a_web_response_logs_its_status_in_red_before_the_exception()
    {
        // Only profile requests get the 500; null leaves other requests without this replacement.
        _w.Platform.Before = r => r.Method == "GET" && r.Path.Contains("/people/") ? new Answer(500, "{}") : null;
        // Six lines: separator, start, the user line, the failure, the status and the exception.
        // The status line is the one that the failures without a web response lack.
        _w.RunToEnd(_w.Screen.TestBatchGetProfile(), "BatchGetProfile Failure", lines: 6);
        var lines = _w.Lines();
        int failure = Array.FindIndex(lines, l => l.Text == "BatchGetProfile Failure");
        Assert.Equal(("Http Status Code: 500", Red), lines[failure + 1]);
        Assert.Equal(Magenta, lines[failure + 2].Colour);
        Assert.Equal("Get Profile Of User(ID:" + FakeTessilPlatform.UserId + ")", lines[failure - 1].Text);
    }

    [Fact]
    public void A_succeeded_payment_view_empties_the_payment_and_turns_its_two_buttons_off()
    {
        _w.RunToEnd(_w.Screen.TestRequestPostPayment(), "RequestPostPayment Success");
        Assert.NotNull(_w.Screen.RecordedPayment);
        // Buttons follow the recorded payment only as frames run, so the click has to wait until
        // they are on.
        _w.World.FramesUntil(() => _w.Button("BatchGetPayment").interactable && _w.Button("OpenPaymentView").interactable,
            "the payment's two buttons to come on");

        _w.World.Click("Canvas/Buttons/OpenPaymentView");
        _w.World.FramesUntil(() => _w.Texts().Contains("Event: Succeeded"), "the payment view's answer");
        // A few more frames let the screen finish with the answer before the overlay and the
        // payment are checked.
        for (int i = 0; i < 3; i++) _w.World.Frame();
        Assert.False(_w.OverlayShown);
        Assert.Null(_w.Screen.RecordedPayment);
        _w.World.FramesUntil(() => !_w.Button("BatchGetPayment").interactable && !_w.Button("OpenPaymentView").interactable,
            "the payment's two buttons to go off");
        Assert.Contains("Message: paid", _w.Texts());
    }

    [Fact]
    public void The_two_menu_buttons_hide_and_show_the_drawers_menu_button()
    {
        // The object is looked up once and kept, and ActiveSelf reads its own flag rather than
        // that of its parents.
        var menu = _w.World.Object("Canvas/TopBar/MenuButton");
        _w.World.Click("Canvas/Buttons/MenuButtonInActive");
        Assert.False(menu.ActiveSelf);
        _w.World.Click("Canvas/Buttons/MenuButtonActive");
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void Without_the_drawer_the_menu_buttons_log_an_error_and_keep_working()
    {
        GameObject.DestroyImmediate(_w.World.Object("Canvas/Navigation Drawer"));
        _w.World.Click("Canvas/Buttons/MenuButtonInActive");
        _w.World.Click("Canvas/Buttons/MenuButtonActive");
        // Each click logs one error naming the missing drawer, so a count of two shows that the
        // second click was still handled.
        Assert.Equal(2, _w.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("\"Navigation Drawer\"")));
    }

    [Fact]
    public void With_a_callback_url_configured_the_relay_test_reaches_the_gateway()
    {
        // Set before the test is run, which is what separates this case from the argument error
        // seen without a URL.
        Config.Set(TessilTestSettings.RelayCallbackUrlKey, "https://game.tessil.example/callback");
        _w.RunToEnd(_w.Screen.TestBatchPostMakeRequest(), "BatchPostMakeRequest Success");
        // The relay's own lines are awaited separately from the success line.
        _w.World.FramesUntil(() => _w.Texts().Contains("rc: 200"), "the relay's lines");
        Assert.Contains("Callback URL: https://game.tessil.example/callback", _w.Texts());
        var call = Assert.Single(_w.Platform.GameServerCalls);
        Assert.Equal("https://game.tessil.example/callback", call.Url);
        Assert.Equal("login_check=1", call.PostData);
    }

    [Fact]
    public void Lines_take_the_four_colours_the_sdks_own_entries_stay_out_and_clearing_twice_then_logging_reuses_each_line_once()
    {
        var logger = _w.Screen.Logger;
        logger.LogError("error");
        // Written under the SDK's logger name, so it must reach the debug log but not the screen.
        // The wait below asks for both, which means the entry has been delivered when the screen
        // is found to hold four lines.
        new Reactive.Diagnostics.DiagnosticLogger(Logger.NAME).LogWarning("the SDK's own");
        logger.LogWarning("warning");
        logger.LogException(new InvalidOperationException("exception"));
        logger.Log("log");
        _w.World.FramesUntil(() => _w.Lines().Length == 4 && _w.Log.Contains("[Tessil SDK Plugin]: the SDK's own"), "four lines");
        Assert.Equal([Red, Yellow, Magenta, White], _w.Lines().Select(l => l.Colour));
        // Index 2 is the exception, left out because its line is not compared as a plain message.
        Assert.Equal(["error", "warning", "log"], _w.Texts().Where((_, i) => i != 2));

        var content = _w.World.Object("Canvas/LogPanel/LogView/Content").Transform;
        // Counted while four lines are shown, as the base for the reuse check at the end.
        int made = content.ChildCount;
        _w.World.Click("Canvas/Buttons/ClearAllLogs");
        // The second clear finds nothing to remove. Were it to hand back the same lines again, two
        // later entries could share one line and the texts below would not be 0 to 4 in order.
        _w.World.Click("Canvas/Buttons/ClearAllLogs");
        Assert.Empty(_w.Lines());
        for (int i = 0; i < 5; i++) logger.Log("again " + i);
        _w.World.FramesUntil(() => _w.Lines().Length == 5, "five lines");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "again " + i), _w.Texts());
        Assert.Equal(made + 1, content.ChildCount); // four reused, one made
    }

    [Fact]
    public void The_scene_creates_the_global_test_screen()
    {
        // Another TestUIController exists in the Zeq sample's namespace; a full name without a
        // namespace proves that this is the global one.
        Assert.Equal("TestUIController", typeof(TestUIController).FullName);
        Assert.IsType<TestUIController>(_w.World.Object("TestUIController").GetComponent<TestScenes.Common.TestScreen>());
        Assert.False(_w.Button("RequestGetMyFriends").interactable);
        Assert.False(_w.Button("OpenInviteView").interactable);
    }
}
