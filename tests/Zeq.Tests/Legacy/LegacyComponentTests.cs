using System.Text.Json.Nodes;
using Engine;
using Zeq.Quarn;
using Zeq.Quarn.Api;
using ZeqComponent = Zeq.Quarn.Zeq;

namespace Zeq.Tests;

[Collection("Engine")]
public class LegacyComponentTests : IDisposable
{
    const string Data = """
    {
      "widgetLayout": { "left": 10, "top": 20, "right": 110, "bottom": 70 },
      "dialogs": {
        "InviteDialog": { "outcome": "Close", "result": ["u1", 2] },
        "PaymentDialog": { "outcome": "Error", "error": "declined" },
        "default": { "outcome": "Cancel" }
      }
    }
    """;

    readonly LegacyWorld _w = new(Data);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Start_sets_up_the_sdk_then_the_instance_then_the_plug_in_that_answers_the_object()
    {
        var connected = Application.internetReachability != NetworkReachability.NotReachable;
        object? changedBy = null;
        ZeqComponent.NetworkConnectionChanged += (sender, _) => changedBy = sender;
        Assert.Null(ZeqComponent.Instance);

        var zeq = _w.StartComponent();

        Assert.True(SdkPlugin.IsInitialized);
        Assert.Same(zeq, ZeqComponent.Instance);
        Assert.Equal(ZeqComponent.PluginClassName, ZeqComponent.getAndroidObj()!.ClassName);
        _w.StepUntil(() => changedBy != null);
        Assert.Same(zeq, changedBy);
        Assert.Equal(connected, ZeqComponent.IsNetworkAvailable);
        Assert.Equal(new RectF(10, 20, 100, 50), ZeqComponent.WidgetRect);

        GameObject.Destroy(zeq.gameObject);
        _w.Step();
        Assert.Equal(["destroy"], _w.Plugin.Calls);
        Assert.Same(zeq, ZeqComponent.Instance);
    }

    public static TheoryData<string, string> StaticCalls => new()
    {
        { "network-error", "showNetworkErrorDialog Offline Try again" },
        { "invite", "openInviteDialog" },
        { "web-view", "openWebView 6 https://pay.example/t" },
        { "upgrade", "openUpgradeDialogForGuest" },
        { "transaction", "openWebView 6 https://pay.example/t" },
    };

    static void Call(string name)
    {
        switch (name)
        {
            case "network-error": ZeqComponent.ShowNetworkErrorDialog("Offline", "Try again"); break;
            case "invite": ZeqComponent.OpenInviteDialog(); break;
            case "web-view": ZeqComponent.OpenWebView(WebViewPage.Payment, "https://pay.example/t"); break;
            case "upgrade": ZeqComponent.OpenUpgradeDialogForGuest(); break;
            case "transaction": new ZeqPayment { TransactionUrl = "https://pay.example/t" }.OpenTransactionDialog(); break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(StaticCalls))]
    public void Static_calls_reach_the_instances_plug_in_and_nothing_without_one(string name, string call)
    {
        Call(name);
        ZeqComponent.Log("before");
        ZeqComponent.SetFlickPosition(FlickPosition.Right);
        Assert.Null(ZeqComponent.getAndroidObj());

        var touch = new GameObject(LegacyWorld.ObjectName).AddComponent<TouchScript>();
        touch.gameObject.AddComponent<ZeqComponent>();
        _w.Step();
        Call(name);
        ZeqComponent.SetFlickPosition(FlickPosition.Right);
        ZeqComponent.Log("hello");
        ZeqComponent.LogException(new InvalidOperationException("broken"));
        ZeqComponent.LogException(null);

        Assert.Equal([call], _w.Plugin.Calls);
        Assert.Equal(FlickPosition.Right, touch.flickPosition);
        Assert.True(_w.Log.Contains("Zeq: hello"));
        Assert.False(_w.Log.Contains("Zeq: before"));
        Assert.True(_w.Log.Contains("System.InvalidOperationException: broken"));
    }

