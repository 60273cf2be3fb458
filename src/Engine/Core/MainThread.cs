using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The queue of work other threads hand to the main thread. The engine drains it once per frame,
/// in the dispatch step; a throwing action is logged and the rest still run.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Number of actions waiting for the next dispatch step.</summary>
    public static int PendingCount => Queue.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Marks the calling thread as the main thread (the engine host does this when it starts).</summary>
    internal static void BindToCurrentThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>
    /// Runs what was queued before the call; actions queued while draining wait for the next frame,
    /// so a handler that posts again cannot stall the frame.
    /// </summary>
    public static void Drain()
    {
        int count = Queue.Count;
        for (int i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        Queue.Clear();
        BindToCurrentThread();
    }
}
