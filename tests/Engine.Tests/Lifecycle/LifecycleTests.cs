/*
 * Pins down the order in which components receive their lifecycle calls, from waking through
 * frames to destruction, quit and disposal. Most cases are rows in Scenarios: an action drives a
 * TestWorld while Recorder components append "name.Call" to the static Recorder.Events, and one
 * theory compares the joined list with the expected string. Separate facts cover exceptions, fixed
 * steps, delayed destruction and a disposed host, and a second class covers window focus. Step
 * without arguments advances one frame of 0.02 s, but the first frame counts as 1/60 s.
 */
namespace Engine.Tests;

[Collection("Engine")]
public sealed class LifecycleTests
{
    /// <summary>
    /// Sets the active state before adding the component, because AddComponent on an active object
    /// calls Awake and OnEnable at once. Anything set on the returned Recorder is therefore too
    /// late for those two calls.
    /// </summary>
    private static Recorder Add(string objectName, bool active = true, string? label = null)
    {
        var go = new GameObject(objectName);
        go.SetActive(active);
        var r = go.AddComponent<Recorder>();
        if (label != null) r.Label = label;
        return r;
    }

    // Each scenario: what the test does, and the calls it must produce, in order ("|" marks where the test looks).
    public static readonly Dictionary<string, (Action<TestWorld> act, string expected)> Scenarios = new()
    {
        ["created on an active object"] = (w =>
        {
            Add("A");
            Mark();
            w.Step();
        }, "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate"), // the first frame counts 1/60 s: no fixed step yet

        ["inactive object defers Awake until activated"] = (w =>
        {
            var r = Add("A", active: false);
            // Uses up the first frame, so the frame after activation reaches about 0.037 s of game
            // time and includes one FixedUpdate, after Start.
            w.Step();
            Mark();
            r.gameObject.SetActive(true);
            Mark();
            w.Step();
        }, "| A.Awake A.OnEnable | A.Start A.FixedUpdate A.Update A.LateUpdate"),

        ["inactive parent defers the child"] = (w =>
        {
            var parent = new GameObject("P");
            parent.SetActive(false);
            var child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            // Leaves FixedUpdate, Update and LateUpdate out of the record; Awake, OnEnable, Start
            // and the ending calls are still written.
            child.AddComponent<Recorder>().RecordSteps = false;
            Mark();
            parent.SetActive(true);
            w.Step();
        }, "| C.Awake C.OnEnable C.Start"),

        ["disable and enable"] = (w =>
        {
            var r = Add("A");
            w.Step();
            Mark();
            r.Enabled = false;
            // This frame records nothing. After enabling again OnEnable repeats, but Start does
            // not.
            w.Step();
            r.Enabled = true;
            w.Step();
        }, "A.Awake A.OnEnable A.Start A.Update A.LateUpdate | A.OnDisable A.OnEnable A.FixedUpdate A.Update A.LateUpdate"),

        ["disabled before waking: Awake only, no Start"] = (w =>
        {
            var go = new GameObject("A");
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            // Activation still wakes a disabled component, but OnEnable and Start wait for it to
            // be enabled, which never happens here.
            r.Enabled = false;
            go.SetActive(true);
            w.Step();
        }, "A.Awake"),

        ["deactivating the parent disables children"] = (w =>
        {
            var parent = Add("P");
            var child = Add("C");
            child.transform.SetParent(parent.transform);
            w.Step();
            Mark();
            // Only the parent is switched off; the child loses its active state through the
            // hierarchy and is disabled after its parent.
            parent.gameObject.SetActive(false);
            w.Step();
        }, "| P.OnDisable C.OnDisable"),

        ["destroyed during Update: no more calls, disable and destroy at the end of the frame"] = (w =>
        {
            var a = Add("A");
            var b = Add("B");
            w.Step();
            Mark();
            // A was created first and updates first, so B has had its FixedUpdate but misses
            // Update and LateUpdate in this very frame.
            a.During = (self, what) => { if (what == "Update") GameObject.Destroy(b.gameObject); };
            w.Step();
            w.Step();
        }, "| A.FixedUpdate B.FixedUpdate A.Update A.LateUpdate B.OnDisable B.OnDestroy A.FixedUpdate A.Update A.LateUpdate"),

        ["destroying a component"] = (w =>
        {
            var a = Add("A");
            w.Step();
            Mark();
            // Requested between frames: the component gets no further steps, not even FixedUpdate,
            // while OnDisable and OnDestroy come during the next frame.
            GameObject.Destroy(a);
            w.Step();
        }, "| A.OnDisable A.OnDestroy"),

        ["quit: OnApplicationQuit on every component before any destruction"] = (w =>
        {
            var a = Add("A");
            // B never wakes, so it gets neither OnApplicationQuit nor OnDestroy.
            var b = Add("B", active: false);
            a.RecordSteps = false;
            w.Step();
            Mark();
            w.Host.Quit();
            // A second Quit must add no calls, and neither must the frame after it.
            w.Host.Quit();
            w.Step();
        }, "| A.OnApplicationQuit A.OnDisable A.OnDestroy"),

        ["dispose: the world ends through the quit, once"] = (w =>
        {
            var a = Add("A");
            a.RecordSteps = false;
            w.Step();
            Mark();
            w.Host.Dispose();
            w.Host.Dispose();
            Assert.Empty(w.Host.Roots);
        }, "| A.OnApplicationQuit A.OnDisable A.OnDestroy"),

        ["dispose after quit: nothing runs again"] = (w =>
        {
            Add("A").RecordSteps = false;
            w.Step();
            w.Host.Quit();
            // With a mark on each side of Dispose, the expected "| |" means that nothing was
            // recorded in between.
            Mark();
            w.Host.Dispose();
            Mark();
        }, "| |"),

        ["quit: an object created while the world is destroyed goes too"] = (w =>
        {
            var a = Add("A");
            a.RecordSteps = false;
            // N appears after the quit calls have gone out, so it gets no OnApplicationQuit, but
            // it still wakes and is then destroyed, leaving no roots behind.
            a.During = (self, what) => { if (what == "OnDestroy") new GameObject("N").AddComponent<Recorder>().RecordSteps = false; };
            w.Step();
            Mark();
            w.Host.Quit();
            Assert.Empty(w.Host.Roots);
        }, "| A.OnApplicationQuit A.OnDisable A.OnDestroy N.Awake N.OnEnable N.OnDisable N.OnDestroy"),

        ["created inside Update starts next frame"] = (w =>
        {
            var a = Add("A");
            a.RecordSteps = false;
            // N is created inside A's Start and wakes there, so its Awake and OnEnable follow
            // A.Start directly, while its own Start comes later.
            a.During = (self, what) => { if (what == "Start") { var n = new GameObject("N").AddComponent<Recorder>(); n.RecordSteps = false; } };
            w.Step();
            w.Step();
        }, "A.Awake A.OnEnable A.Start N.Awake N.OnEnable N.Start"),

        ["focus and pause reach active components"] = (w =>
        {
            Add("A").RecordSteps = false;
            // Inactive, so neither the focus nor the pause call reaches it.
            Add("B", active: false);
            w.Host.SetFocus(false);
            w.Host.SetPause(true);
        }, "A.Awake A.OnEnable A.OnApplicationFocus(False) A.OnApplicationPause(True)"),
    };

