using Engine;
using TestScenes.Union;
using static QuvSDKHelper;

namespace TestScenes.Tests.Union;

/// <summary>The union SDK demo (UIMain) in its scene, clicked as a user would, on the hand-driven clock.</summary>
[Collection("Engine")]
public sealed class UnionDemoTests : IDisposable
{
    // The test's plug-in: no results unless a test asks for them; the channel's answers to the queries.
    const string Plugin = """
        { "results": {}, "query": { "imei": "IMEI-1", "shumei_deviceid": "SM-1", "quv_channelId": "true" } }
        """;

    readonly UnionDemoWorld Demo = new("QuvUnionSDKQuarnDemo", Plugin);

    public void Dispose() => Demo.Dispose();

    /// <summary>The middle of a row of the column (1280x720: rows 80 pixels apart, 70 high, from y 10).</summary>
    static (float X, float Y) RowCentre(int row) => (640, 10 + row * 80 + 35);

    void ClickRow(int row)
    {
        var (x, y) = RowCentre(row);
        Demo.World.ClickAt(x, y);
        Demo.Settle();
    }

    public static TheoryData<int, string> Buttons => new()
    {
        { 1, "login(proxy)" },
        { 2, "logout(proxy)" },
        { 3, """pay({"roleId":"0","areaId":"100","proId":"B001","proName":"Gold","proNum":"1","price":"30","currency":"CNY","memo":"This is gold"}, proxy)""" },
        { 4, """pay({"price":"1","memo":"This is gold","cpOrderId":"AX0DFJASD13"}, proxy)""" },
        { 5, "showFaqs({nick=昵称1, level=6, role_id=111231423})" },
        { 6, """openUserCenter({"areaId":"101","page":"phone"})""" },
        { 7, "tool(country, proxy)" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_makes_its_plug_in_call_and_a_payment_before_login_carries_no_user(int row, string call)
    {
        Assert.Equal(["init(proxy)"], Demo.Calls());
        ClickRow(row);
        Assert.Equal(["init(proxy)", call], Demo.Calls());
    }

    [Fact]
    public void The_screen_draws_the_title_and_exactly_the_seven_buttons_at_their_rows_and_font_sizes()
    {
        Demo.World.Frame();
        var texts = Demo.World.Backend.Commands.OfType<DrawTextCommand>().ToList();
        Assert.Equal(["QuvUnionQuarnDemo", "Login", "Logout", "Pay For Quv Only", "Pay For CP Only", "Show FAQ", "openUserCenterPhone", "tool"],
            texts.Select(t => t.Text));
        Assert.Equal(50f, texts[0].Size);
        Assert.All(texts.Skip(1), t => Assert.Equal(40f, t.Size));
        for (int row = 1; row <= 7; row++)
            Assert.Contains(Demo.World.Backend.Commands.OfType<DrawRectCommand>(), r => r.Rect == new RectF(50, 10 + row * 80, 1180, 70));
    }

    public static TheoryData<int, int, string, string?> Results => new()
    {
        { 0, 0, "", "imei: IMEI-1" },
        { 2, 0, """{ "order": "o-1", "n": 2 }""", """payJson:{"order":"o-1","n":2}""" },
        { 5, 0, """{"shared":true}""", """shareJson:{"shared":true}""" },
        { 6, 0, "c-9", "GetChanneIdJson,ChannelID:c-9" },
        { 7, 0, "ad", "AD:ad" },
        { 22, 0, "ok", "realNameAuth:ok" },
        { 32, 0, "adult", "realNameAuth:adult" },
        { 31, 0, "real", "checkReal:real" },
        { 61, 0, "f", "FACEBOOK:f" },
        { 101, 0, "b", "EQ_QUERY_BIND_PHONE:b" },
        { 102, 0, "s", "REQ_SEND_SMS:s" },
        { 103, 0, "p", "REQ_BIND_PHONE:p" },
        { 104, 0, "t", "REQ_TOOL:t" },
        { 22, 1, "no", "realNameAuth:no" },
        { 101, 1, "no", "EQ_QUERY_BIND_PHONE:no" },
        { 102, 1, "no", "REQ_SEND_SMS:no" },
        { 103, 1, "no", "REQ_BIND_PHONE:no" },
        { 4, 0, "", null },     // logout: nothing more
        { 2, 1, "declined", null },
        { 104, 1, "no", null },
        { 99, 0, "x", null },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_result_is_logged_and_toasted_then_handled_by_its_codes(int request, int result, string data, string? line)
    {
        var before = Demo.Log.Entries.Count;
        var worker = new Thread(() => UIMain.mUnionSdkCallback.onQuvSDKResult(request, result, data));
        worker.Start();
        worker.Join();
        var lines = Demo.Log.Entries.Skip(before).Select(e => e.Message).ToList();
        var announced = $"request:{request}, result:{result}, Data:{data}";
        Assert.Equal(announced, lines[0]);
        Assert.Equal(announced, UIMain.Toasts().Last().msg);
        Assert.Equal(line == null ? [] : [line], request == 0 && result == 0 ? lines.Skip(1).Take(1) : lines.Skip(1));
        if (request == 0 && result == 0) Assert.Equal("shumei_deviceid: SM-1", lines[2]);
    }

    [Fact]
    public void A_text_request_code_is_only_logged_and_toasted_and_exit_quits_on_the_main_thread()
    {
        UIMain.mUnionSdkCallback.onQuvSDKResult("custom", 0, "d");
        Assert.Equal("request:custom, result:0, Data:d", UIMain.Toasts().Single().msg);

        var worker = new Thread(() => UIMain.mUnionSdkCallback.onQuvSDKResult(QuvSDKConst.REQ_EXIT, QuvSDKConst.RET_OK, ""));
        worker.Start();
        worker.Join();
        Assert.False(Application.QuitRequested); // not on the plug-in's thread
        Demo.World.Frame();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_result_arriving_while_a_toast_shows_waits_and_each_shows_for_three_seconds_on_the_engine_clock()
    {
        UIMain.message("first");
        Demo.Pass(1);
        UIMain.message("second");
        // A change of the time of day moves the local begin time by an hour: the toast stays all the same.
        UIMain.Toasts()[0].beginTime -= TimeSpan.FromHours(1);
        Demo.Pass(1.9);
        Assert.Equal("first", Demo.ToastShown());
        Demo.Pass(0.2);   // 3.1 s after "first" arrived
        Assert.Equal("first", Demo.ToastShown()); // drawn in the pass that lets it go
        Demo.Pass(0.01);
        Assert.Equal("second", Demo.ToastShown());
        Demo.Pass(2.95);
        Assert.Equal("second", Demo.ToastShown());
        Demo.Pass(0.1);
        Demo.Pass(0.01);
        Assert.Null(Demo.ToastShown());
        Assert.Empty(UIMain.Toasts());
    }

    [Fact]
    public void Results_from_another_thread_during_the_gui_passes_lose_no_toast()
    {
        const int count = 200;
        var sender = new Thread(() => { for (int i = 0; i < count; i++) UIMain.message("t" + i); });
        sender.Start();
        // GUI passes run while the results arrive; each frame moves the hand-driven clock by 1/60 s, so the
        // passes are bounded to 1 s of it, or a sender held up on a busy machine would let the first toast expire
        // before it is looked for.
        for (int passes = 0; sender.IsAlive && passes < 60; passes++) Demo.Pass(0);
        sender.Join();
        var seen = new List<string>();
        for (int i = 0; i < 3 * count && seen.Count < count; i++)
        {
            Demo.Pass(1.6);
            if (Demo.ToastShown() is { } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
        }
        Assert.Equal(Enumerable.Range(0, count).Select(i => "t" + i), seen);
    }
}
