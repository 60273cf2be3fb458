/*
 * Checks that work scheduled from any thread runs on the engine's main thread during a frame, and
 * that frame signals follow the life of their game object. The thread that runs the test acts as
 * the main thread: nothing queued is delivered until Step or StepUntil calls Host.Frame. Engine
 * time is moved by hand, while pool threads and scheduled delays run on real time. The host is
 * static, so it is reset around each test.
 */
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Engine;

namespace Reactive.Tests;

[Collection("Engine")]
public sealed class SchedulingTests : IDisposable
{
    readonly ManualClock _clock = new();
    readonly EngineHost _host;

    public SchedulingTests()
    {
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "reactive-tests");
        _host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = _clock, LoadConfig = false, OpenSettings = false });
    }

    public void Dispose() => EngineHost.Reset();

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(0.02);
            _host.Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, sleeping briefly so that other threads and timers can
    /// progress. The ten-second limit makes work that never arrives a failure instead of a hang.
    /// </summary>
    void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "never happened");
            Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Work_from_a_pool_thread_runs_on_the_main_thread_in_the_dispatch_step()
    {
        bool ran = false, onMain = false;
        using var scheduled = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            MainThreadScheduler.Instance.Schedule(() => { ran = true; onMain = MainThread.IsMainThread; });
            scheduled.Set();
        });
        // Waiting here makes sure the work is already queued, so the check that it has not run is
        // meaningful and a single Step is enough.
        Assert.True(scheduled.Wait(TimeSpan.FromSeconds(10)), "the pool thread never scheduled");
        Assert.False(ran);
        Step();
        Assert.True(ran);
        Assert.True(onMain);
    }

    [Fact]
    public void Cancelled_work_does_not_run_and_delayed_work_waits()
    {
        bool ran = false, delayed = false;
        // Disposed before any frame has run, so the queued action must be dropped.
        MainThreadScheduler.Instance.Schedule(() => ran = true).Dispose();
        var started = DateTime.UtcNow;
        MainThreadScheduler.Instance.Schedule(TimeSpan.FromMilliseconds(50), () => delayed = true);
        Step();
        Assert.False(ran);
        StepUntil(() => delayed);
        // Measures real time. By the engine clock, three steps of 0.02 would already pass 50 ms,
        // after only a few real milliseconds. The bound of 45 tolerates small timer and clock
        // inaccuracies.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(45));
    }

    [Fact]
    public void Delayed_work_whose_handle_was_dropped_still_runs_after_a_collection()
    {
        bool ran = false;
        ScheduleAndDrop(() => ran = true);
        // The first collection finds unreachable objects, the wait lets their finalizers finish,
        // and the second frees what those held. A timer kept alive by nothing but the dropped
        // handle would be gone by now.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        StepUntil(() => ran);
    }

    // In its own method so that nothing on the test's stack keeps the handle (or its timer) alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void ScheduleAndDrop(Action work) => MainThreadScheduler.Instance.Schedule(TimeSpan.FromMilliseconds(100), work);

    [Fact]
    public void ObserveOnMainThread_delivers_pool_results_on_the_main_thread()
    {
        var threads = new List<bool>();
        bool done = false;
        Schedulers.StartOnPool(() => 42).ObserveOnMainThread().Subscribe(_ => threads.Add(MainThread.IsMainThread), () => done = true);
        StepUntil(() => done);
        Assert.Equal([true], threads);
    }

    [Fact]
    public void ObserveOnMainThread_delivers_in_one_frame_and_in_order_everything_queued_before_it()
    {
        var source = new System.Reactive.Subjects.Subject<int>();
        var got = new List<int>();
        bool completed = false;
        using var subscription = source.ObserveOnMainThread().Subscribe(v =>
        {
            got.Add(v);
            // 311 is the last of the 312 values, so -1 is sent while the first frame's batch is
            // still being delivered.
            if (v == 311) source.OnNext(-1);                  // arrives during the delivery: the next frame's
        }, () => completed = true);
        var producer = new Thread(() =>
        {
            for (int i = 0; i < 312; i++) source.OnNext(i);
        });
        producer.Start();
        // Joining the producer guarantees that the whole run is queued before the frame starts.
        producer.Join();

        Step();
        Assert.Equal(Enumerable.Range(0, 312), got);
        // Completion is queued behind the waiting -1, so the next frame has to deliver the value
        // first and then complete.
        source.OnCompleted();
        Step();
        Assert.Equal([.. Enumerable.Range(0, 312), -1], got);
        Assert.True(completed);
    }

    [Fact]
    public void ObserveOnMainThread_delivers_nothing_after_the_subscription_ends()
    {
        var source = new System.Reactive.Subjects.Subject<int>();
        var got = new List<int>();
        var subscription = source.ObserveOnMainThread().Subscribe(got.Add);
        source.OnNext(1);
        // The value 1 is already queued at this point, so ending the subscription must also stop
        // deliveries that are pending.
        subscription.Dispose();
        Step();
        Assert.Empty(got);
    }

    [Fact]
    public void Frame_signals_tick_each_frame_and_complete_on_destroy()
    {
        var go = new GameObject("ticker");
        int updates = 0, lates = 0;
        bool completed = false, destroyed = false;
        go.UpdateAsObservable().Subscribe(_ => updates++, () => completed = true);
        go.LateUpdateAsObservable().Subscribe(_ => lates++);
        go.OnDestroyAsObservable().Subscribe(_ => destroyed = true);
        Step(3);
        Assert.Equal((3, 3), (updates, lates));
        // The separate signals share one trigger component on the object instead of adding one
        // each.
        Assert.Single(go.Components, c => c is ObservableFrameTrigger);
        GameObject.Destroy(go);
        // These further frames must not raise the count of 3, and by their end both completion and
        // the destroy signal must have arrived.
        Step(2);
        Assert.Equal(3, updates);
        Assert.True(completed);
        Assert.True(destroyed);
    }

    [Fact]
    public void Frame_signals_pause_while_the_object_is_inactive()
    {
        var go = new GameObject("paused");
        int updates = 0;
        go.UpdateAsObservable().Subscribe(_ => updates++);
        Step();
        // The two inactive frames add nothing, and the subscription survives them: one tick before
        // plus one after gives 2.
        go.SetActive(false);
        Step(2);
        go.SetActive(true);
        Step();
        Assert.Equal(2, updates);
    }
}
