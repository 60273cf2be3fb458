/*
 * Drives asynchronous loads by stepping the world frame by frame, once with activation held back
 * and once with a scene that has no file. In both, the operation must reach its done state.
 */
namespace Engine.Tests;

/// <summary>An asynchronous scene load waits for its activation, then replaces the scene at the end of a frame.</summary>
[Collection("Engine")]
public sealed class SceneLoadAsyncTests
{
    [Fact]
    public void The_load_stands_ready_until_activation_is_allowed_then_replaces_the_scene_and_completes()
    {
        using var w = new TestWorld();
        w.WriteScene("First", """{ "objects": [ { "name": "Old" } ] }""");
        w.WriteScene("Second", """{ "objects": [ { "name": "New" } ] }""");
        w.Host.LoadFirstScene("First");
        var op = SceneManager.LoadSceneAsync("Second");
        // Must be set before the first step: activation is allowed by default, and the test below
        // shows that one step is then enough to finish.
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;

        w.Step(3);
        Assert.False(op.isDone);
        // Progress stops at 0.9 while the load waits, however many frames pass.
        Assert.Equal(0.9f, op.progress);
        Assert.NotNull(GameObject.Find("Old"));

        op.allowSceneActivation = true;
        w.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, completions);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("Old"));
        Assert.NotNull(GameObject.Find("New"));
    }

    [Fact]
    public void A_scene_that_fails_to_load_is_logged_keeps_the_old_one_and_still_completes()
    {
        using var w = new TestWorld();
        w.WriteScene("First", """{ "objects": [ { "name": "Old" } ] }""");
        w.Host.LoadFirstScene("First");
        var op = SceneManager.LoadSceneAsync("Missing");
        w.Step();
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("Old"));
        // The failure shows up in the log, since isDone is true for a failed load as well.
        Assert.Contains(w.Log.Entries, e => e.Message.Contains("no scene file"));
    }
}