    public static TheoryData<string, string> TaskEvents => new()
    {
        // result and error members, what the listener sees
        { "\"result\": null, \"error\": null", "PaymentDialog Close none none" },
        { "\"result\": [\"a\", 1], \"error\": null", "PaymentDialog Close texts a|1 none" },
        { "\"result\": {\"x\": 1}, \"error\": null", "PaymentDialog Close node {\"x\":1} none" },
        { "\"result\": \"text\", \"error\": null", "PaymentDialog Close String text none" },
        { "\"result\": 7, \"error\": null", "PaymentDialog Close Int32 7 none" },
        { "\"result\": 4294967296, \"error\": null", "PaymentDialog Close none none" },
        { "\"result\": 2.5, \"error\": null", "PaymentDialog Close Double 2.5 none" },
        { "\"result\": false, \"error\": null", "PaymentDialog Close Boolean False none" },
        { "\"result\": null, \"error\": \"boom\"", "PaymentDialog Close none boom" },
    };

    static string Describe(TaskEventArgs e)
    {
        var result = e.Result switch
        {
            null => "none",
            string[] texts => "texts " + string.Join("|", texts),
            JsonNode node => "node " + node.ToJsonString(),
            var other => other.GetType().Name + " " + Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture),
        };
        return $"{e.ClassType} {e.EventType} {result} {e.Error?.Message ?? "none"}";
    }

    [Theory]
    [MemberData(nameof(TaskEvents))]
    public void Task_events_reach_the_listener_with_their_result_and_error(string members, string seen)
    {
        var zeq = _w.StartComponent();
        var events = new List<TaskEventArgs>();
        TaskEventHandler listener = (sender, e) =>
        {
            Assert.Same(zeq, sender);
            events.Add(e);
        };
        ZeqComponent.RegisterTaskEventListener(listener);

        zeq.ReceiveTaskEvent("{\"classType\": 259, \"eventType\": 258, " + members + "}");
        Assert.Throws<KeyNotFoundException>(() => zeq.ReceiveTaskEvent("{\"classType\": 259, \"eventType\": 258, \"result\": null}"));
        ZeqComponent.UnregisterTaskEventListener(listener);
        zeq.ReceiveTaskEvent("{\"classType\": 259, \"eventType\": 258, " + members + "}");

        var e = Assert.Single(events);
        Assert.Equal(seen, Describe(e));
        Assert.Equal(e.Parameters.Count, (e.Result == null ? 0 : 1) + (e.Error == null ? 0 : 1));
        if (e.Error != null) Assert.NotSame(e.Error, e.Error);
    }

    [Fact]
    public void Dialogs_of_the_stand_in_send_open_then_their_outcome()
    {
        var zeq = _w.StartComponent();
        var seen = new List<string>();
        ZeqComponent.RegisterTaskEventListener((_, e) => seen.Add(Describe(e)));

        ZeqComponent.OpenInviteDialog();
        ZeqComponent.OpenWebView(WebViewPage.Payment, "https://pay.example/t");
        ZeqComponent.OpenWebView(WebViewPage.Profile, null);
        _w.StepUntil(() => seen.Count == 6);

        Assert.Equal([
            "InviteDialog Open none none", "InviteDialog Close texts u1|2 none",
            "PaymentDialog Open none none", "PaymentDialog Error none declined",
            "ProfileDialog Open none none", "ProfileDialog Cancel none none"], seen);
        Assert.True(_w.Log.Contains("{\"classType\":259,\"eventType\":260,\"result\":null,\"error\":\"declined\"}"));
    }

    [Fact]
    public void Network_and_widget_messages_set_the_static_state()
    {
        var zeq = _w.StartComponent();
        _w.Step(3);
        int changes = 0;
        ZeqComponent.NetworkConnectionChanged += (_, _) => changes++;

        zeq.ReceiveNetwork("{\"connected\": true}");
        Assert.True(ZeqComponent.IsNetworkAvailable);
        zeq.ReceiveNetwork("{\"connected\": false}");
        Assert.False(ZeqComponent.IsNetworkAvailable);
        Assert.Throws<KeyNotFoundException>(() => zeq.ReceiveNetwork("{}"));
        Assert.False(ZeqComponent.IsNetworkAvailable);
        Assert.Equal(2, changes);

        zeq.ReceiveWidgetLayout("{\"left\": 0, \"top\": 600, \"right\": 1280, \"bottom\": 720}");
        Assert.Equal(new RectF(0, 600, 1280, 120), ZeqComponent.WidgetRect);
        Assert.Throws<KeyNotFoundException>(() => zeq.ReceiveWidgetLayout("{\"left\": 1}"));
        Assert.Equal(new RectF(0, 600, 1280, 120), ZeqComponent.WidgetRect);
    }

    [Fact]
    public void A_change_of_reachability_is_reported_to_the_object()
    {
        var reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        ZeqLegacyDesktopPlugin.Reachability = () => reachability;
        _w.StartComponent();
        _w.StepUntil(() => ZeqComponent.IsNetworkAvailable);

        reachability = NetworkReachability.NotReachable;
        _w.StepUntil(() => !ZeqComponent.IsNetworkAvailable);
    }

    [Fact]
    public void Menu_clicks_toggle_the_containers_animator_and_the_button_shows_or_hides()
    {
        var zeq = _w.StartComponent();
        zeq.OnClickMenuButton();

        var animator = new GameObject("Container").AddComponent<Animator>();
        var button = new GameObject("MenuButton");
        zeq.OnClickMenuButton();
        Assert.True(animator.GetBool("isCenter"));
        zeq.OnClickMenuButton();
        Assert.False(animator.GetBool("isCenter"));

        ZeqComponent.ShowMenuButton(false);
        Assert.False(button.activeSelf);
        ZeqComponent.ShowMenuButton(true);
        Assert.True(button.activeSelf);
    }

    [Theory]
    [InlineData("sandbox", DevelopmentMode.Sandbox)]
    [InlineData("release", DevelopmentMode.Release)]
    [InlineData("guest_sandbox", DevelopmentMode.GuestSandbox)]
    [InlineData("guest_release", DevelopmentMode.GuestRelease)]
    [InlineData("Release", DevelopmentMode.Sandbox)]
    [InlineData("production", DevelopmentMode.Sandbox)]
    [InlineData(null, DevelopmentMode.Sandbox)]
    public void Settings_map_the_development_mode_exactly(string? mode, DevelopmentMode expected)
    {
        _w.Z.Bridge.settings = new SdkSettings("app-7", "Game", mode!, "ck", "cs", "dev");
        _w.Z.Bridge.socialApiInfo = _w.Z.Bridge.socialApiInfo with { adult = true };

        var first = ZeqComponent.Settings;
        var second = ZeqComponent.Settings;

        Assert.NotSame(first, second);
        Assert.Equal((expected, "app-7", "Game", true, ZeqServer.UserId, "exploit-7"),
            (first.DevelopmentMode, first.AppId, first.GameName, first.IsAdult, first.UserId, first.ExploitId));
        Assert.Equal((first.DevelopmentMode, first.AppId, first.UserId), (second.DevelopmentMode, second.AppId, second.UserId));
    }

    [Fact]
    public void Initialized_handlers_are_called_at_once_each_time_they_are_added()
    {
        var zeq = _w.StartComponent();
        var senders = new List<object?>();
        EventHandler handler = (sender, _) => senders.Add(sender);

        ZeqComponent.Initialized += handler;
        ZeqComponent.Initialized += handler;
        ZeqComponent.Initialized -= handler;
        ZeqComponent.Initialized += null;

        Assert.Equal([zeq, zeq], senders);
        Assert.True(ZeqComponent.IsInitialized);
    }

    [Fact]
    public void Eight_threads_reading_the_factories_at_once_get_one_of_each()
    {
        using var start = new Barrier(8);
        var reads = new (object Request, object Batch)[8];
        var readers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            reads[i] = (ZeqComponent.RequestApi, ZeqComponent.BatchApi);
        })).ToArray();
        foreach (var reader in readers) reader.Start();
        foreach (var reader in readers) Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "a reader never finished");

        Assert.Single(reads.Select(r => r.Request).Distinct());
        Assert.Single(reads.Select(r => r.Batch).Distinct());
        Assert.Same(ZeqComponent.RequestApi, reads[0].Request);
    }
}
