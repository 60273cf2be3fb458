using Engine;
using SaldriGames.Data;

namespace Telemetry.Tests.Support;

/// <summary>
/// A running engine on a hand-driven clock with telemetry's device facts pinned, a data folder of its
/// own and, when given, the collection service's address in the configuration.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const string AppKey = "app-key";
    public const string AppSecret = "app-secret-0123456789";
    public const string Channel = "chan";

    private readonly bool _ownsDataDir;

    public TestWorld(string? serviceUrl = null, string? dataDir = null, bool reachable = true)
    {
        EngineHost.Reset();
        Root = Path.Combine(Path.GetTempPath(), "telemetry-tests", Guid.NewGuid().ToString("N"));
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Root, "data");
        string content = Path.Combine(Root, "content");
        Directory.CreateDirectory(content);
        Clock = new ManualClock();
        Host = new EngineHost(new EngineOptions { ContentDir = content, DataDir = DataDir, Clock = Clock });
        Application.version = "1.2.3";
        DeviceFacts.UniqueIdentifier = "device-0001";
        DeviceFacts.Model = "Desk Model";
        DeviceFacts.OperatingSystem = "Linux 6.1";
        DeviceFacts.Processor = "Test CPU";
        if (serviceUrl != null)
        {
            Config.Set(WebRequestManager.DevelopmentUrlKey, serviceUrl);
            Config.Set(WebRequestManager.ProductionUrlKey, serviceUrl);
        }
        TelemetryPlugins.Register();
        WebRequestManager.NetConnectedOverride = () => Reachable;
        Reachable = reachable;
        SaldriData.GlobalMapReader = name => Maps.TryGetValue(name, out var map) ? map : null;
        PermanentDataManager.UtcNow = () => DateTime.UtcNow;
    }

    public string Root { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public EngineHost Host { get; }
    public bool Reachable { get; set; }

    /// <summary>What the script globals "G_SaldriSdkEvent" / "G_SaldriSdkMissionProcess" hold.</summary>
    public Dictionary<string, IDictionary<string, object?>?> Maps { get; } = [];

    public void Init(bool isDev = true, string platform = "Android") => SaldriData.Init(AppKey, AppSecret, Channel, platform, isDev);

    internal static WebRequestManager Manager => WebRequestManager.Existing ?? throw new InvalidOperationException("telemetry not started");
    internal static SendDataManager Queue => Manager.Queue ?? throw new InvalidOperationException("no queue");

    /// <summary>The queued items of SDK version 3.</summary>
    internal static IReadOnlyList<SdkVersionTagData> Queued => Queue.Events(3);

    public void Frame(double dt = 0.1)
    {
        Clock.Advance(dt);
        Host.Frame();
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds, double step = 0.5)
    {
        for (double t = 0; t < seconds - 1e-9; t += step) Frame(step);
    }

    /// <summary>Runs frames without moving the clock until the loopback exchange has caught up.</summary>
    public void RunUntil(Func<bool> condition, string what, int timeoutMs = 15000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            Frame(0);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Runs frames without moving the clock until the network is quiet: queued requests started, every
    /// exchange ended, its outcome published and handled, and nothing new sent by the handlers.
    /// </summary>
    public void Network()
    {
        do
        {
            Frame(0); // agents take waiting tasks
            RunUntil(() => EngineWebRequest.InFlightCount == 0, "the web exchanges to end");
            Frame(0); // outcomes are published in the dispatch step
            Frame(0); // agents see them and call back
        } while (EngineWebRequest.InFlightCount > 0);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds, then whatever it sent is answered.</summary>
    public void Step(double dt)
    {
        Frame(dt);
        Network();
    }

    /// <summary>Like <see cref="Advance"/>, letting the network catch up after every frame.</summary>
    public void AdvanceWithNetwork(double seconds, double step = 1)
    {
        for (double t = 0; t < seconds - 1e-9; t += step) Step(step);
    }

    /// <summary>Runs a few real-time-spaced frames without moving the clock (lets stray answers arrive).</summary>
    public void Settle(int frames = 20)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(0);
            Thread.Sleep(5);
        }
    }

    /// <summary>Drops the process state without any quit step, as a crash would.</summary>
    public void Crash() => EngineHost.Reset();

    public void Dispose()
    {
        EngineHost.Reset();
        WebRequestManager.NetConnectedOverride = null;
        SaldriData.GlobalMapReader = _ => null;
        PermanentDataManager.UtcNow = () => DateTime.UtcNow;
        DeviceFacts.Reset();
        try
        {
            if (_ownsDataDir) Directory.Delete(Root, recursive: true);
            else Directory.Delete(Path.Combine(Root, "content"), recursive: true);
        }
        catch (IOException) { }
    }
}
