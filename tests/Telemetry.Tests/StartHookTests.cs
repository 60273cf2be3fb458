/*
 * Starts telemetry the way the game does, through TelemetryStartHook or through an SdkManager
 * component, and observes the result in SaldriData.Manager, the queue and a loopback collector.
 * Settings are written to Config before the start that reads them. The last two tests look at the
 * endpoint addresses themselves: a bad one, and the defaults.
 */
using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>The channel facade's telemetry start: all three settings or nothing, then Init for Android in production and a device event.</summary>
[Collection("Engine")]
public class StartHookTests
{
    [Theory]
    [InlineData("", "secret", "chan")]
    [InlineData("key", null, "chan")]
    [InlineData("key", "secret", "")]
    public void MissingSettingSkipsTheStart(string? key, string? secret, string? channel)
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        Assert.False(TelemetryStartHook.Start(key, secret, channel));
        // A null Manager shows that the start gave up before the client was initialised, not
        // merely that it returned false.
        Assert.Null(SaldriData.Manager);
    }

    [Fact]
    public void StartFromConfigInitsForAndroidInProductionAndQueuesTheDevice()
    {
        using var server = new CollectorServer("conf-secret");
        using var world = new TestWorld();
        // The collector stands at the production address and the dead one at the development
        // address, so an upload that arrives proves which was chosen.
        Config.Set(WebRequestManager.ProductionUrlKey, server.BaseUrl);
        Config.Set(WebRequestManager.DevelopmentUrlKey, CheckTests.DeadUrl);
        Config.Set(TelemetryStartHook.AppKeyKey, "conf-key");
        Config.Set(TelemetryStartHook.AppSecretKey, "conf-secret");
        Config.Set(TelemetryStartHook.ChannelKey, "PELLAM");

        Assert.True(TelemetryStartHook.StartFromConfig());
        Assert.Equal("Android", PermanentDataManager.Instance.GetPlatform());
        Assert.False(PermanentDataManager.IsDev);
        Assert.Equal("device", Assert.Single(TestWorld.Queued).tag);

        world.Network();
        var upload = Assert.Single(server.Uploads);
        // The app key ends up in the path. The event can be read at all because the collector
        // opens the seal with the same secret that the configuration gave to the client.
        Assert.Equal("/v3/conf-key/log", upload.Path);
        Assert.Equal("PELLAM", (string)upload.Opened!["events"]![0]!["log"]!["channel"]!);
    }

    [Fact]
    public void ChannelFacadeStartsTelemetryOnlyWhenTheBuildNamesKeySecretAndChannel()
    {
        using var server = new CollectorServer("conf-secret");
        using var world = new TestWorld();
        Config.Set(WebRequestManager.ProductionUrlKey, server.BaseUrl);
        // SdkManager expects this object with its Content child in the scene and hides that child,
        // so the pair has to exist before the component is added.
        var loading = new GameObject("LoadingLayerTmp");
        new GameObject("Content").Transform.SetParent(loading.Transform);

        new GameObject("Sdk").AddComponent<SdkManager>();
        Assert.Null(SaldriData.Manager); // the shipped configuration leaves telemetry off

        // The same component start is repeated with the three settings present, so they alone
        // account for the different outcome.
        Config.Set(TelemetryStartHook.AppKeyKey, "conf-key");
        Config.Set(TelemetryStartHook.AppSecretKey, "conf-secret");
        Config.Set(TelemetryStartHook.ChannelKey, "PELLAM_INLAND");
        new GameObject("Content").Transform.SetParent(loading.Transform); // the first facade hid the other one
        new GameObject("Sdk2").AddComponent<SdkManager>();
        Assert.NotNull(SaldriData.Manager);
        world.Network();
        Assert.Equal("device", (string)Assert.Single(server.UploadedEvents)["tag"]!);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/collect")]
    [InlineData("not a url")]
    public void BadEndpointIsAnErrorNamingItsKeyAndNothingIsSent(string url)
    {
        using var world = new TestWorld();
        Config.Set(WebRequestManager.DevelopmentUrlKey, url);
        using var log = Debug.Capture();
        world.Init();
        SaldriData.StartUp("k");
        // A minute passes with an event waiting, time enough for a send to be tried if the client
        // were going to.
        world.Advance(61);
        Assert.True(log.Contains("\"telemetry.developmentUrl\" must be an absolute http or https URL", LogLevel.Error));
        // No request is under way, and the startup event is still queued, not dropped.
        Assert.Equal(0, EngineWebRequest.InFlightCount);
        Assert.Single(TestWorld.Queued);
    }

    [Fact]
    public void EndpointsDefaultToPlaceholderHttpsAddresses()
    {
        using var world = new TestWorld();
        // Init is not called here: reading the property is enough to get the component, and a
        // second read must return the same one.
        var manager = WebRequestManager.Insatnce;
        Assert.Equal("https://collect.saldrigames.example/v3/{0}/log", manager.LogURL);
        Assert.Equal("https://collect.saldrigames.example/v3/{0}/time?sdk_version={1}", manager.TimeURL);
        Assert.Equal(WebRequestManager.ObjectName, manager.GameObject.Name);
        Assert.Same(manager, WebRequestManager.Insatnce);
    }
}
