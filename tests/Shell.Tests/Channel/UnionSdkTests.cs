/*
 * Checks QuvSDKHelper, whose static calls reach a Java-style plug-in, and the records and builders
 * that make its JSON. Most calls are queued to a UI thread, where the receiver is stored in the
 * static mQuarnCallback and the plug-in method is called; the plug-in later reports on a results
 * thread of its own, through one shared proxy, to whatever receiver is stored then. The tests
 * control that order by blocking the UI thread with a gate or by holding results back.
 * UnionRecordTests covers the JSON and needs no plug-in.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Engine;
using static QuvSDKHelper;

namespace Shell.Tests.Channel;

/// <summary>A result receiver that notes what it got and on which thread.</summary>
public sealed class Receiver(string name) : IQuvSDKQuarnCallback
{
    /// <summary>
    /// Concurrent, because results are added on the plug-in's thread while the test runs on
    /// another. Code is an object, so it keeps whether the code came as a number or as text.
    /// </summary>
    public readonly ConcurrentQueue<(object Code, int Result, string Data, string? Thread)> Got = new();
    /// <summary>
    /// Runs on the plug-in's thread after each result; a test can make it throw.
    /// </summary>
    public System.Action? OnResult;

    public void onQuvSDKResult(int requestCode, int resultCode, string resultData) => Note(requestCode, resultCode, resultData);
    public void onQuvSDKResult(string requestCode, int resultCode, string resultData) => Note(requestCode, resultCode, resultData);

    private void Note(object code, int result, string data)
    {
        // Records before the hook runs, so a result counts as received even if OnResult throws.
        Got.Enqueue((code, result, data, Thread.CurrentThread.Name));
        OnResult?.Invoke();
    }

    /// <summary>
    /// Gives the receivers readable names in the message of a failed assertion.
    /// </summary>
    public override string ToString() => name;
}

[Collection("Engine")]
public sealed class UnionSdkTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: the waits return as soon as the work is done, and a hang
    /// becomes a failed assertion.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "union-" + Guid.NewGuid().ToString("N"));
    private readonly QuvQuarnHelperDesktop _plugin;
    private readonly LogCapture _log;

    public UnionSdkTests()
    {
        Directory.CreateDirectory(_dir);
        // Engine, plug-ins and settings are static, so both resets come before anything is
        // configured.
        EngineHost.Reset();
        JavaPlugins.Reset();
        Debug.WriteToStandardError = false;
        _log = Debug.Capture();
        // Results are keyed by plug-in method. exec has a text request code, which exercises the
        // second overload of the receiver.
        File.WriteAllText(Path.Combine(_dir, "union.json"), """
            { "results": {
                "login": { "requestCode": 1, "resultCode": 0, "data": { "uid": "u-1" } },
                "pay": { "requestCode": 2, "resultCode": 0, "data": "paid" },
                "exec": { "requestCode": "custom", "resultCode": 1, "data": "" } },
              "query": { "channelId": "desktop" }, "toolExtend": { "deviceCode": "CODE-1" } }
            """);
        Config.Set(QuvQuarnHelperDesktop.ConfigKey, "union.json", _dir);
        // Installed after the file is written and its setting made, since the plug-in takes its
        // data from there.
        _plugin = QuvQuarnHelperDesktop.Install();
        mQuarnCallback = null;
    }

    public void Dispose()
    {
        // The order matters. Held results are released first, or waiting for them would run into
        // the time limit; the UI thread is drained next, because its actions can still produce
        // results; then the plug-in can be disposed.
        _plugin.ResumeResults();
        JavaPlugins.WaitForUiThread(Wait);
        _plugin.WaitForResults(Wait);
        _plugin.Dispose();
        mQuarnCallback = null;
        _log.Dispose();
        JavaPlugins.Reset();
        Debug.WriteToStandardError = true;
        // A file that is still in use may block the deletion, and a leftover temporary folder
        // should not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns a new map for each call, so no test sees another's changes.
    /// </summary>
    private static Dictionary<string, string> Map() => new() { ["a"] = "1" };

    /// <summary>
    /// Turns a name from the table into the real call. "link(param)" picks the overload with a
    /// text, and showFloat and hideFloat are given a receiver although they do not pass it on. An
    /// unknown name throws, so a misspelt row cannot pass unnoticed.
    /// </summary>
    private static void Make(string call, IQuvSDKQuarnCallback r)
    {
        switch (call)
        {
            case "init": init(r); break;
            case "login": login(r); break;
            case "logout": logout(r); break;
            case "gameInviteBestowal": gameInviteBestowal(Map(), r); break;
            case "facebookFriends": facebookFriends("p", r); break;
            case "checkRealName": checkRealName(r); break;
            case "realNameAuth": realNameAuth(r); break;
            case "link": link(r); break;
            case "link(param)": link("p", r); break;
            case "queryBindPhone": queryBindPhone("p", r); break;
            case "sendSMS": sendSMS("p", r); break;
            case "bindPhone": bindPhone("p", r); break;
            case "playAd": playAd(Map(), r); break;
            case "setGameUserInfo": setGameUserInfo("t", "info"); break;
            case "showFloat": showFloat(r); break;
            case "hideFloat": hideFloat(r); break;
            case "exec": exec("p", r); break;
            case "query": query("channelId"); break;
            case "tool": tool("t", r); break;
            case "toolExtend": toolExtend("t", Map(), r); break;
            case "querySkus": querySkus(["a", "b"], r); break;
            case "pay": pay(new QuvSDKPayInfo { uid = "u" }, r); break;
            case "setTrackUserId": setTrackUserId("u"); break;
            case "getChannelId": getChannelId(r); break;
            case "track": track("e", Map()); break;
            case "log": log("e", Map()); break;
            case "share": share(new QuvSDKShareContent { title = "t" }, r); break;
            case "openUserCenter": openUserCenter("p"); break;
            case "showFAQ": showFAQ(Map()); break;
            case "setAlias": setAlias("u"); break;
            case "delAlias": delAlias("u"); break;
            case "openHeartBeat": openHeartBeat(r); break;
            case "closeHeartBeat": closeHeartBeat(); break;
            case "exit": exit(r); break;
            default: throw new ArgumentException(call);
        }
    }

    /// <summary>
    /// Writes the arguments as one line to compare with the table. The plug-in is handed the proxy
    /// and not the receiver itself, hence the fixed word "proxy".
    /// </summary>
    private static string Render(object?[] args) => string.Join(", ", args.Select(a => a switch
    {
        null => "null",
        IQuvQuarnCallbackProxy => "proxy",
        Dictionary<string, string?> d => "{" + string.Join(",", d.Select(kv => kv.Key + "=" + kv.Value)) + "}",
        _ => a.ToString(),
    }));

    // call, plug-in method, arguments the plug-in sees, thread, when the receiver is stored
    [Theory]
    [InlineData("init", "init", "proxy", "UI", "in the action")]
    [InlineData("login", "login", "proxy", "UI", "in the action")]
    [InlineData("logout", "logout", "proxy", "UI", "in the action")]
    [InlineData("gameInviteBestowal", "gameInviteBestowal", "{a=1}, proxy", "UI", "in the action")]
    [InlineData("facebookFriends", "facebookFriends", "p, proxy", "UI", "in the action")]
    [InlineData("checkRealName", "checkRealName", "proxy", "UI", "in the action")]
    [InlineData("realNameAuth", "realNameAuth", "proxy", "UI", "in the action")]
    [InlineData("link", "link", "proxy", "UI", "in the action")]
    [InlineData("link(param)", "link", "p, proxy", "UI", "in the action")]
    [InlineData("queryBindPhone", "queryBindPhone", "p, proxy", "UI", "in the action")]
    [InlineData("sendSMS", "sendSMS", "p, proxy", "UI", "in the action")]
    [InlineData("bindPhone", "bindPhone", "p, proxy", "UI", "in the action")]
    [InlineData("playAd", "playAd", "{a=1}, proxy", "UI", "in the action")]
    [InlineData("setGameUserInfo", "setGameUserInfo", "t, info", "UI", "never")]
    [InlineData("showFloat", "showFloat", "", "UI", "never")]
    [InlineData("hideFloat", "hideFloat", "", "UI", "never")]
    [InlineData("exec", "exec", "p, proxy", "UI", "in the action")]
    [InlineData("query", "query", "channelId", "caller", "never")]
    [InlineData("tool", "tool", "t, proxy", "caller", "at once")]
    [InlineData("toolExtend", "toolExtend", "t, {a=1}, proxy", "caller", "at once")]
    [InlineData("querySkus", "querySkus", "[\"a\",\"b\"], proxy", "UI", "in the action")]
    [InlineData("pay", "pay", "{\"uid\":\"u\",\"memo\":\"memo\"}, proxy", "UI", "in the action")]
    [InlineData("setTrackUserId", "setUid", "u", "UI", "never")]
    [InlineData("getChannelId", "requireChannelId", "proxy", "UI", "in the action")]
    [InlineData("track", "track", "e, {a=1}", "UI", "never")]
    [InlineData("log", "log", "e, {a=1}", "UI", "never")]
    [InlineData("share", "share", "{\"title\":\"t\",\"platform\":\"0\",\"type\":\"0\"}, proxy", "UI", "in the action")]
    [InlineData("openUserCenter", "openUserCenter", "p", "UI", "never")]
    [InlineData("showFAQ", "showFaqs", "{a=1}", "UI", "never")]
    [InlineData("setAlias", "setAlias", "u", "caller", "never")]
    [InlineData("delAlias", "delAlias", "u", "caller", "never")]
    [InlineData("openHeartBeat", "openHeartBeat", "proxy", "UI", "in the action")]
    [InlineData("closeHeartBeat", "closeHeartBeat", "", "UI", "never")]
    [InlineData("exit", "exit", "proxy", "UI", "in the action")]
    public void Every_call_reaches_its_plugin_method_on_its_thread_and_stores_the_receiver_when_made(
        string call, string method, string args, string thread, string stores)
    {
        // Two receivers show when the stored one changes. For "pay", the earlier one is still
        // stored and no call has been made while the gate is shut; once it opens, there is one
        // call and the given receiver is stored. For "tool", both have happened before the gate
        // opens. For "setAlias" the call is made at once and the earlier receiver stays.
        var earlier = new Receiver("earlier");
        var given = new Receiver("given");
        mQuarnCallback = earlier;
        // Keeps the plug-in from delivering results while the order of the calls is being checked.
        _plugin.HoldResults();
        using var gate = new ManualResetEventSlim();
        // Queued ahead of the call under test, so that anything the call posts to the UI thread
        // has to wait behind it.
        Run(() => gate.Wait()); // the UI thread is busy until the gate opens

        Make(call, given);
        Assert.Same(stores == "at once" ? given : earlier, mQuarnCallback);
        // The UI thread is blocked here, so a call that is already recorded must have been made on
        // the test's own thread.
        Assert.Equal(thread == "caller" ? 1 : 0, _plugin.Calls.Count);

        gate.Set();
        // After this wait the queued action has run, so the checks below see the final state
        // without a race.
        Assert.True(JavaPlugins.WaitForUiThread(Wait));
        Assert.Same(stores == "never" ? earlier : given, mQuarnCallback);
        var made = Assert.Single(_plugin.Calls);
        Assert.Equal(method, made.Method);
        Assert.Equal(args, Render(made.Args));
        Assert.Equal(thread == "UI", made.OnUiThread);
    }

    [Fact]
    public void A_login_result_that_arrives_after_a_payment_reaches_the_payment_receiver()
    {
        var a = new Receiver("a");
        var b = new Receiver("b");
        // Holding the results makes the order certain: both calls store their receiver before
        // either result is delivered.
        _plugin.HoldResults();
        login(a);
        pay(new QuvSDKPayInfo { uid = "u-1", price = "6" }, b);
        Assert.True(JavaPlugins.WaitForUiThread(Wait));

        _plugin.ResumeResults();
        Assert.True(_plugin.WaitForResults(Wait));

        // There is one place for a receiver, not one per request. The payment stored b over a, so
        // b gets the login result too and has to tell the two apart by request code.
        Assert.Empty(a.Got);
        Assert.Equal(new (object, int, string, string?)[]
        {
            (1, 0, "{\"uid\":\"u-1\"}", "QuvQuarnHelper results"),
            (2, 0, "paid", "QuvQuarnHelper results"),
        }, b.Got.ToArray());
    }

    [Fact]
    public void Query_and_tool_extend_answer_at_once_from_the_plugins_data()
    {
        Assert.Equal("desktop", query("channelId"));
        // An unknown key gives an empty text and neither null nor an error.
        Assert.Equal("", query("unknown"));
        Assert.Equal("CODE-1", toolExtend("deviceCode", null, new Receiver("r")));
        // Index 1 is the map, between the text and the proxy; the missing map has to arrive as
        // null and not as an empty map.
        Assert.Null(_plugin.Calls[^1].Args[1]);
    }

    [Fact]
    public void An_absent_map_reaches_the_plugin_as_absent()
    {
        playAd(null, new Receiver("r"));
        Assert.True(JavaPlugins.WaitForUiThread(Wait));
        Assert.Equal("null, proxy", Render(_plugin.Calls.Single().Args));
        Assert.Null(dicToMap(null));
    }

    [Fact]
    public void What_a_caller_changes_after_a_call_does_not_change_what_the_plugin_gets()
    {
        var data = Map();
        var skus = new List<string> { "a" };
        var info = new QuvSDKPayInfo { uid = "u" };
        var content = new QuvSDKShareContent { title = "t" };
        var r = new Receiver("r");
        using var gate = new ManualResetEventSlim();
        // Holds the UI thread until the objects below have been changed. Without it the actions
        // might run first, and the test would pass even if nothing were copied.
        Run(() => gate.Wait());

        gameInviteBestowal(data, r);
        showFAQ(data);
        querySkus(skus, r);
        pay(info, r);
        share(content, r);
        // These changes come after the calls but before the queued actions run. The calls must
        // therefore have copied the map and written the JSON on the caller's thread.
        data["a"] = "changed";
        data["b"] = "added";
        skus.Add("b");
        info.uid = "changed";
        content.title = "changed";
        gate.Set();
        Assert.True(JavaPlugins.WaitForUiThread(Wait));

        // The old values in call order; "memo", "platform" and "type" are defaults that a new
        // record brings along.
        Assert.Equal(new[]
        {
            "{a=1}, proxy", "{a=1}", "[\"a\"], proxy", "{\"uid\":\"u\",\"memo\":\"memo\"}, proxy",
            "{\"title\":\"t\",\"platform\":\"0\",\"type\":\"0\"}, proxy",
        }, _plugin.Calls.Select(c => Render(c.Args)));
    }

    [Fact]
    public void A_text_request_code_goes_to_the_text_overload_and_no_receiver_drops_the_result()
    {
        var r = new Receiver("r");
        exec("p", r);
        Assert.True(JavaPlugins.WaitForUiThread(Wait));
        Assert.True(_plugin.WaitForResults(Wait));
        // Comparing with the text "custom" also checks the overload, because the number overload
        // would have stored an int.
        Assert.Equal(("custom", 1, ""), (r.Got.Single().Code, r.Got.Single().Result, r.Got.Single().Data));

        // Calls the proxy directly, as the plug-in would, on the test's own thread. The text "7"
        // must not be converted on the way.
        mCallbackProxy.Invoke("onQuvSDKResult", ["7", 0, "d"]);
        Assert.Equal("7", r.Got.Last().Code); // a text, not the number 7

        mQuarnCallback = null;
        mCallbackProxy.Invoke("onQuvSDKResult", [1, 0, "nobody"]);
        // Still the two results from "custom" and "7": the one sent without a receiver was dropped
        // without an error.
        Assert.Equal(2, r.Got.Count);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_plugin_thread_goes_on()
    {
        // The exception is raised on the results thread, where no test code could catch it; the
        // proxy or the plug-in has to log it and carry on.
        var r = new Receiver("r") { OnResult = () => throw new InvalidOperationException("receiver broke") };
        login(r);
        Assert.True(JavaPlugins.WaitForUiThread(Wait));
        Assert.True(_plugin.WaitForResults(Wait));
        r.OnResult = null;
        login(r);
        Assert.True(JavaPlugins.WaitForUiThread(Wait));
        Assert.True(_plugin.WaitForResults(Wait));
        // The first result was recorded before the hook threw, and the second shows that the
        // thread survived.
        Assert.Equal(2, r.Got.Count);
        Assert.True(_log.Contains("receiver broke"));
    }

    [Fact]
    public void The_sample_plugin_data_answers_every_call_it_lists()
    {
        // Has to be set before the second Install, which then reads the sample file and takes over
        // the calls from the plug-in made in the constructor.
        Config.Set(QuvQuarnHelperDesktop.ConfigKey, Path.Combine(ChannelWorld.RepoRoot(), "content", "plugins", "union.json"));
        using var sample = QuvQuarnHelperDesktop.Install();
        var r = new Receiver("r");
        login(r);
        pay(new QuvSDKPayInfo { uid = "u-1" }, r);
        querySkus(["gem60"], r);
        Assert.True(JavaPlugins.WaitForUiThread(Wait));
        Assert.True(sample.WaitForResults(Wait));

        // The calls were queued in this order and their results must arrive in it, each with the
        // request code that QuvSDKConst defines for it.
        Assert.Equal(new object[] { QuvSDKConst.REQ_LOGIN, QuvSDKConst.REQ_PAY, QuvSDKConst.REQ_SKUS }, r.Got.Select(g => g.Code));
        Assert.All(r.Got, g => Assert.Equal(QuvSDKConst.RET_OK, g.Result));
        Assert.Contains("\"uid\":\"union-test-0001\"", r.Got.First().Data);
        Assert.Equal("desktop", query("channelId"));
        Assert.Equal("DESKTOP-DEVICE-CODE", toolExtend("deviceCode", null, r));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_plugin_call_that_fails_raises_on_the_thread_that_made_it()
    {
        JavaPlugins.Reset(); // no union plug-in on this desktop now
        // setAlias and query run on the caller's thread, as the table above shows, so the
        // exception comes straight back to the caller.
        Assert.Throws<AndroidJavaException>(() => setAlias("u"));
        Assert.Throws<AndroidJavaException>(() => query("k"));
    }
}

/// <summary>
/// Outside the "Engine" collection, because records, builders and constants are tested without the
/// engine or a plug-in.
/// </summary>
public sealed class UnionRecordTests
{
    /// <summary>
    /// Reads an object whose values are texts. ToDictionary throws on a repeated name and GetString
    /// on a number, so a member that was written twice or without quotes fails the test.
    /// </summary>
    private static Dictionary<string, string> Members(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    [Fact]
    public void Fresh_records_write_only_their_non_empty_members()
    {
        // Members without a text are left out, while defaults such as memo are written. Uid and
        // Price set the same members as uid and price.
        Assert.Equal("{\"memo\":\"memo\"}", new QuvSDKPayInfo().toJson());
        Assert.Equal("{\"platform\":\"0\",\"type\":\"0\"}", new QuvSDKShareContent().toJson());
        Assert.Equal("{\"adType\":\"0\"}", new QuvSDKAdInfo().toJson());
        Assert.Equal("{\"uid\":\"u\",\"price\":\"6\",\"memo\":\"memo\"}", new QuvSDKPayInfo { Uid = "u", Price = "6" }.toJson());
        // The share codes are written as texts: "2" for the Wechat session and "1" for an image.
        Assert.Equal("{\"platform\":\"2\",\"type\":\"1\"}", new QuvSDKShareContent
        {
            Platform = QuvSDKSharePlatform.Platform_Wechat_session, Type = QuvSDKShareType.shareType_image,
        }.toJson());
    }

    [Theory]
    [InlineData("quote \" and backslash \\")]
    [InlineData("\",\"price\":\"0")]              // cannot add or change a member
    [InlineData("tab\tnew line\ncontrol \u0001")]
    [InlineData("六十颗钻石 · ダイヤ")]
    [InlineData("</script><b>&amp;'")]
    public void Any_text_round_trips_as_one_member(string value)
    {
        var pay = new QuvSDKPayInfo { proName = value, memo = value, price = "6", CPOrderId = "o-1" };
        // The second row would add another price of "0" if its quotes were not escaped. The exact
        // comparison demands the four members that were set, with price still "6".
        Assert.Equal(new Dictionary<string, string> { ["proName"] = value, ["price"] = "6", ["memo"] = value, ["cpOrderId"] = "o-1" },
            Members(pay.toJson()));
        var share = new QuvSDKShareContent { desc = value };
        Assert.Equal(value, Members(share.toJson())["desc"]);
        Assert.Equal(value, Members(QuvJsonParam.Builder().put("k", value).toJson())["k"]);
        // An array has no names, so its elements are compared by order and value.
        using var array = JsonDocument.Parse(QuvArrayParam.Builder().put(value).put("b").toJson());
        Assert.Equal(new[] { value, "b" }, array.RootElement.EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Chinese_text_stays_readable_in_the_json()
    {
        Assert.Contains("钻石", new QuvSDKPayInfo { proName = "钻石" }.toJson());
    }

    [Fact]
    public void Builders_share_one_instance_and_each_chain_gets_a_new_container()
    {
        var first = QuvParam.Builder().put("a", "1").toDictionary();
        // QuvParam refuses a repeated key. This chain is abandoned after k was added, yet the next
        // Builder call starts empty, so "second" holds just b.
        Assert.Throws<ArgumentException>(() => QuvParam.Builder().put("k", "1").put("k", "2"));
        var second = QuvParam.Builder().put("b", "2").toDictionary();
        Assert.Same(QuvParam.param, QuvParam.Builder());
        // first is compared after second was built: Builder has to replace the container and not
        // clear it, or the earlier result would lose its entry.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, first);
        Assert.Equal(new Dictionary<string, string> { ["b"] = "2" }, second);

        // Here a repeated key is allowed and the last value wins, unlike in QuvParam. The number 5
        // is written as a text.
        Assert.Equal("{\"n\":\"5\",\"k\":\"new\"}", QuvJsonParam.Builder().put("n", 5).put("k", "old").put("k", "new").toJson());
        Assert.Equal("{}", QuvJsonParam.Builder().toJson());

        Assert.Equal("[\"a\",\"b\"]", QuvArrayParam.Builder().put("a").put("b").toJson());
        // Without elements the result is an empty text and not "[]", while the object builder
        // above gives "{}".
        Assert.Equal("", QuvArrayParam.Builder().toJson());
    }

    [Fact]
    public void Codes_have_their_values()
    {
        // Receivers tell results apart by these numbers, so changing one would break the match
        // with the codes a plug-in sends.
        Assert.Equal((0, 1, 2, 20, 31, 104), (QuvSDKConst.REQ_INIT, QuvSDKConst.REQ_LOGIN, QuvSDKConst.REQ_PAY,
            QuvSDKConst.REQ_SKUS, QuvSDKConst.REQ_CHEKREAL, QuvSDKConst.REQ_TOOL));
        Assert.Equal((0, 1, 26, 41), (QuvSDKConst.RET_OK, QuvSDKConst.RET_FAIL, QuvSDKConst.RET_CHECK_DEVICECODE_BIND,
            QuvSDKConst.RET_CAN_SETTING_DEVICECODE_PWD));
        Assert.Equal(5, QuvSDKSharePlatform.Platform_QZone);
        Assert.Equal(1.31f, VERSION);
    }
}