    /// <summary>
    /// Puts the bar in the same list as the calls, so its position shows what happened before and
    /// after it.
    /// </summary>
    private static void Mark() => Recorder.Events.Add("|");

    public static IEnumerable<object[]> ScenarioNames => Scenarios.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void Lifecycle_runs_in_a_real_engines_order(string scenario)
    {
        using var w = new TestWorld();
        var (act, expected) = Scenarios[scenario];
        act(w);
        // The whole list is joined, so a scenario without a leading mark also has to account for
        // the calls made while it was setting up.
        var actual = string.Join(" ", Recorder.Events);
        // Only the part after the first mark is compared when the scenario marks a starting point.
        if (expected.StartsWith("| ", StringComparison.Ordinal) || expected.Contains(" | "))
        {
            Assert.Equal(expected, TrimBeforeFirstMark(actual, expected));
        }
        else
        {
            // Expected strings without a mark between calls are compared after any marks are
            // stripped from the actual list.
            Assert.Equal(expected, actual.Replace("| ", "").Replace(" |", ""));
        }
    }

    /// <summary>
    /// Drops the setup calls only if the expected string opens with a mark: "A.Awake A.OnEnable |
    /// A.OnDisable" becomes "| A.OnDisable". With a mark only in the middle, the setup is part of
    /// the expectation and the list stays whole.
    /// </summary>
    private static string TrimBeforeFirstMark(string actual, string expected)
    {
        if (expected.StartsWith("| ", StringComparison.Ordinal)) return actual[actual.IndexOf('|')..];
        return actual;
    }

