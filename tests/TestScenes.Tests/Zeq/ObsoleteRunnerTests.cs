/*
 * Runs the obsolete API sample against the fake service and checks what it logs and sends. Run
 * clicks the screen's button and waits for the end, then Tests cuts the screen's lines into one
 * group per test, which the assertions address by index. A hook on the fake service can replace
 * single answers to show how later tests behave when earlier ones fail. The runner's running flag
 * is static, so a run must be over before the world is disposed.
 */
using Reactive.Diagnostics;
using TestSupport;
using Zeq.Quarn.Sample;

namespace TestScenes.Tests.Zeq;

[Collection("Engine")]
public sealed class ObsoleteRunnerTests : IDisposable
{
    const string Separator = "========================================";
    readonly ZeqScreenWorld _w = new();

    public void Dispose()
    {
        // A run still going would log into the next test's world.
        _w.RunUntil(() => !TestObsoleteAPIs.IsRunning);
        _w.Dispose();
    }

    /// <summary>Starts a run from the screen's button and waits for its end.</summary>
    void Run()
    {
        // The end lines already shown are counted first, so an earlier run's line cannot be taken
        // for this one's. The running flag is awaited too, because the line alone does not show
        // that the runner is ready for another run.
        int before = _w.Lines().Count(l => l == "終了");
        _w.Click(_w.Button("testObsoleteAPIsButton"));
        _w.RunUntil(() => _w.Lines().Count(l => l == "終了") > before && !TestObsoleteAPIs.IsRunning);
    }

    /// <summary>The lines of one test: from its separator and title up to the next separator.</summary>
    static List<List<string>> Tests(IReadOnlyList<string> lines)
    {
        // Lines before the first separator are dropped, so a group exists before any line is added
        // to it. For example separator, "a", "b", separator, "終了" gives [a, b] and [終了]; the
        // separators themselves are not kept.
        var tests = new List<List<string>>();
        foreach (var line in lines.SkipWhile(l => l != Separator))
        {
            if (line == Separator) tests.Add([]);
            else tests[^1].Add(line);
        }
        return tests;
    }

    /// <summary>An exception entry of <paramref name="message"/> whose text is the exception's full text: type, message and stack.</summary>
    static bool IsFullText(DiagnosticEntry e, string message) =>
        e.Level == DiagnosticLevel.Exception && e.Exception is { } error && error.Message == message
        && e.Message == error.ToString() && e.Message.StartsWith(error.GetType().FullName + ": " + message + Environment.NewLine + "   at ", StringComparison.Ordinal);

    [Fact]
    public void A_run_logs_every_tests_lines_in_order_and_ends_with_the_separator_and_the_end_line()
    {
        Run();
        var tests = Tests(_w.Lines());
        // Twenty tests and a last group that holds only the end line, since a separator precedes
        // that too.
        Assert.Equal(21, tests.Count);
        Assert.Equal(["終了"], tests[20]);
        Assert.Equal(["禁止リストチェック", "レスポンスコード: OK", "禁止リストに入ってない"], tests[0]);
        Assert.Equal(["禁止リストチェック", "レスポンスコード: OK", "禁止リストに入ってない"], tests[1]);
        Assert.Equal(["フレンド取得", "レスポンスコード: OK", "フレンド数: 3", "ItemsPerPage: 3",
            "------------", "ユーザーId: 20001", "表示名: 葵", "ニックネーム: Aoi",
            "------------", "ユーザーId: 20002", "表示名: 蓮", "ニックネーム: Ren",
            "------------", "ユーザーId: 20003", "表示名: 澪", "ニックネーム: Mio"], tests[2]);
        // Tests 3 and 4 must log the same lines, as must the pairs 5 and 6, and 7 and 8, so each
        // pair shares one expected array.
        string[] ignore = ["禁止リスト取得", "レスポンスコード: OK", "アイテム数: 1", "ItemsPerPage: 20", "------------", "所有者Id: 10042", "対象Id: 20002"];
        Assert.Equal(ignore, tests[3]);
        Assert.Equal(ignore, tests[4]);
        string[] profile = ["プロフィール取得", "レスポンスコード: OK", "ユーザーId: 10042", "表示名: テスター", "ニックネーム: Tester", "自己紹介: こんにちは"];
        Assert.Equal(profile, tests[5]);
        Assert.Equal(profile, tests[6]);
        string[] thumbnail = ["サムネイル取得", "レスポンスコード: OK", "-----------------------------", "サムネイルID: 10042", "サムネイルURL: http://img.zeq.test/Normal/10042.png"];
        Assert.Equal(thumbnail, tests[7]);
        Assert.Equal(thumbnail, tests[8]);
        Assert.Equal(["アクティビティ送信", "レスポンスコード: OK"], tests[9]);
        Assert.Equal(["makeRequest送信", "レスポンスコード : OK", "CallBackURL : https://games.zeq.example/", "OSAPIサーバー レスポンスコード : 200", "postData : ok"], tests[10]);
        Assert.Equal(["メッセージ送信", "レスポンスコード: OK"], tests[11]);
        Assert.Equal(["メッセージ送信", "レスポンスコード: OK"], tests[12]);
        Assert.Equal(["ペイメント送信", "レスポンスコード: OK", "------------", "アプリID: app-1", "ペイメントID: pay-1", "ステータス: Published", "メッセージ: テストペイメント"],
            tests[13].Take(7));
        // Indexes 0 to 6 were compared above and the items start at 9. The two lines between, 7
        // and 8, are not compared with fixed text.
        Assert.Equal(["\t-------------", "\tアイテム名: アイテム1", "\t単価: 10", "\t個数: 1", "\t説明: アイテム1説明",
            "\t-------------", "\tアイテム名: アイテム2", "\t単価: 10", "\t個数: 2", "\t説明: アイテム2説明"], tests[13].Skip(9));
        Assert.Equal(["ペイメント取得", "レスポンスコード: OK"], tests[14].Take(2));
        // From index 2 on, the fetched payment must read exactly like the one just posted,
        // including the two lines passed over above.
        Assert.Equal(tests[13].Skip(2), tests[14].Skip(2));
        Assert.Equal(["ユーザーテキスト送信", "レスポンスコード: OK", "-------------", "テキストID: txt-2", "アプリID: app-1", "Author ID: 10042", "Owner ID: 10042", "データ: テキスト", "ステータス: Pending"],
            tests[15].Take(9));
        Assert.Equal(["ユーザーテキスト更新", "レスポンスコード: OK"], tests[16]);
        // Only the titles of these three are compared; the check below that no error or exception
        // was logged covers how they went.
        Assert.Equal(["ユーザーテキスト取得", "ユーザーテキスト取得", "ユーザーテキスト削除"], tests.Skip(17).Take(3).Select(t => t[0]));
        Assert.DoesNotContain(_w.ScreenEntries(), e => e.Level is DiagnosticLevel.Exception or DiagnosticLevel.Error);
        // Single also proves that the run sends one PUT only. Its text ends in a default DateTime,
        // formatted here in the same way as the sample's.
        var update = _w.Fake.Server.Received.Single(r => r.Method == "PUT");
        Assert.Equal("本文 " + default(DateTime), System.Text.Json.Nodes.JsonNode.Parse(update.BodyText)!["data"]!.GetValue<string>());
    }

