/*
 * Drives the Zeq test screen through its buttons and builder methods on a fake platform, and
 * checks what a user would see: log lines with their colours, enabled buttons, the loading overlay
 * and its spinner. Each test gets its own ZeqScreenWorld, which supplies the screen, the fake and
 * the frames. RunTest runs one builder, while Click only starts work, so a click is followed by
 * RunUntil with the condition to wait for. Some tests put an answer into the fake's Before hook to
 * make requests fail.
 */
using System.Reactive;
using Reactive.Diagnostics;
using Zeq.Quarn.Sample;

namespace TestScenes.Tests.Zeq;

// The Zeq screen's types, not the global ones of the same names (the Tessil screen, the shell's effect).
using TestUIController = global::Zeq.Quarn.Sample.TestUIController;
using Loading = global::Zeq.Quarn.Sample.Loading;

[Collection("Engine")]
public sealed class ZeqScreenTests : IDisposable
{
    readonly ZeqScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The expected order of the run behind testAllAPIsButton. Some labels come twice because two
    /// builders log under the same one. The order matters: friends, ignore list, payment and text
    /// are fetched or posted before the tests that need them, and the delete comes after the other
    /// text tests. The two web view tests are not in it.
    /// </summary>
    static readonly string[] TestAllLabels =
    [
        "BatchGetProfile", "BatchGetFriends", "BatchGetFriend", "BatchPostMessage", "BatchGetIgnorelist", "BatchExistsInIgnorelist",
        "BatchGetThumbnail", "BatchPostMakeRequest", "RequestGetProfile", "RequestGetFriends", "RequestGetFriend", "RequestGetProfile",
        "RequestGetFriends", "RequestGetFriend", "RequestPostActivity", "RequestPostMessage", "RequestPostPayment", "BatchGetPayment",
        "RequestPostInspection", "RequestPutInspection", "BatchGetInspection", "RequestGetInspection", "RequestDeleteInspection",
        "RequestGetIgnorelist", "RequestExistsInIgnorelist", "RequestGetMyIgnorelist", "RequestExistsInMyIgnorelist", "RequestGetThumbnail",
    ];

    [Fact]
    public void Test_all_on_a_fresh_screen_runs_the_28_tests_in_order_with_the_overlay_hidden_at_the_end()
    {
        _w.Click(_w.Button("testAllAPIsButton"));
        // Checked straight after the click, before the wait below, so the overlay has to be up
        // from the beginning of the run.
        Assert.True(_w.Screen.loadingView!.GameObject.ActiveSelf);
        // Waits for both conditions, as the last result line alone does not say that the overlay
        // is already gone. Failures count as ends too, so a failed test shows up in the checks
        // below and not as an endless wait.
        _w.RunUntil(() => _w.Lines().Count(l => l.EndsWith(" 成功") || l.EndsWith(" 失敗")) == 28 && !_w.Screen.loadingView!.GameObject.ActiveSelf);

        // Cuts the blank and the two characters of the start mark, which leaves the label.
        var starts = _w.Lines().Where(l => l.EndsWith(" 開始")).Select(l => l[..^3]).ToList();
        Assert.Equal(TestAllLabels, starts);
        // The results must come in the same order as the starts. The cut is at the last blank,
        // which suits both the success and the failure mark.
        Assert.Equal(TestAllLabels, _w.Lines().Where(l => l.EndsWith(" 成功") || l.EndsWith(" 失敗")).Select(l => l[..l.LastIndexOf(' ')]));
        Assert.DoesNotContain(_w.Lines(), l => l.EndsWith(" 失敗"));
        Assert.Equal("10042", _w.Screen.userIdText!.text);
        Assert.Equal("Tester", _w.Screen.nicknameText!.text);
        // The delete removed the only user text: its buttons are off again.
        Assert.Empty(_w.Screen.UserTextIds);
        Assert.False(_w.Button("requestGetInspectionButton").interactable);
    }

