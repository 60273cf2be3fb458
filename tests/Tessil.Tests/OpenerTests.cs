/*
 * Checks that each SdkPlugin opener reaches its plug-in method and sends the right tracking
 * action. Start writes a data folder for the fake platform, points the configuration at it and
 * initializes the SDK, so it has to run before an opener is called. An opener has two effects to
 * follow: the plug-in call, seen after a frame step, and the tracking request, which arrives at
 * the fake server in its own time and is waited for.
 */
using System.Reactive.Linq;
using System.Text.Json.Nodes;
using Engine;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

[Collection("Engine")]
public class OpenerTests : IDisposable
{
    readonly FakeTessilPlatform _fake = new();
    readonly TessilWorld _w = new(data: null);

    public void Dispose()
    {
        _w.Dispose();
        _fake.Dispose();
    }

    /// <summary>
    /// The order matters: the plug-in file is written and edited before Initialize, so that the SDK
    /// starts with the chosen isQuarnEditor value.
    /// </summary>
    void Start(bool isQuarnEditor = false)
    {
        FakeTessilDataFolder.Write(_w.Root, _fake);
        var path = Path.Combine(_w.Root, FakeTessilDataFolder.PluginFile);
        var data = JsonNode.Parse(File.ReadAllText(path))!;
        data["settings"]!["isQuarnEditor"] = isQuarnEditor;
        File.WriteAllText(path, data.ToJsonString());
        Config.Set(TessilDesktopPlugin.ConfigKey, FakeTessilDataFolder.PluginFile, _w.Root);
        SdkPlugin.Initialize();
    }

    /// <summary>
    /// Each row holds the SdkPlugin method, the plug-in method it must call and its tracking
    /// action, or null where no tracking is sent.
    /// </summary>
    public static TheoryData<string, string, string?> Openers => new()
    {
        { nameof(SdkPlugin.OpenTessilTop), "openTessilTop", "tap_logo" },
        { nameof(SdkPlugin.OpenGoldStore), "openGoldStore", "tap_go_to_credits_store" },
        { nameof(SdkPlugin.OpenFaq), "openFaq", "tap_faq" },
        { nameof(SdkPlugin.OpenGameSupport), "openGameSupport", "tap_game_support" },
        { nameof(SdkPlugin.OpenWebsiteContact), "openWebsiteContact", "tap_website_support" },
        { nameof(SdkPlugin.OpenPaymentContact), "openPaymentContact", null },
        { nameof(SdkPlugin.OpenTermsOfUse), "openTermsOfUse", "tap_terms_and_conditions" },
        { nameof(SdkPlugin.OpenAboutTessil), "openAboutTessil", "tap_about_tessil" },
        { nameof(SdkPlugin.OpenUpdateDialog), "openUpdateDialog", null },
    };

    /// <summary>
    /// The method is found by name, so an opener must stay public, static, without parameters and
    /// without overloads.
    /// </summary>
    static void Open(string name) => typeof(SdkPlugin).GetMethod(name)!.Invoke(null, null);

    ReceivedRequest[] TrackingRequests() => _fake.Server.Received.Where(r => r.Path == FakeTessilPlatform.TrackingPath).ToArray();

    [Theory]
    [MemberData(nameof(Openers))]
    public void Each_opener_calls_its_plug_in_method_on_the_main_thread_and_sends_its_tracking_action(string opener, string method, string? action)
    {
        Start();
        Open(opener);
        Assert.DoesNotContain(method, _w.Plugin.Calls);      // posted to the main thread's dispatch step
        _w.Step();
        Assert.Equal(method, _w.Plugin.Calls.Last());
        Assert.True(_w.Log.Contains("Tessil desktop plug-in: " + method));

        // A tracked opener afterwards marks the point by which an earlier request would have been sent.
        SdkPlugin.OpenFaq();
        // An untracked opener leaves just the request of the OpenFaq call above; a tracked one
        // adds its own.
        int expected = action == null ? 1 : 2;
        Assert.True(SpinWait.SpinUntil(() => _fake.Tracked.Count == expected, TimeSpan.FromSeconds(10)));
        var tracked = _fake.Tracked.ToArray();
        // Both sides are sorted because the two requests may arrive in either order. For OpenFaq
        // itself the expected list is tap_faq twice.
        Assert.Equal(action == null ? ["tap_faq"] : new[] { action, "tap_faq" }.Order(), tracked.Select(t => t.Action).Order());
        Assert.All(tracked, t => Assert.Equal(("sdk_menu_tessil", "quarn2.4.0"), (t.Category, t.Label)));
        Assert.All(TrackingRequests(), r => Assert.Equal(FakeTessilPlatform.FirstAccessToken, r.Header("X-MOBILEAPI-ACCESS-TOKEN")));
    }

    [Fact]
    public async Task Inside_the_engines_editor_no_opener_sends_tracking()
    {
        Start(isQuarnEditor: true);
        foreach (var opener in Openers.Select(row => (string)row[0])) Open(opener);
        _w.Step();
        // Another SDK request is awaited to its end, so the search for tracking requests does not
        // come straight after the openers.
        await CoreApi.GetConfigAsObservable(SdkPlugin.settings.consumerKey, SdkPlugin.settings.consumerSecret);
        // Nine is the number of rows in Openers and has to change with that table.
        Assert.Equal(9, _w.Plugin.Calls.Count(c => c.StartsWith("open", StringComparison.Ordinal)));
        Assert.Empty(TrackingRequests());
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener is stopped, a connection to that
    /// number is refused.
    /// </summary>
    static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Theory]
    [InlineData("500")]
    [InlineData("refused")]
    public void A_failed_tracking_request_is_a_warning_and_the_opener_still_opens(string failure)
    {
        Start();
        // The two failures differ in kind: the first gets an HTTP answer with status 500 and is
        // logged as an HttpException, the second gets no answer and is logged as a WebException.
        if (failure == "500") _fake.Before = r => r.Path == FakeTessilPlatform.TrackingPath ? new Answer(500, "{}") : null;
        else _w.Bridge.coreApiInfo = new ApiInfo("http", "127.0.0.1:" + ClosedPort(), FakeTessilPlatform.CorePath);

        SdkPlugin.OpenGoldStore();
        // The request fails in the background, so frames are stepped until its warning shows up.
        _w.StepUntil(() => _w.Log.Contains("[Tessil SDK Plugin]: PromotionMenuEventTrackingSend \"tap_go_to_credits_store\" failed", LogLevel.Warning));
        Assert.Contains("openGoldStore", _w.Plugin.Calls);
        Assert.True(_w.Log.Contains(failure == "500" ? "HttpException" : "WebException", LogLevel.Warning));
    }
}
