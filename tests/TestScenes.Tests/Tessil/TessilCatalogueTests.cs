/*
 * Runs the Tessil screen's test methods one per theory row and compares the lines each writes, and
 * what the screen recorded, with the row. The constructor collects the screen logger's entries in
 * a queue and makes the fake answer profile requests in full. A case first runs the row's
 * prerequisite tests to their end, notes how many lines exist, then runs the named test and checks
 * only the lines after that point. Run advances the engine's frames until the observable ends, and
 * Recorded reads the result back from the screen.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Reactive.Diagnostics;
using TestSupport;

namespace TestScenes.Tests.Tessil;

/// <summary>
/// Each test of the Tessil screen against the fake platform service: every line it writes, from its blank
/// separator on, and what it recorded. Profiles are answered with every field set, each to a value of its own.
/// </summary>
[Collection("Engine")]
public sealed class TessilCatalogueTests : IDisposable
{
    /// <summary>
    /// Wildcard inside expected lines: the theory turns it into ".*". For example, "transactionUrl:
    /// …/pay/pay-1" accepts whatever address comes before the path.
    /// </summary>
    const string Any = "…";
    const string User = FakeTessilPlatform.UserId;
    static readonly DateTime Birthday = new(1990, 4, 1, 8, 30, 0);

    /// <summary>
    /// xUnit creates a new instance of this class for each row, so each row has its own world. The
    /// fixed ids such as pay-1 and text-1 rely on that.
    /// </summary>
    readonly TessilScreenWorld _w = new();
    readonly ConcurrentQueue<DiagnosticEntry> _entries = new();
    readonly IDisposable _listening;

    public TessilCatalogueTests()
    {
        // The screen's own entries, as its logger writes them: all are written by the time a test has ended.
        _listening = DiagnosticStream.For(TestUIController.LoggerName).Subscribe(_entries.Enqueue);
        const string people = FakeTessilPlatform.RestPath + "/people/";
        _w.Platform.Before = r => r.Method == "GET" && r.Path.StartsWith(people, StringComparison.Ordinal)
            ? new Answer(200, new JsonObject
            {
                ["entry"] = FullProfile(r.Path[people.Length..].Split('/')[0] is var id && id == "@me" ? User : id),
                ["totalResults"] = 5, ["itemsPerPage"] = 4, ["startIndex"] = 3,
            }.ToJsonString())
            : null;
    }

    public void Dispose()
    {
        // Unsubscribes first, so entries written while the world is torn down are not queued.
        _listening.Dispose();
        _w.Dispose();
    }

    // An exception entry stands for its exception's full text: type, message and stack.
    string[] Lines() => _entries.Select(e => e.Exception?.ToString() ?? e.Message).ToArray();

    /// <summary>
    /// Runs one screen test to its end. An error counts as an end just like completion and is not
    /// rethrown, because rows that expect a failure check it through the logged lines.
    /// </summary>
    void Run(IObservable<System.Reactive.Unit> test)
    {
        // The flag is written and read with Volatile because the end may be signalled on another
        // thread than the one advancing frames.
        int ended = 0;
        using var _ = test.Subscribe(_ => { }, _ => Volatile.Write(ref ended, 1), () => Volatile.Write(ref ended, 1));
        _w.World.FramesUntil(() => Volatile.Read(ref ended) == 1, "the test to end");
    }

    /// <summary>
    /// The profile JSON that Profile(id) expects line by line; a value changed here must change
    /// there too. The birthday is written in a fixed invariant format, whatever the machine's
    /// culture.
    /// </summary>
    static JsonObject FullProfile(string id) => new()
    {
        ["id"] = id, ["nickname"] = "Tester", ["displayName"] = "Test Er", ["aboutMe"] = "hello",
        ["birthday"] = Birthday.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), ["addresses"] = new JsonObject { ["country"] = "JP" },
        ["profileUrl"] = "http://p.example/" + id, ["thumbnailUrl"] = "http://t.example/m", ["thumbnailUrlSmall"] = "http://t.example/s",
        ["thumbnailUrlLarge"] = "http://t.example/l", ["thumbnailUrlHuge"] = "http://t.example/h", ["gender"] = "female", ["age"] = "36",
        ["hasApp"] = true, ["userType"] = "member", ["grade"] = "3",
    };

    /// <summary>
    /// The three counts differ from each other, so a line that printed the wrong one would not
    /// match.
    /// </summary>
    static readonly string[] ProfileHeader = ["Http Status Code: 200", "Total Results: 5", "Items Per Page: 4", "Start Index: 3"];

    // The fake's stores answer without the counts: each label is followed by nothing.
    static readonly string[] Header = ["Http Status Code: 200", "Total Results: ", "Items Per Page: ", "Start Index: "];

    /// <summary>
    /// Order matters, since lines are compared by index. Joining Birthday to a string formats it in
    /// the current culture, so the expected text follows the culture the test runs under.
    /// </summary>
    static string[] Profile(string id) =>
    [
        "id: " + id, "nickname: Tester", "displayName: Test Er", "profileUrl: http://p.example/" + id, "thumbnailUrl: http://t.example/m",
        "thumbnailUrlSmall: http://t.example/s", "thumbnailUrlLarge: http://t.example/l", "thumbnailUrlHuge: http://t.example/h",
        "aboutMe: hello", "birthday: " + Birthday, "gender: female", "age: 36", "addresses - country: JP", "hasApp: True",
        "userType: member", "grade: 3",
    ];

    /// <summary>
    /// Each test writes an empty separator line before its start line, so this is two lines, not
    /// one.
    /// </summary>
    static string[] Start(string label) => ["", label + " Start"];

    /// <summary>
    /// Four lines in all: separator, start, failure and the exception. The plus sign is how .NET
    /// names a nested type in an exception's text, and the wildcard covers the stack trace that
    /// follows the message.
    /// </summary>
    static string[] Failure(string label, string message) =>
        [.. Start(label), label + " Failure", "TestUIController+TestException: " + message + Any];

    /// <summary>
    /// Each row holds the method to run, the methods to run before it, the expected lines, and the
    /// recorded state as a kind and a value. An empty last string skips the state check, while
    /// "texts " or "payment " with its trailing space demands that nothing is left recorded.
    /// Methods that need a payment or text appear twice, once without the prerequisite to show the
    /// failure and once with it.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Tests => new()
    {
        { "TestConfigGet", [], [.. Start("ConfigGet"), "ConfigGet Success", "code: ok", "is_adult: 0", "maintenance - is_maintenance: 0", "maintenance - message: ",
            "version - code: 12", "version - description: current", "version - is_force_update: 0", "version - update_url: "], "" },
        { "TestBatchGetProfile", [], [.. Start("BatchGetProfile"), $"Get Profile Of User(ID:{User})", "BatchGetProfile Success", .. ProfileHeader, .. Profile(User)], "profile " + User },
        { "TestBatchPostMakeRequest", [], [.. Start("BatchPostMakeRequest"), "Callback URL: ", "BatchPostMakeRequest Failure",
            "System.ArgumentException: callbackUrl must not be Null or Empty" + Any], "" },
        { "TestRequestGetProfile", [], [.. Start("RequestGetProfile"), $"Get Profile Of User(ID:{User})", "RequestGetProfile Success", .. ProfileHeader, .. Profile(User)], "profile " + User },
        { "TestRequestGetMyProfile", [], [.. Start("RequestGetProfile"), $"Get Your(ID:{User}) Profile", "RequestGetProfile Success", .. ProfileHeader, .. Profile(User)], "profile " + User },
        { "TestRequestPostPayment", [], [.. Start("RequestPostPayment"), "RequestPostPayment Success", .. Header, .. Payment], "payment pay-1" },
        { "TestBatchGetPayment", [], Failure("BatchGetPayment", "Payment is unregistered"), "" },
        { "TestBatchGetPayment", ["TestRequestPostPayment"], [.. Start("BatchGetPayment"), "BatchGetPayment Success", .. Header, .. Payment], "payment pay-1" },
        { "TestRequestPostInspection", [], [.. Start("RequestPostInspection"), "RequestPostInspection Success", .. Header, .. Text("text-1", "Test Of User Texts " + Any)], "texts text-1" },
        { "TestRequestPutInspection", [], Failure("RequestPutInspection", "User Text is unregistered"), "" },
        { "TestRequestPutInspection", ["TestRequestPostInspection"], [.. Start("RequestPutInspection"), "RequestPutInspection Success", .. Header], "texts text-1" },
        { "TestBatchGetInspection", [], Failure("BatchGetInspection", "User Text is unregistered"), "" },
        { "TestBatchGetInspection", ["TestRequestPostInspection", "TestRequestPostInspection"], [.. Start("BatchGetInspection"), "BatchGetInspection Success", .. Header,
            .. Text("text-1", "Test Of User Texts " + Any), .. Text("text-2", "Test Of User Texts " + Any)], "texts text-1,text-2" },
        { "TestRequestGetInspection", [], Failure("RequestGetInspection", "User Text is unregistered"), "" },
        { "TestRequestGetInspection", ["TestRequestPostInspection"], [.. Start("RequestGetInspection"), "RequestGetInspection Success", .. Header,
            .. Text("text-1", "Test Of User Texts " + Any)], "texts text-1" },
        { "TestRequestDeleteInspection", [], Failure("RequestDeleteInspection", "User Text is unregistered"), "" },
        { "TestRequestDeleteInspection", ["TestRequestPostInspection"], [.. Start("RequestDeleteInspection"), "RequestDeleteInspection Success", .. Header], "texts " },
        { "TestOpenPaymentView", [], Failure("OpenPaymentView", "Payment is unregistered"), "" },
        { "TestOpenPaymentView", ["TestRequestPostPayment"], [.. Start("OpenPaymentView"), "OpenPaymentView Success", "Event: Succeeded", "Result: ", "Message: paid"], "payment " },
    };

    // The payment the screen's post makes, as the screen writes it out.
    static readonly string[] Payment =
    [
        "paymentId: pay-1", "appId: ", "userId: " + User, "status: 1", "callbackUrl: ", "finishPageUrl: ", "transactionUrl: " + Any + "/pay/pay-1",
        "message: Test Payment", "orderedTime: ", "executedTime: ",
        "\titemId: ", "\titemName: ", "\tunitPrice: 1", "\tquantity: 1", "\timageUrl: ", "\tdescription: ",
    ];

    /// <summary>
    /// Fields with nothing after the colon must be printed blank; a value there would fail the
    /// match.
    /// </summary>
    static string[] Text(string id, string data) =>
        ["textId: " + id, "appId: ", "authorId: ", "ownerId: " + User, "data: " + data, "status: 0", "ctime: ", "mtime: "];

    /// <summary>
    /// Finds the method by name, and GetMethod without flags sees public ones only. A renamed
    /// screen method therefore fails when its row runs, not at compile time.
    /// </summary>
    IObservable<System.Reactive.Unit> Builder(string name) =>
        (IObservable<System.Reactive.Unit>)typeof(TestUIController).GetMethod(name)!.Invoke(_w.Screen, null)!;

    [Theory]
    [MemberData(nameof(Tests))]
    public void Each_test_writes_exactly_its_lines_and_records_its_result(string builder, string[] before, string[] expected, string recorded)
    {
        // Each prerequisite has ended before the next starts, so two posted inspections get text-1
        // and then text-2.
        foreach (var b in before) Run(Builder(b));
        // The prerequisites' lines are skipped by count, so only the tested method's own output is
        // compared.
        int from = Lines().Length;
        Run(Builder(builder));
        var lines = Lines().Skip(from).ToArray();
        // Comparing the counts first catches extra lines and keeps the index below within both
        // arrays.
        Assert.Equal(expected.Length, lines.Length);
        // The expected text is escaped before the wildcard is put in, so brackets and dots in it
        // match literally. Singleline lets ".*" run across line breaks, which an exception's stack
        // trace contains.
        for (int i = 0; i < expected.Length; i++)
            Assert.Matches(new Regex("^" + Regex.Escape(expected[i]).Replace(Regex.Escape(Any), ".*") + "$", RegexOptions.Singleline), lines[i]);
        Assert.Equal(recorded, Recorded(recorded));
    }

    /// <summary>
    /// Builds the actual state in the form of the expected string, whose first word chooses what to
    /// read. For "texts text-1,text-2" the kind is "texts" and the screen's ids are joined with
    /// commas; a null payment gives "payment ".
    /// </summary>
    string Recorded(string what)
    {
        if (what == "") return "";
        // A non-empty value must contain a space, even when nothing follows it; otherwise IndexOf
        // returns -1 and the range throws.
        var kind = what[..what.IndexOf(' ')];
        var s = _w.Screen;
        return kind + " " + kind switch
        {
            "profile" => s.MyProfile?.id,
            "payment" => s.RecordedPayment?.paymentId,
            "texts" => string.Join(",", s.UserTextIds),
            _ => throw new ArgumentException(what),
        };
    }
}
