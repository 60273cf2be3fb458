/*
 * Each test builds its own UnionDemoWorld, because the login answer is part of the plug-in file
 * read at construction. A click on Login makes the plug-in deliver that answer to the demo, which
 * queries the channel, updates the static UIMain.uid and uname, and reports the uid to the
 * tracker. The tests read those statics, the recorded calls and the log before the world is
 * disposed, since disposing resets the state.
 */
using Engine;
using TestScenes.Union;

namespace TestScenes.Tests.Union;

/// <summary>What the demo learns from a login answer, by the channel's "quv_channelId" answer and the answer's form.</summary>
[Collection("Engine")]
public sealed class UnionLoginTests
{
    /// <summary>
    /// Serializing loginData turns it into a quoted JSON string, so even "not json {" leaves the
    /// plug-in file itself valid. When channelSaysTrue is false the file answers only "imei", and
    /// the query for quv_channelId finds no entry.
    /// </summary>
    static string PluginFile(bool channelSaysTrue, string loginData) => $$"""
        { "results": { "login": { "requestCode": 1, "resultCode": 0, "data": {{System.Text.Json.JsonSerializer.Serialize(loginData)}} } },
          "query": { {{(channelSaysTrue ? "\"quv_channelId\": \"true\"" : "\"imei\": \"IMEI-1\"")}} } }
        """;

    static void Login(UnionDemoWorld demo)
    {
        // Row 1 of the column: 10 + 80 + 35 = 125.
        demo.World.ClickAt(640, 125);
        demo.Settle();
        demo.Settle(); // the tracker call the result makes, on the UI thread
    }

    /// <summary>
    /// Columns: channel answer, login data, expected uid, expected uname, and the start of the
    /// expected error or null for none. A numeric accountid of 7 becomes the text "7"; a
    /// well-formed answer without the channel's "true" sets nothing and logs no error.
    /// </summary>
    public static TheoryData<bool, string, string, string, string?> Answers => new()
    {
        { true, """{"accountid":"a-1","account":"安娜"}""", "a-1", "安娜", null },
        { true, """{"accountid":7,"account":"Bo"}""", "7", "Bo", null },
        { false, """{"accountid":"a-1","account":"安娜"}""", "", "", null },
        { true, "not json {", "", "", "login answer is not valid JSON" },
        { true, """{"uid":"x"}""", "", "", "login answer without \"accountid\" or \"account\"" },
        { true, "[1]", "", "", "login answer is not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_login_sets_the_user_only_from_a_well_formed_answer_and_always_tells_the_tracker(
        bool channelSaysTrue, string data, string uid, string uname, string? error)
    {
        using var demo = new UnionDemoWorld("QuvUnionSDKQuarnDemo", PluginFile(channelSaysTrue, data));
        Login(demo);
        Assert.Equal(uid, UIMain.uid);
        Assert.Equal(uname, UIMain.uname);
        // The tracker is told even when no user was set, in which case the call reads "setUid()".
        Assert.Equal(["init(proxy)", "login(proxy)", "query(quv_channelId)", $"setUid({uid})"], demo.Calls());
        Assert.Contains(demo.Log.Entries, e => e.Message == "login:" + data);
        var errors = demo.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.StartsWith(error, Assert.Single(errors));
    }

    [Fact]
    public void A_malformed_answer_after_a_login_keeps_the_user_and_the_payment_carries_it()
    {
        using var demo = new UnionDemoWorld("QuvUnionSDKQuarnDemo", PluginFile(true, """{"accountid":"a-1","account":"Ann"}"""));
        Login(demo);
        // Handing the result straight to the callback bypasses the plug-in, so the calls below
        // show a second query and setUid but no second login.
        var worker = new Thread(() => UIMain.mUnionSdkCallback.onQuvSDKResult(QuvSDKHelper.QuvSDKConst.REQ_LOGIN, 0, "garbage"));
        worker.Start();
        worker.Join();
        demo.Settle();
        Assert.Equal("a-1", UIMain.uid);
        Assert.Equal("Ann", UIMain.uname);
        demo.World.ClickAt(640, 285); // Pay For Quv Only
        demo.Settle();
        Assert.Equal(["init(proxy)", "login(proxy)", "query(quv_channelId)", "setUid(a-1)", "query(quv_channelId)", "setUid(a-1)",
            """pay({"uid":"a-1","uname":"Ann","roleId":"0","areaId":"100","proId":"B001","proName":"Gold","proNum":"1","price":"30","currency":"CNY","memo":"This is gold"}, proxy)"""],
            demo.Calls());
    }
}
