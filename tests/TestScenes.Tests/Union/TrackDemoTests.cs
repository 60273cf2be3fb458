/*
 * Clicks rows of the track demo screen by pixel position and compares the plug-in calls recorded
 * by UnionDemoWorld. Each test gets a fresh world, and the engine collection keeps the tests from
 * running side by side on shared engine state.
 */
using Engine;
using TestScenes.Union;

namespace TestScenes.Tests.Union;

/// <summary>The track test screen (QuvLog): its two events and the way back.</summary>
[Collection("Engine")]
public sealed class TrackDemoTests : IDisposable
{
    readonly UnionDemoWorld _demo = new("QuvTrackDemo", """{ "results": {} }""");

    public void Dispose() => _demo.Dispose();

    // 1280x720: h = 80; the rows start at h + 10, 5h + 10 and 6h + 10 and are h - 10 high.
    [Fact]
    public void Ups_log_and_fps_log_send_their_maps_in_order()
    {
        // Row 5 starts at y 410 and is 70 high, so its middle is 445; x 640 is half the width.
        // Settling after each click fixes the order of the two recorded calls.
        _demo.World.ClickAt(640, 5 * 80 + 10 + 35);
        _demo.Settle();
        _demo.World.ClickAt(640, 6 * 80 + 10 + 35);
        _demo.Settle();
        Assert.Equal(
        [
            "track(ups_delay, {fps=30, zid=102, server_id=1, role_id=6, user_id=0, scene=123, scene_id=321, server_ip=" + QuvLog.SampleServerIp +
                ", server_port=6678, avg_ping=200, min_ping=150, max_ping=300, server_respond_avg=250, server_respond_max=300, server_respond_min=200, " +
                "netspeed_state=1, netspeed_ip=" + QuvLog.SampleNetspeedIp + ", netspeed_type=1, track_platform=ulvaron})",
            "track(ups_fps, {zid=102, server_id=1, role_id=6, user_id=0, scene=123, scene_id=321, under30_cnt=10, under30_fps_avg=10, under30_fps_max=10, under30_fps_min=10})",
        ], _demo.Calls());
    }

    [Fact]
    public void Back_loads_the_demo_scene_which_then_starts_the_sdk()
    {
        Assert.Equal("QuvTrackDemo", SceneManager.ActiveSceneName);
        _demo.World.ClickAt(640, 80 + 10 + 35);
        // The click only asks for the load; this frame makes the demo scene active, and the next
        // one lets it start and call init.
        _demo.World.Frame();
        Assert.Equal("QuvUnionSDKQuarnDemo", SceneManager.ActiveSceneName);
        _demo.World.Frame();
        _demo.Settle();
        Assert.Equal(["init(proxy)"], _demo.Calls());
    }
}
