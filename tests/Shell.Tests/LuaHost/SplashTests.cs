/*
 * Checks two start-up components in a running engine: SplashHandler, which switches from the
 * splash scene to StartScene by elapsed real time, and Orientation, which sets the screen's
 * rotation and sleep settings. The clock moves only through Frame, so the switch can be pinned to
 * one frame.
 */
using Engine;

namespace Shell.Tests.LuaHost;

[Collection("Engine")]
public sealed class SplashTests : IDisposable
{
    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_start_scene_loads_in_the_first_frame_after_two_seconds_of_real_time_and_not_at_two()
    {
        _world.WriteScene("Splash", """{ "objects": [ { "name": "Splash", "components": [ { "type": "SplashHandler" } ] } ] }""");
        _world.WriteScene("StartScene", """{ "objects": [ { "name": "Title" } ] }""");
        _world.Host.LoadFirstScene("Splash");

        Time.timeScale = 0;                       // real time counts, whatever the game's time scale
        _world.Frame(2.0);
        Assert.Equal("Splash", SceneManager.ActiveSceneName);
        // Real time goes from 2.0 s, which is not enough, to 2.001 s: the limit must be passed,
        // not just reached.
        _world.Frame(0.001);
        Assert.Equal("StartScene", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Title"));
    }

    [Fact]
    public void Orientation_allows_landscape_only_and_keeps_the_screen_awake()
    {
        new GameObject("Boot").AddComponent<Orientation>();
        _world.Frame();
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientation);
        Assert.True(Screen.autorotateToLandscapeLeft && Screen.autorotateToLandscapeRight);
        Assert.False(Screen.autorotateToPortrait || Screen.autorotateToPortraitUpsideDown);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }
}
