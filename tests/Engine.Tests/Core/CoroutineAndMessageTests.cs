/*
 * Tests the ways work is deferred or routed by name: coroutines, Invoke, messages sent from other
 * threads, posted actions and the debug log. The nested Script component records what reached it
 * and in which frame. Each test builds a TestWorld, advances it with Step(frames, seconds per
 * frame) and compares the record with times worked out by hand. The first frame counts as 1/60 s
 * whatever span is passed, which shifts every due time calculated here.
 */
using System.Collections;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class CoroutineAndMessageTests
{
    private sealed class Script : MonoBehaviour
    {
        public readonly List<string> Log = new();
        public int Ticks;
        public int ReceivedOnThread = -1;
        public string? Received;

        /// <summary>
        /// Private on purpose of the tests: Tick and OnAnswer are reached only through their names
        /// as strings, so renaming either breaks the calls without a compile error.
        /// </summary>
        private void Tick() => Ticks++;
        private void OnAnswer(string text) { Received = text; ReceivedOnThread = Environment.CurrentManagedThreadId; }
        public void Ping() => Log.Add("ping");
        /// <summary>
        /// Runs every frame and writes to the same list as the coroutines, so the order of the two
        /// can be compared; tests that count other entries must filter these out.
        /// </summary>
        protected internal override void LateUpdate() => Log.Add($"late@{Time.frameCount}");

        public IEnumerator Waits()
        {
            Log.Add($"begin@{Time.frameCount}");
            yield return null;
            Log.Add($"next@{Time.frameCount}");
            yield return new WaitForSeconds(0.1f);                  // scaled: 0.2 s of real time at scale 0.5
            Log.Add($"scaled@{Time.frameCount}");
            yield return new WaitForSecondsRealtime(0.1f);
            Log.Add($"real@{Time.frameCount}");
            yield return new WaitForEndOfFrame();
            Log.Add($"end@{Time.frameCount}");
            // Yielding the enumerator itself and yielding StartCoroutine both run Inner at once
            // and resume one frame later: 7 to 8 here, 8 to 9 below.
            yield return Inner();
            Log.Add($"after-inner@{Time.frameCount}");
            yield return StartCoroutine(Inner());
            Log.Add($"done@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner@{Time.frameCount}");
            yield return null;
        }

        public IEnumerator Forever()
        {
            while (true) { Log.Add("loop"); yield return null; }
        }
    }

    [Fact]
    public void Coroutines_follow_the_clock_and_their_waits()
    {
        using var w = new TestWorld();
        var s = new GameObject("S").AddComponent<Script>();
        Time.timeScale = 0.5f;
        s.StartCoroutine(s.Waits());                               // runs to its first yield now
        for (int i = 0; i < 30; i++) w.Step(1, 0.05);

        var trace = s.Log.Where(e => !e.StartsWith("late", StringComparison.Ordinal)).ToList();
        // frame 1: next; the nested one runs at once; 0.1 s scaled = 0.2 s real at 0.05 s per frame: frame 5; 0.1 s real: frame 7
        Assert.Equal(new[] { "begin@0", "next@1", "scaled@5", "real@7", "end@7", "inner@7", "after-inner@8", "inner@8", "done@9" }, trace);
        // Both entries carry frame 7, so frame numbers can't tell them apart; their positions in
        // the list can.
        int lateIndex = s.Log.IndexOf("late@7"), endIndex = s.Log.IndexOf("end@7");
        Assert.True(lateIndex < endIndex, "WaitForEndOfFrame resumes after LateUpdate");
    }

    [Fact]
    public void Stopping_and_deactivating_end_coroutines_and_an_exception_ends_only_its_own()
    {
        using var w = new TestWorld();
        var s = new GameObject("S").AddComponent<Script>();
        var co = s.StartCoroutine(s.Forever());
        w.Step(2);
        s.StopCoroutine(co);
        w.Step(2);
        // One "loop" from StartCoroutine, which runs to the first yield, plus one for each of two
        // frames; the two frames after the stop add none.
        Assert.Equal(3, s.Log.Count(e => e == "loop"));
        Assert.True(co.IsDone);

        s.StartCoroutine(s.Forever());
        s.StartCoroutine(Throwing());
        w.Step();
        s.gameObject.SetActive(false);
        w.Step(2);
        // The earlier 3, one at the new start and one in the single frame before deactivation make
        // 5; the last two frames add nothing.
        Assert.Equal(5, s.Log.Count(e => e == "loop"));
        Assert.True(w.Log.Contains("coroutine failed", LogLevel.Exception));

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("coroutine failed");
        }
    }

    [Fact]
    public void Invoke_and_InvokeRepeating_call_by_name_on_scaled_time()
    {
        using var w = new TestWorld();
        var s = new GameObject("S").AddComponent<Script>();
        s.InvokeRepeating("Tick", 0.1f, 0.25f);
        s.Invoke("Ping", 0.3f);
        Assert.True(s.IsInvoking("Tick"));
        w.Step(6, 0.02);                                            // 1/60 + 0.10 s: the first tick
        Assert.Equal(1, s.Ticks);
        w.Step(2, 0.25);                                            // 0.62 s: ticks at 0.35 and 0.60, the ping
        Assert.Equal(3, s.Ticks);
        Assert.Equal(1, s.Log.Count(e => e == "ping"));
        Time.timeScale = 0;
        // At scale 0 game time stands still, so the tick due at 0.85 s stays pending through ten
        // frames.
        w.Step(10, 0.1);
        Assert.Equal(3, s.Ticks);
        Time.timeScale = 1;
        s.CancelInvoke("Tick");
        Assert.False(s.IsInvoking("Tick"));
        // The 1 s frame is capped at 1/3 s, taking game time from about 0.62 to 0.95 s. That
        // passes 0.85 s, so an uncancelled Tick would have raised the count to 4.
        w.Step(1, 1);
        Assert.Equal(3, s.Ticks);

        s.Invoke("NoSuchMethod", 0);
        // No frame is stepped first: with a delay of 0 the failed lookup is logged by the time
        // Invoke returns.
        Assert.True(w.Log.Contains("Script.NoSuchMethod couldn't be called", LogLevel.Error));
    }

    [Fact]
    public void Messages_from_another_thread_are_delivered_on_the_main_thread_in_the_dispatch_step()
    {
        using var w = new TestWorld();
        var s = new GameObject("Bridge").AddComponent<Script>();
        int main = Environment.CurrentManagedThreadId;
        bool senderWasMain = true;
        var sender = new Thread(() =>
        {
            senderWasMain = MainThread.IsMainThread;
            Messaging.SendMessage("Bridge", "OnAnswer", "{\"code\":0}");
            Messaging.SendMessage("Nobody", "OnAnswer", "x");
        });
        sender.Start();
        sender.Join();
        Assert.False(senderWasMain);
        // The sender has finished, yet nothing has arrived: SendMessage from another thread only
        // queues, and the next frame delivers. The missing receiver "Nobody" is likewise checked
        // only after that frame.
        Assert.Null(s.Received);
        w.Step();
        Assert.Equal("{\"code\":0}", s.Received);
        Assert.Equal(main, s.ReceivedOnThread);
        Assert.True(w.Log.Contains("no object named \"Nobody\"", LogLevel.Warning));

        // Unlike Messaging.SendMessage above, this call reaches its receiver directly, so no Step
        // is needed before the asserts.
        s.gameObject.SendMessage("Ping");                           // no parameter, public
        s.gameObject.SendMessage("Missing", "x");
        Assert.Contains("ping", s.Log);
        Assert.True(w.Log.Contains("SendMessage Missing has no receiver!", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_posted_action_is_logged_and_the_rest_still_run()
    {
        using var w = new TestWorld();
        int ran = 0;
        MainThread.Post(() => throw new InvalidOperationException("posted failure"));
        // Posted second so that it can run only if the queue carries on after the first action
        // throws.
        MainThread.Post(() => ran++);
        w.Step();
        Assert.Equal(1, ran);
        Assert.True(w.Log.Contains("posted failure", LogLevel.Exception));
    }

    [Fact]
    public void The_debug_log_captures_from_every_thread_and_writes_the_file()
    {
        using var w = new TestWorld();
        var file = Path.Combine(w.Root, "logs", "run.log");
        Debug.OpenFile(file);
        Parallel.For(0, 200, i => Debug.Log($"line {i}"));
        // Parallel.For returns after all 200 iterations have ended, so this warning must be the
        // last of the 201 lines.
        Debug.LogWarning("careful");
        // The file has to be closed before it is read back, so that every line is on disk.
        Debug.CloseFile();
        Assert.Equal(200, w.Log.Entries.Count(e => e.Level == LogLevel.Log && e.Message.StartsWith("line ", StringComparison.Ordinal)));
        var lines = File.ReadAllLines(file);
        Assert.Equal(201, lines.Length);
        Assert.EndsWith("[Warning] careful", lines[^1]);
    }
}
