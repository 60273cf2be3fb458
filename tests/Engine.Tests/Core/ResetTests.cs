/*
 * Checks that EngineHost.Reset drops a running world without lifecycle callbacks and returns the
 * static state of time, config, settings, scenes and posted work to its defaults. The test first
 * changes each of these, then resets and looks at them one by one.
 */
namespace Engine.Tests;

[Collection("Engine")]
public sealed class ResetTests
{
    [Fact]
    public void Reset_throws_the_world_away_without_callbacks_and_clears_the_engine_statics()
    {
        using var w = new TestWorld();
        w.WriteScene("S", """{ "objects": [ { "name": "X", "components": [ { "type": "Recorder", "RecordSteps": false } ] } ] }""");
        w.Host.LoadFirstScene("S");
        w.Step(3);
        Time.timeScale = 0.5f;
        Config.Set("k", "v");
        SettingsStore.SetInt("n", 1);
        MainThread.Post(() => Recorder.Events.Add("posted"));
        int hooked = 0;
        EngineHost.RegisterResetHook(() => hooked++);
        // Cleared last, so anything found after the reset came from it: an OnDisable or OnDestroy
        // callback, or the posted action having run.
        Recorder.Events.Clear();

        EngineHost.Reset();

        Assert.Null(EngineHost.Current);
        Assert.Empty(Recorder.Events);
        Assert.Equal((0, 1f, 0f), (Time.frameCount, Time.timeScale, Time.time));
        Assert.Equal(0, MainThread.PendingCount);
        Assert.False(Config.Has("k"));
        Assert.False(SettingsStore.HasKey("n"));
        Assert.Equal("", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("X"));
        Assert.Equal(1, hooked);
        Assert.Throws<InvalidOperationException>(() => new GameObject("no engine"));
    }
}