    [Fact]
    public void Missing_inputs_fail_in_red_then_magenta_with_each_preconditions_message_and_the_run_goes_on()
    {
        (IObservable<Unit> test, string label, string message)[] cases =
        [
            (_w.Screen.TestBatchGetFriend(), "BatchGetFriend", "フレンドリストが未取得です"),
            (_w.Screen.TestBatchGetPayment(), "BatchGetPayment", "Paymentが未登録です"),
            (_w.Screen.TestRequestGetInspection(), "RequestGetInspection", "UserTextが未登録です"),
            (_w.Screen.TestRequestExistsInMyIgnorelist(), "RequestExistsInMyIgnorelist", "禁止リストの候補となるユーザーIDが未取得です"),
        ];
        // The cases share one screen and run on after each failure, which shows that a failed test
        // does not stop the next one. None of them supplies what a later one lacks.
        foreach (var (test, label, message) in cases)
        {
            _w.RunTest(test);
            var entries = _w.ScreenEntries().ToList();
            // The log grows from case to case, so the search runs from the end to find this case's
            // own failure.
            var failure = entries.FindLastIndex(e => e.Message == label + " 失敗");
            // The failure line has level Error and the exception follows it directly as an entry
            // of its own, with no status line between them because no answer came.
            Assert.Equal(DiagnosticLevel.Error, entries[failure].Level);
            Assert.Equal(DiagnosticLevel.Exception, entries[failure + 1].Level);
            var error = Assert.IsType<TestUIController.TestException>(entries[failure + 1].Exception);
            Assert.Equal(message, error.Message);
            // The entry's text is the exception's full text: type, message and stack.
            Assert.Equal(error.ToString(), entries[failure + 1].Message);
            // The stack part shows that the exception was really thrown: one that is only
            // constructed has no stack trace in its text.
            Assert.StartsWith(typeof(TestUIController.TestException).FullName + ": " + message + Environment.NewLine + "   at ", entries[failure + 1].Message);
            // The two entries before the failure are the empty line and the start, so no request
            // line was logged before the missing input was noticed.
            Assert.Equal(["", label + " 開始"], entries.Skip(failure - 2).Take(2).Select(e => e.Message));
        }
        var lines = _w.Screen.LogView.ShownLines.ToList();
        // In the view an Exception entry is magenta, an Error entry red and a plain one white.
        Assert.Contains(lines, l => l.text.StartsWith(typeof(TestUIController.TestException).FullName + ": フレンドリストが未取得です" + Environment.NewLine + "   at ", StringComparison.Ordinal)
            && l.color == new Engine.Color(255, 0, 255));
        Assert.Contains(lines, l => l.text == "BatchGetFriend 失敗" && l.color == new Engine.Color(255, 0, 0));
        Assert.Contains(lines, l => l.text == "BatchGetFriend 開始" && l.color == Engine.Color.White);
    }

    [Fact]
    public void A_500_adds_the_red_status_line_before_the_exception()
    {
        // Answers 500 to requests whose path contains "/people/", which the profile request does.
        // For others it returns null, so it gives no answer of its own.
        _w.Fake.Before = r => r.Path.Contains("/people/") ? new TestSupport.Answer(500, "{}") : null;
        _w.RunTest(_w.Screen.TestBatchGetProfile());
        var entries = _w.ScreenEntries().ToList();
        int i = entries.FindIndex(e => e.Message == "BatchGetProfile 失敗");
        // The status line stands between the failure line and the exception, where a missing input
        // has nothing.
        Assert.Equal(("Http Status Code: 500", DiagnosticLevel.Error), (entries[i + 1].Message, entries[i + 1].Level));
        Assert.Equal(DiagnosticLevel.Exception, entries[i + 2].Level);
    }

