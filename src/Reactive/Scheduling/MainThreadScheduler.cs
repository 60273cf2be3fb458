using System.Reactive.Concurrency;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Engine;

namespace Reactive;

/// <summary>
/// Runs work on the engine's main thread through its dispatch queue (<see cref="MainThread.Post"/>), so
/// the work runs in the frame's dispatch step. Delayed work waits on a timer, then is queued.
/// </summary>
public sealed class MainThreadScheduler : LocalScheduler
{
    public static MainThreadScheduler Instance { get; } = new();

    MainThreadScheduler() { }

    public override IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var work = new SingleAssignmentDisposable();
        var cancel = new BooleanDisposable();
        void Run()
        {
            if (cancel.IsDisposed) return;
            work.Disposable = action(this, state);
        }

        var due = Scheduler.Normalize(dueTime);
        if (due == TimeSpan.Zero)
        {
            MainThread.Post(Run);
            return new CompositeDisposable(cancel, work);
        }
        // Rx's default scheduler keeps its pending timers referenced: a bare timer whose handle the caller
        // dropped could be collected before it fires, and the work would never run.
        var timer = DefaultScheduler.Instance.Schedule(due, () => MainThread.Post(Run));
        return new CompositeDisposable(cancel, work, timer);
    }
}

/// <summary>The schedulers the SDKs use by name.</summary>
public static class Schedulers
{
    public static IScheduler MainThread => MainThreadScheduler.Instance;
    public static IScheduler ThreadPool => ThreadPoolScheduler.Instance;

    /// <summary>
    /// Delivers values, errors and completion on the main thread, in order: each frame delivers everything
    /// that arrived before its dispatch step drained (see <see cref="MainThreadRelay{T}"/>).
    /// </summary>
    public static IObservable<T> ObserveOnMainThread<T>(this IObservable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Observable.Create<T>(observer =>
        {
            var relay = new MainThreadRelay<T>(observer);
            var subscription = source.Subscribe(relay);
            return System.Reactive.Disposables.Disposable.Create(() =>
            {
                relay.Dispose();
                subscription.Dispose();
            });
        });
    }

    /// <summary>Subscribes (runs the subscription's side effects) on the main thread.</summary>
    public static IObservable<T> SubscribeOnMainThread<T>(this IObservable<T> source) => source.SubscribeOn(MainThreadScheduler.Instance);

    /// <summary>A one-shot task on the thread pool that yields its result once.</summary>
    public static IObservable<T> StartOnPool<T>(Func<T> work) => Observable.Start(work, ThreadPoolScheduler.Instance);
}
