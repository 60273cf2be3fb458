using System.Collections.Concurrent;
using System.Reactive;
using Engine;

namespace Reactive;

/// <summary>
/// Hands a source's notifications, from any thread, to an observer on the main thread: each frame's dispatch
/// step delivers, in order, every notification queued before its drain ran (one queued drain per batch, not
/// one per notification, so a burst of log lines lands in one frame instead of trailing one a frame).
/// Notifications that arrive while a batch is delivered wait for the next drain.
/// </summary>
internal sealed class MainThreadRelay<T> : IObserver<T>, IDisposable
{
    readonly IObserver<T> _observer;
    readonly ConcurrentQueue<Notification<T>> _queue = new();
    int _drainQueued;
    volatile bool _disposed;
    bool _stopped;

    public MainThreadRelay(IObserver<T> observer) => _observer = observer;

    public void OnNext(T value) => Enqueue(Notification.CreateOnNext(value));
    public void OnError(Exception error) => Enqueue(Notification.CreateOnError<T>(error));
    public void OnCompleted() => Enqueue(Notification.CreateOnCompleted<T>());

    public void Dispose() => _disposed = true;

    void Enqueue(Notification<T> notification)
    {
        if (_disposed) return;
        _queue.Enqueue(notification);
        if (Interlocked.Exchange(ref _drainQueued, 1) == 0) MainThread.Post(Drain);
    }

    void Drain()
    {
        // Cleared first: whatever arrives from here on, after the count below, queues the next drain.
        Volatile.Write(ref _drainQueued, 0);
        int count = _queue.Count;
        try
        {
            for (int i = 0; i < count && !_disposed && !_stopped && _queue.TryDequeue(out var n); i++)
            {
                if (n.Kind != NotificationKind.OnNext) _stopped = true;
                n.Accept(_observer);
            }
        }
        finally
        {
            // An observer that threw (the dispatch step logs it) leaves the rest of the batch for the next drain.
            if (!_disposed && !_stopped && !_queue.IsEmpty && Interlocked.Exchange(ref _drainQueued, 1) == 0) MainThread.Post(Drain);
        }
    }
}
