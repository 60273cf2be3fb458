/*
 * Runs the builder methods of the Zeq test screen against a fake platform and compares what they
 * log and record with a table. Each row of Tests gives a builder's name, the builders that must
 * run before it, the expected lines and the expected record. The theory runs the earlier builders
 * in the same world first, then looks only at the lines logged after them. Builder turns a name
 * into a runnable test, RequestLineCount decides where the success line belongs, and Recorded
 * reads the value back from the screen or the fake.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zeq.Quarn.Sample;

namespace TestScenes.Tests.Zeq;

// The Zeq screen, not the Tessil one of the global namespace.
using TestUIController = global::Zeq.Quarn.Sample.TestUIController;

/// <summary>Each of the thirty tests against the fake platform's seeded data: its lines from the start line on, and what it recorded.</summary>
[Collection("Engine")]
public sealed class ZeqCatalogueTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each row, so no row sees the ids, payments or
    /// texts that another row left behind. The shared collection keeps the rows from running in
    /// parallel with other tests of that collection.
    /// </summary>
    readonly ZeqScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Stands for a part of a line that changes from run to run, such as an order time. The
    /// comparison turns it into ".+", so at least one character must be there.
    /// </summary>
    const string Any = "…";
    /// <summary>
    /// Formatted with the Japanese culture by name, so the expected date does not depend on the
    /// culture of the machine that runs the test.
    /// </summary>
    static readonly string Birthday = "誕生日: " + new DateTime(1990, 4, 1).ToString(CultureInfo.GetCultureInfo("ja-JP"));
    /// <summary>
    /// The header lines come in two spellings, "Total Results" here and "totalResults" in Short1.
    /// Lines are compared in full, so a row must use the set that its test really logs.
    /// </summary>
    static readonly string[] Long1 = ["Http Status Code: 200", "Total Results: 1", "Items Per Page: 1", "Start Index: 0"];
    /// <summary>
    /// For answers without counts: the labels are still logged, with nothing after the colon and
    /// its blank. The trailing blank is part of the expected text.
    /// </summary>
    static readonly string[] LongEmpty = ["Http Status Code: 200", "Total Results: ", "Items Per Page: ", "Start Index: "];
    static readonly string[] Short1 = ["Http Status Code: 200", "totalResults: 1", "itemsPerPage: 1", "Start Index: 0"];
    static readonly string[] Ignore = ["禁止リスト所持者ユーザーのID: 10042", "禁止リスト対象者ユーザーのID: 20002"];
    /// <summary>
    /// Must stay above Friends, which spreads it: static fields are initialised in the order they
    /// are written, and Mio would still be null there.
    /// </summary>
    static readonly string[] Mio = ["ユーザーID: 20003", "ニックネーム: Mio", "自己紹介: 釣りが好き"];
    static readonly string[] Friends =
        ["ユーザーID: 20001", "ニックネーム: Aoi", "自己紹介: よろしく", "ユーザーID: 20002", "ニックネーム: Ren", "自己紹介: 冒険中", .. Mio];
    static readonly string[] Text1 =
        ["ユーザー入力文ID: txt-1", "ゲームID: app-1", "入力したユーザーのID: 10042", "実行中ゲームの所有者ID: 10042", "テキスト内容: ユーザーテキストのテスト " + Any, "状態: 0"];
    /// <summary>
    /// Any header but "long" starts with the status and count lines, and only the exact word
    /// "short" adds the start index. So "short" gives 4 + 6 = 10 lines and "short, no index" gives
    /// 3 + 6 = 9, the six being two lines for each of the three friends.
    /// </summary>
    static string[] Thumbs(string header) =>
        [.. header == "long" ? Array.Empty<string>() : ["Http Status Code: 200", "totalResults: 3", "itemsPerPage: 3", .. header == "short" ? ["Start Index: 0"] : Array.Empty<string>()],
         .. new[] { "20001", "20002", "20003" }.SelectMany(id => new[] { "ユーザーのID: " + id, $"ユーザーのプロフィール画像URL: http://img.zeq.test/huge/{id}.png" })];

    /// <summary>
    /// The first expected entry is the label that the test logs, which can differ from the
    /// builder's name: TestRequestGetMyProfile logs as RequestGetProfile. An empty last column
    /// means that only the log is compared. Otherwise it is a kind, one blank and the value, and
    /// the kind must be one that Recorded knows.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Tests => new()
    {
        { "TestBatchGetProfile", [], ["BatchGetProfile", "ユーザー(ID:10042)のプロフィールを取得", .. Long1, "ユーザーID: 10042", "ニックネーム: Tester", "自己紹介: こんにちは", "都道府県コード: 13", Birthday], "profile 10042" },
        { "TestBatchGetFriends", [], ["BatchGetFriends", "ユーザー(ID:10042)のフレンドリストを取得", "Http Status Code: 200", "Total Results: 3", "Items Per Page: 3", "Start Index: 1",
            "ユーザーID: 20001", "ニックネーム: Aoi", "自己紹介: よろしく", "HasApp: True", "ユーザーID: 20002", "ニックネーム: Ren", "自己紹介: 冒険中", "HasApp: False", .. Mio, "HasApp: True"], "friends 20001,20002,20003" },
        { "TestBatchGetFriend", ["TestBatchGetFriends"], ["BatchGetFriend", "ユーザー(ID:10042)のフレンド(ID:20003)を取得", .. Long1, .. Mio], "" },
        { "TestBatchPostMessage", ["TestBatchGetFriends"], ["BatchPostMessage", .. LongEmpty], "message 20001,20002,20003" },
        { "TestBatchGetIgnorelist", [], ["BatchGetIgnorelist", .. Short1, .. Ignore], "candidates 20002" },
        { "TestBatchExistsInIgnorelist", ["TestBatchGetIgnorelist"], ["BatchExistsInIgnorelist", "ユーザー(ID:10042)の禁止リストにユーザー(ID:20002)が含まれているか", .. Short1, "結果: 含まれている"], "" },
        { "TestBatchGetThumbnail", ["TestBatchGetFriends"], ["BatchGetThumbnail", .. Thumbs("short")], "size huge" },
        { "TestBatchPostMakeRequest", [], ["BatchPostMakeRequest", "Callback URL: https://games.zeq.example/", "Http Status Code: 200", "rc: 200", "body: \nok", "headers:", "\tContent-Type: text/plain", "\tX-Trace: 7"], "relayed key1=value1&key2=バリュー2" },
        { "TestRequestGetProfile", [], ["RequestGetProfile", "ユーザー(ID:10042)のプロフィールを取得", .. Long1, "ユーザーID: 10042", "ニックネーム: Tester", "自己紹介: こんにちは"], "profile 10042" },
        { "TestRequestGetFriends", [], ["RequestGetFriends", "ユーザー(ID:10042)のフレンドリストを取得", "Http Status Code: 200", "Total Results: 3", "Items Per Page: 3", "Start Index: 1", .. Friends], "friends 20001,20002,20003" },
        { "TestRequestGetFriend", ["TestBatchGetFriends"], ["RequestGetFriend", "ユーザー(ID:10042)のフレンド(ID:20003)を取得", .. Long1, .. Mio], "" },
        { "TestRequestGetMyProfile", [], ["RequestGetProfile", "自分(ID:10042)のプロフィールを取得", .. Long1, "ユーザーID: 10042", "ニックネーム: Tester", "年齢: 非公開", Birthday, "自己紹介: こんにちは"], "profile 10042" },
        { "TestRequestGetMyFriends", [], ["RequestGetFriends", "自分(ID:10042)のフレンドリストを取得", "Http Status Code: 200", "Total Results: 3", "Items Per Page: 3", "Start Index: 0", .. Friends], "friends 20001,20002,20003" },
        { "TestRequestGetMyFriend", ["TestBatchGetFriends"], ["RequestGetFriend", "自分(ID:10042)のフレンド(ID:20003)を取得", .. Long1, .. Mio], "" },
        { "TestRequestPostActivity", [], ["RequestPostActivity", .. LongEmpty], "activity ○○さんと協力して○○を倒した" },
        { "TestRequestPostMessage", ["TestBatchGetFriends"], ["RequestPostMessage", .. LongEmpty], "message 20001,20002,20003" },
        { "TestRequestPostPayment", [], ["RequestPostPayment", .. Long1, "ペイメントID: pay-1", "ステータス: 1", "注文日時: " + Any], "payment pay-1" },
        { "TestBatchGetPayment", ["TestRequestPostPayment"], ["BatchGetPayment", .. Long1, "ペイメントID: pay-1", "ステータス: 1", "メッセージ: セットアイテム。肉、薬草の組み合わせ。", "注文日時: " + Any,
            "\t単価: 10", "\t個数: 1", "\t説明: 肉の説明", "\t単価: 10", "\t個数: 2", "\t説明: 薬草の説明"], "payment pay-1" },
        { "TestRequestPostInspection", [], ["RequestPostInspection", .. Long1, .. Text1], "texts txt-1" },
        { "TestRequestPutInspection", ["TestRequestPostInspection"], ["RequestPutInspection", .. LongEmpty], "stored 変更されたユーザーテキスト" },
        { "TestBatchGetInspection", ["TestRequestPostInspection"], ["BatchGetInspection", "Http Status Code: 200", "Total Results: 1", "Items Per Page: 1", "Start Index: 0", .. Text1], "texts txt-1" },
        { "TestRequestGetInspection", ["TestRequestPostInspection"], ["RequestGetInspection", "Http Status Code: 200", "Total Results: 1", "Items Per Page: 1", "Start Index: 0", .. Text1], "texts txt-1" },
        { "TestRequestDeleteInspection", ["TestRequestPostInspection"], ["RequestDeleteInspection", .. LongEmpty], "texts " },
        { "TestRequestGetIgnorelist", [], ["RequestGetIgnorelist", .. Short1, .. Ignore], "candidates 20002" },
        { "TestRequestExistsInIgnorelist", ["TestBatchGetIgnorelist"], ["RequestExistsInIgnorelist", "ユーザー(ID:10042)の禁止リストにユーザー(ID:20002)が含まれているか", .. Short1, "結果: 含まれている"], "" },
        { "TestRequestGetMyIgnorelist", [], ["RequestGetMyIgnorelist", .. Short1, .. Ignore], "candidates 20002" },
        { "TestRequestExistsInMyIgnorelist", ["TestBatchGetIgnorelist"], ["RequestExistsInMyIgnorelist", "自分(ID:10042)の禁止リストにユーザー(ID:20002)が含まれているか", .. Short1, "結果: 含まれている"], "" },
        { "TestRequestGetThumbnail", ["TestBatchGetFriends"], ["RequestGetThumbnail", .. Thumbs("short, no index")], "size huge" },
        { "TestOpenInviteView", [], ["OpenInviteView", "Event: Succeeded", "Results: ", "\tUser ID: 20001", "\tUser ID: 20003", "Message: invited"], "" },
        { "TestOpenPaymentView", ["TestRequestPostPayment"], ["OpenPaymentView", "Event: Succeeded", "Result: paid", "Message: ok"], "" },
    };

    /// <summary>
    /// Looks the method up by name, since the rows hold only strings. GetMethod finds public
    /// methods only, and a misspelt name gives null, so the row fails here with an exception and
    /// not with a log mismatch.
    /// </summary>
    IObservable<System.Reactive.Unit> Builder(string name) =>
        (IObservable<System.Reactive.Unit>)typeof(TestUIController).GetMethod(name)!.Invoke(_w.Screen, null)!;

    [Theory]
    [MemberData(nameof(Tests))]
    public void Each_test_logs_its_start_request_and_success_lines_and_records_its_result(string builder, string[] before, string[] expected, string recorded)
    {
        // These two headers are what the TestBatchPostMakeRequest row expects under "headers:".
        // They are set for each row, before anything runs.
        _w.Fake.GameServerHeaders = _ => [new("Content-Type", "text/plain"), new("X-Trace", "7")];
        foreach (var b in before) _w.RunTest(Builder(b));
        // Taken after the earlier builders have run, so their lines, and whatever was logged
        // before them, are skipped below.
        int from = _w.Lines().Count;
        _w.RunTest(Builder(builder));

        var label = expected[0];
        var lines = _w.Lines().Skip(from).ToList();
        // Rebuilds the whole log of one run. For TestBatchGetFriend the request line counts as 1,
        // which gives the empty line, the start, the request, the success and then the 4 header
        // and 3 friend lines, 11 in all.
        string[] want = ["", label + " 開始", .. expected.Skip(1).Take(RequestLineCount(expected)), label + " 成功", .. expected.Skip(1 + RequestLineCount(expected))];
        // Checked before the loop, so that a surplus line fails too and the index below cannot run
        // past the end of the log.
        Assert.Equal(want.Length, lines.Count);
        // The expected text is escaped first, so brackets, dots and the line break inside "body:
        // \nok" are matched literally. Only the placeholder becomes a pattern.
        for (int i = 0; i < want.Length; i++)
            Assert.Matches("^" + Regex.Escape(want[i]).Replace(Regex.Escape(Any), ".+") + "$", lines[i]);
        Assert.Equal(recorded, Recorded(recorded));
    }

    // The request line, when a test has one, comes before the success line.
    static int RequestLineCount(string[] expected) =>
        expected.Length > 1 && (expected[1].EndsWith("を取得") || expected[1].EndsWith("含まれているか") || expected[1].StartsWith("Callback URL: ")) ? 1 : 0;

    /// <summary>
    /// Takes the expected text only to learn which kind of value to read, then builds the actual
    /// text in the same form for the caller to compare.
    /// </summary>
    string Recorded(string what)
    {
        if (what == "") return "";
        // A text that is not empty needs a blank even when its value is empty: "texts " gives the
        // kind "texts", and after a delete the joined ids are "", which makes "texts " again.
        var kind = what[..what.IndexOf(' ')];
        var s = _w.Screen;
        var social = _w.Fake.Social!;
        // The switch binds tighter than the plus signs, so it yields just the value after the
        // blank. A null profile or payment adds nothing and shows up as a mismatch. "stored" needs
        // exactly one text in the fake and compares its first 13 characters, the length of the
        // expected phrase.
        return kind + " " + kind switch
        {
            "profile" => s.MyProfile?.id,
            "friends" => string.Join(",", s.FriendIds),
            "candidates" => string.Join(",", s.IgnoreTargetIds),
            "payment" => s.RecordedPayment?.paymentId,
            "texts" => string.Join(",", s.UserTextIds),
            "message" => string.Join(",", social.Messages.Last()["recipients"]!.AsArray().Select(r => (string)r!)),
            "activity" => (string?)social.Activities.Last()["title"],
            "size" => _w.Fake.Server.Received.Last(r => r.Path.Contains("/thumbnail/")).Query.First(p => p.Key == "size").Value,
            "relayed" => _w.Fake.GameServerCalls.Last().PostData,
            "stored" => social.UserTextData.Single()[..13],
            _ => throw new ArgumentException(what),
        };
    }
}