    [Fact]
    public void The_watch_rules_switch_the_buttons_and_a_friend_fetched_twice_is_offered_once()
    {
        string[] friendButtons = ["batchPostMessageButton", "batchGetThumbnailButton", "requestPostMessageButton", "requestGetThumbnailButton"];
        string[] textButtons = ["batchGetInspectionButton", "requestGetInspectionButton", "requestPutInspectionButton", "requestDeleteInspectionButton"];
        string[] candidateButtons = ["batchExistsInIgnorelistButton", "requestExistsInMyIgnorelistButton"];
        string[] paymentButtons = ["batchGetPaymentButton", "openPaymentViewButton"];
        // True only if each named button is in the given state, so All(x, false) means that they
        // are all off, not merely that one of them is.
        bool All(string[] fields, bool on) => fields.All(f => _w.Button(f).interactable == on);
        Assert.True(All(friendButtons, false) && All(textButtons, false) && All(candidateButtons, false) && All(paymentButtons, false));

        _w.RunTest(_w.Screen.TestBatchGetFriends());
        // A second fetch of the same three friends through another builder. Both id lists must
        // still hold three entries.
        _w.RunTest(_w.Screen.TestRequestGetMyFriends());
        _w.RunUntil(() => _w.Screen.IgnoreTargetIds.Length == 3);
        Assert.Equal(["20001", "20002", "20003"], _w.Screen.FriendIds);
        Assert.Equal(["20001", "20002", "20003"], _w.Screen.IgnoreTargetIds);
        Assert.True(All(friendButtons, true) && All(candidateButtons, true));

        _w.RunTest(_w.Screen.TestRequestGetMyIgnorelist());
        _w.RunTest(_w.Screen.TestBatchGetIgnorelist());
        // Candidates that come from ignore lists are appended without a check for duplicates: the
        // three friends stay in front and each of the two fetches adds 20002 once more.
        Assert.Equal(["20001", "20002", "20003", "20002", "20002"], _w.Screen.IgnoreTargetIds);

        _w.RunTest(_w.Screen.TestRequestPostPayment());
        _w.RunUntil(() => All(paymentButtons, true));
        _w.RunTest(_w.Screen.TestRequestPostInspection());
        // The text buttons follow the list of texts: one posted text turns them on, and deleting
        // it turns them off again.
        _w.RunUntil(() => All(textButtons, true));
        _w.RunTest(_w.Screen.TestRequestDeleteInspection());
        _w.RunUntil(() => All(textButtons, false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_delete_sends_the_first_three_of_five_texts_and_leaves_two_also_when_it_fails(bool refused)
    {
        // Puts t0 to t4 straight into the screen, so that more texts are there than one delete
        // takes.
        for (int i = 0; i < 5; i++) _w.Screen.RecordUserText(new global::Zeq.Quarn.UserText { textId = "t" + i, data = "d" + i });
        if (refused) _w.Fake.Before = r => r.Method == "DELETE" ? new TestSupport.Answer(500, "{}") : null;
        _w.RunTest(_w.Screen.TestRequestDeleteInspection());

        var delete = _w.Fake.Server.Received.First(r => r.Method == "DELETE");
        // The path is brought to one form first, so it matches whether "@" and the commas arrive
        // escaped or plain.
        Assert.EndsWith("/inspection/%40app/t0%2Ct1%2Ct2", delete.Path.Replace("@", "%40").Replace(",", "%2C"));
        // The three ids that were sent leave the list with the 500 answer as well, so the
        // expectation is the same in both cases.
        Assert.Equal(["t3", "t4"], _w.Screen.UserTextIds);
        Assert.Contains(refused ? "RequestDeleteInspection 失敗" : "RequestDeleteInspection 成功", _w.Lines());
    }

    [Fact]
    public void Other_loggers_never_reach_the_view_and_clearing_twice_then_logging_reuses_each_line_once()
    {
        // This logger's name is the beginning of the screen logger's name, so a filter that
        // compared only the beginning would let its line into the view.
        new DiagnosticLogger("Zeq SDK").Log("sdk line");
        _w.Screen.Logger.Log("one");
        _w.Screen.Logger.LogWarning("two");
        _w.RunUntil(() => _w.Screen.LogView.ShownLines.Count() == 2);
        Assert.Equal(["one", "two"], _w.Screen.LogView.ShownLines.Select(l => l.text));
        Assert.Equal(new Engine.Color(255, 235, 4), _w.Screen.LogView.ShownLines.Last().color);
        Assert.Contains(_w.DebugLog.Entries, e => e.Message == "[Zeq SDK TEST]: one");

        _w.Click(_w.Button("clearAllLogsButton"));
        // The second clear finds no shown lines. The cache must stay at 2, for a line put there
        // twice would later be handed out twice.
        _w.Screen.LogView.Clear();
        Assert.Equal(2, _w.Screen.LogView.CachedLines);
        Assert.Empty(_w.Screen.LogView.ShownLines);

        foreach (var m in new[] { "three", "four", "five" }) _w.Screen.Logger.Log(m);
        _w.RunUntil(() => _w.Screen.LogView.ShownLines.Count() == 3);
        Assert.Equal(["three", "four", "five"], _w.Screen.LogView.ShownLines.Select(l => l.text));
        // Three new lines use up the two cached ones and need one more, so the cache is empty and
        // the content has exactly three children.
        Assert.Equal(0, _w.Screen.LogView.CachedLines);
        Assert.Equal(3, _w.Screen.logViewScrollRect!.content!.Transform.ChildCount);
    }

    [Fact]
    public void The_web_view_buttons_never_show_the_overlay_and_a_button_run_hides_it_when_it_ends()
    {
        // The payment view button is off until a payment is recorded, so one is posted first.
        _w.RunTest(_w.Screen.TestRequestPostPayment());
        bool shown = false;
        bool Ended(string label) => _w.Lines().Contains(label + " 成功") || _w.Lines().Contains(label + " 失敗");
        foreach (var (button, label) in new[] { ("openInviteViewButton", "OpenInviteView"), ("openPaymentViewButton", "OpenPaymentView") })
        {
            _w.Click(_w.Button(button));
            _w.RunUntil(() =>
            {
                // Sampled at each check of the wait and kept with |=, so an overlay that shows
                // only for a moment is still noticed.
                shown |= _w.Screen.loadingView!.GameObject.ActiveSelf;
                return Ended(label);
            });
        }
        Assert.False(shown);
        // Ended accepts a failure as well, so success is asserted separately.
        Assert.Contains("OpenPaymentView 成功", _w.Lines());

        // A button's run shows the overlay, and a failed one still hides it at its end.
        _w.Fake.Before = r => new TestSupport.Answer(500, "{}");
        _w.Click(_w.Button("batchGetFriendsButton"));
        Assert.True(_w.Screen.loadingView!.GameObject.ActiveSelf);
        _w.RunUntil(() => Ended("BatchGetFriends") && !_w.Screen.loadingView!.GameObject.ActiveSelf);
        Assert.Contains("BatchGetFriends 失敗", _w.Lines());
    }

    [Fact]
    public void The_spinner_turns_by_minus_ten_degrees_a_frame_while_the_overlay_shows()
    {
        var spinner = _w.Screen.loadingView!.Transform.Find("Spinner")!.GameObject.GetComponent<Loading>()!;
        _w.Frame();
        // A frame with the overlay hidden leaves the spinner unturned, so the count below starts
        // from zero.
        Assert.Equal(System.Numerics.Quaternion.Identity, spinner.Transform.localRotation);
        _w.Screen.BeginLoading();
        for (int i = 0; i < 3; i++) _w.Frame();
        // Three frames at -10 degrees make -30 degrees about the z axis, converted to radians.
        var want = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -30f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows a difference of about half a degree, while one frame too many or too few gives
        // cos 5° = 0.996 and fails.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(want, spinner.Transform.localRotation)) > 0.99999f);
        _w.Screen.EndLoading();
        Assert.False(_w.Screen.loadingView!.GameObject.ActiveSelf);
    }
}