    [Fact]
    public void A_throwing_Update_is_logged_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        var bad = new GameObject("Bad").AddComponent<Thrower>();
        // Created after the throwing component and so updated after it; its two Update calls show
        // that each frame went on past the exception.
        var after = Add("After");
        after.RecordSteps = true;
        w.Step(2);
        Assert.Equal(1, w.Log.Count(LogLevel.Exception));   // the second frame's same error is only counted
        Assert.True(w.Log.Contains("boom in Update", LogLevel.Exception));
        Assert.Equal(2, Recorder.Events.Count(e => e == "After.Update"));
    }

    [Fact]
    public void Steps_only_reach_types_that_override_them_and_fixed_steps_follow_scaled_time()
    {
        using var w = new TestWorld();
        var counter = new GameObject("C").AddComponent<FixedCounter>();
        w.Step(); // the first frame counts one nominal frame, 1/60 s: no fixed step yet
        Assert.Equal(0, counter.Fixed);
        w.Step(1, 0.05); // 0.0667 s of game time: three in all
        Assert.Equal(3, counter.Fixed);
        Time.timeScale = 0;
        // At scale 0 the five frames add no fixed steps, but Update still runs: 1 + 1 + 5 = 7.
        // Unscaled time goes on to 0.02 + 0.05 + 5 * 0.02 = 0.17 s.
        w.Step(5);
        Assert.Equal(3, counter.Fixed);
        Assert.Equal(7, counter.Updates);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal((float)(0.07 + 5 * 0.02), Time.unscaledTime, 4);
        Assert.Equal(7, Time.frameCount);
    }

    [Fact]
    public void Destroyed_objects_leave_the_hierarchy_and_their_children_go_with_them()
    {
        using var w = new TestWorld();
        var parent = Add("P");
        var child = Add("C");
        child.transform.SetParent(parent.transform);
        // Takes effect within the call, so the asserts need no frame in between.
        GameObject.DestroyImmediate(parent.gameObject);
        Assert.True(parent.gameObject.IsDestroyed);
        Assert.True(child.gameObject.IsDestroyed);
        Assert.DoesNotContain(parent.gameObject, w.Host.Roots);
        // The whole subtree is disabled before any of it is destroyed, parent first in both
        // passes.
        Assert.Equal("P.Awake P.OnEnable C.Awake C.OnEnable P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy", string.Join(" ", Recorder.Events));
    }

    [Fact]
    public void A_delayed_destruction_waits_for_scaled_game_time_and_skips_an_object_destroyed_before()
    {
        using var w = new TestWorld();
        var a = Add("A");
        var b = Add("B");
        var c = Add("C");
        a.RecordSteps = b.RecordSteps = c.RecordSteps = false;
        w.Step();
        Recorder.Events.Clear();
        // Game time is 1/60 s here, so A falls due at about 2.017 s and B at about 1.017 s.
        GameObject.Destroy(a.gameObject, 2f);
        GameObject.Destroy(b.gameObject, 1f);
        GameObject.Destroy(c.gameObject, 0f); // no delay: the end of this frame
        GameObject.Destroy(b.gameObject);     // before its time: the delayed entry drops out
        w.Step();
        // C comes before B because the immediate requests were made in that order; B's earlier
        // delayed request does not move it forward.
        Assert.Equal("C.OnDisable C.OnDestroy B.OnDisable B.OnDestroy", string.Join(" ", Recorder.Events));
        Assert.False(a.gameObject.IsDestroyed);

        Time.timeScale = 0.5f;
        w.Step(190);                          // 3.8 s of clock, 1.9 s of game time: A is due at 2.02
        Assert.False(a.gameObject.IsDestroyed);
        // Ten more frames at half scale add 0.1 s, taking game time from about 1.937 to 2.037 s,
        // past A's due time.
        w.Step(10);
        Assert.True(a.gameObject.IsDestroyed);
        // Covers B's entry as well as A's: both must have left the list.
        Assert.Equal(0, w.Host.DelayedDestroys.Count);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_disposed_engine_refuses_frames_and_scene_loads()
    {
        using var w = new TestWorld();
        w.WriteScene("Empty", """{ "objects": [] }""");
        w.Host.Dispose();
        Assert.Throws<ObjectDisposedException>(() => w.Host.Frame());
        // The scene file exists, so the exception comes from the disposed host and not from a
        // missing scene.
        Assert.Throws<ObjectDisposedException>(() => w.Host.LoadFirstScene("Empty"));
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in Update");
    }

    private sealed class FixedCounter : MonoBehaviour
    {
        public int Fixed, Updates;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Updates++;
    }
}

[Collection("Engine")]
public sealed class WindowFocusTests
{
    [Fact]
    public void A_window_losing_focus_or_minimised_reaches_the_components_once_per_change()
    {
        // Kept in a variable because the test feeds window states through it after the world has
        // been built.
        var window = new HeadlessBackend();
        using var w = new TestWorld(backend: window);
        new GameObject("A").AddComponent<Recorder>();
        // Drops the Awake and OnEnable recorded when the component was added.
        Recorder.Events.Clear();

        // Focus belongs to the window: synthetic input in between does not change it.
        window.QueueInput(new InputSnapshot { Focused = false }, new InputSnapshot { Focused = false, Minimized = true },
                          new InputSnapshot { Focused = false, Minimized = true }, new InputSnapshot());
        Input.Inject(InputSnapshot.Mouse(10, 10, 0));
        // Enough frames for the four queued window states and the injected input. The third state
        // repeats the second and must add no call; the last one restores both, with focus reported
        // before pause.
        w.Step(5);

        Assert.Equal(new[]
        {
            "A.OnApplicationFocus(False)", "A.OnApplicationPause(True)",
            "A.OnApplicationFocus(True)", "A.OnApplicationPause(False)",
        }, Recorder.Events.Where(e => e.Contains("Application")));
    }
}
