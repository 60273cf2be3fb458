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
public sealed class LegacyWorld : HeadlessWorld
{
    public const string ObjectName = "ZeqSdk";

    public ZeqServer Z { get; } = new();

    public LegacyWorld(string? legacyData = null) : base("zeq-legacy-", resetEngine: false)
    {
        ZeqDesktopPlugin.Register();
        FakeZeqDataFolder.Write(Root, Z.Platform);
        Config.Set(ZeqDesktopPlugin.ConfigKey, FakeZeqDataFolder.PluginFile, Root);
        if (legacyData != null) WriteDataFile(ZeqLegacyDesktopPlugin.ConfigKey, "legacy.json", legacyData);
    }

    /// <summary>An object carrying the component, started by one frame.</summary>
    public ZeqComponent StartComponent()
    {
        var component = new GameObject(ObjectName).AddComponent<ZeqComponent>();
        Step();
        return component;
    }

    public ZeqLegacyDesktopPlugin Plugin => (ZeqLegacyDesktopPlugin)ZeqComponent.getAndroidObj()!.DesktopInstance!;


    protected override void Release()
    {
        Z.Dispose();
        ZeqApi.DefaultTimeout = 30000;
        ZeqLegacyDesktopPlugin.Reachability = () => Application.internetReachability;
    }
}
