using Engine;
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.Api;
using ZeqComponent = Zeq.Quarn.Zeq;

namespace Zeq.Tests;

/// <summary>
/// The fake Zeq platform with the SDK pointed at it (<see cref="ZeqServer"/>), a running headless engine whose
/// frames drain the main-thread queue, and the desktop plug-ins registered: the current one with the fake's
/// data folder, the older one with the data a test gives.
/// </summary>
public sealed class LegacyWorld : IDisposable
{
    public const string ObjectName = "ZeqSdk";

    public ZeqServer Z { get; } = new();
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zeq-legacy-" + System.Guid.NewGuid().ToString("N"));
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }

    public LegacyWorld(string? legacyData = null)
    {
        JavaPlugins.Reset();
        Directory.CreateDirectory(Root);
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Host = new EngineHost(new EngineOptions { ContentDir = Root, DataDir = Root, Clock = Clock, LoadConfig = false, OpenSettings = false });
        ZeqDesktopPlugin.Register();
        FakeZeqDataFolder.Write(Root, Z.Platform);
        Config.Set(ZeqDesktopPlugin.ConfigKey, FakeZeqDataFolder.PluginFile, Root);
        if (legacyData != null)
        {
            File.WriteAllText(Path.Combine(Root, "legacy.json"), legacyData);
            Config.Set(ZeqLegacyDesktopPlugin.ConfigKey, "legacy.json", Root);
        }
    }

    /// <summary>An object carrying the component, started by one frame.</summary>
    public ZeqComponent StartComponent()
    {
        var component = new GameObject(ObjectName).AddComponent<ZeqComponent>();
        Step();
        return component;
    }

    public ZeqLegacyDesktopPlugin Plugin => (ZeqLegacyDesktopPlugin)ZeqComponent.getAndroidObj()!.DesktopInstance!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(0.02);
            Host.Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; answers come from pool threads in real time.</summary>
    public void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition never held");
            Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Z.Dispose();
        JavaPlugins.Reset();
        ZeqApi.DefaultTimeout = 30000;
        ZeqLegacyDesktopPlugin.Reachability = () => Application.internetReachability;
        Debug.WriteToStandardError = true;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