    [Fact]
    public void With_the_payment_and_user_text_posts_refused_the_tests_that_need_them_fail_and_the_run_still_ends()
    {
        // A returned Answer replaces the service's own, and null lets the request through. Only
        // POSTs to the two paths are refused, so nothing gets created for the later tests to work
        // on.
        _w.Fake.Before = r => r.Method == "POST" && (r.Path.Contains("/payment/") || r.Path.Contains("/inspection/")) ? new Answer(403, "refused") : null;
        Run();
        var tests = Tests(_w.Lines());
        var entries = _w.ScreenEntries();
        Assert.Equal(["終了"], tests[^1]);
        // Indexes count from 0 and the numbers in the comment below from 1, so tests[13] is its
        // test 14. Two refused posts and five tests without a record make the seven exceptions.
        Assert.Equal("レスポンスコード: Forbidden", tests[13][1]);
        // 14 and 16 fail on their answers; 15 and 17 to 20 find nothing recorded.
        Assert.Equal(7, entries.Count(e => e.Level == DiagnosticLevel.Exception));
        // Only the two refused posts carry the service's text; the other five exceptions have a
        // different message.
        Assert.Equal(2, entries.Count(e => IsFullText(e, "refused")));
        // The end line is still last and has its separator before it, so the failures did not cut
        // the run short.
        Assert.Equal(Separator, _w.Lines()[^2]);
    }

    [Fact]
    public void Without_friends_the_message_goes_to_the_own_id_alone_and_a_refused_ignore_list_still_logs_its_counts()
    {
        // Friends and ignore list requests get a 500, except ignore list paths ending in 10000022,
        // which are answered as usual.
        _w.Fake.Before = r => r.Path.Contains("/@friends") || (r.Path.Contains("/ignorelist/") && !r.Path.EndsWith("10000022")) ? new Answer(500, "down") : null;
        Run();
        // 10042 is the user's own id, the only recipient left when no friends could be fetched.
        Assert.Equal(["10042"], _w.Fake.Social!.Messages.First()["recipients"]!.AsArray().Select(n => (string)n!));
        var tests = Tests(_w.Lines());
        foreach (var test in new[] { tests[3], tests[4] })
        {
            // The counts are logged as 0 although the request failed, and the exception follows as
            // one single entry, its stack included.
            Assert.Equal(["禁止リスト取得", "レスポンスコード: InternalServerError", "アイテム数: 0", "ItemsPerPage: 0"], test.Take(4));
            Assert.StartsWith("System.InvalidOperationException: down" + Environment.NewLine + "   at ", Assert.Single(test.Skip(4)));
        }
        Assert.Contains(_w.ScreenEntries(), e => IsFullText(e, "down"));
    }

    [Fact]
    public void The_relay_sends_the_full_width_value_and_a_second_run_during_a_run_is_ignored_with_a_warning()
    {
        // No frame runs between the two calls, so the second finds the first still going. It
        // leaves one warning and adds no second end line.
        TestObsoleteAPIs.Test(_w.Screen.Logger);
        TestObsoleteAPIs.Test(_w.Screen.Logger);
        _w.RunUntil(() => !TestObsoleteAPIs.IsRunning);
        Assert.Single(_w.Lines(), l => l == "終了");
        Assert.Single(_w.ScreenEntries(), e => e.Level == DiagnosticLevel.Warning);
        // The value keeps its full-width "２", and Single shows that the ignored run sent nothing
        // to the game server.
        Assert.Equal("key1=value1&key2=バリュー２", _w.Fake.GameServerCalls.Single().PostData);
    }
}
