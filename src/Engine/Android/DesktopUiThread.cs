namespace Engine;

/// <summary>
/// The desktop stand-in of Android's UI thread: one background thread running posted actions in order.
/// An action that throws is logged and the next one runs.
/// </summary>
internal sealed class DesktopUiThread
{
    public static readonly DesktopUiThread Instance = new();

    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private Thread? _thread;
    private int _pending; // queued plus running

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _queue.Enqueue(action);
            _pending++;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Desktop UI thread" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent) throw new InvalidOperationException("the UI thread cannot wait for itself");
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _pending == 0;
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action action;
            lock (_gate)
            {
                while (_queue.Count == 0) Monitor.Wait(_gate);
                action = _queue.Dequeue();
            }
            try { action(); }
            catch (Exception e)
            {
                try { Debug.LogError("Exception in an action run on the UI thread: " + e); }
                catch { /* the log itself failed; the thread must live on */ }
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
