namespace Engine;

/// <summary>
/// Mouse buttons as the window library reports each change, replayed one change per frame. Polling the held
/// state once a frame loses a click whose press and release both fall between two polls (a fast click, a
/// touchpad tap); recorded changes give it back as a press in one frame and its release in the next, in order.
/// Without recorded changes (no event source) the polled state is used as it is. Thread-safe.
/// </summary>
internal sealed class ButtonReplay
{
    /// <summary>Buttons tracked: 0 left, 1 right, 2 middle.</summary>
    public const int Buttons = 3;

    // Changes waiting per button beyond this are a backlog nobody will see; the oldest pairs go first.
    private const int MaxPending = 8;

    private readonly object _gate = new();
    private readonly Queue<bool>[] _pending = [new(), new(), new()];
    private int _reported;

    /// <summary>A button went down or up (the window library's event, in the order it came).</summary>
    public void Record(int button, bool down)
    {
        if ((uint)button >= Buttons) return;
        lock (_gate)
        {
            var queue = _pending[button];
            bool last = queue.Count > 0 ? LastOf(queue) : (_reported & (1 << button)) != 0;
            if (last == down) return; // a repeat of the state already on its way
            queue.Enqueue(down);
            while (queue.Count > MaxPending) { queue.Dequeue(); queue.Dequeue(); }
        }
    }

    /// <summary>
    /// The buttons to report for this frame (bit i: button i held): each button's next recorded change if it
    /// has one, else the state <paramref name="polled"/> says it is in now.
    /// </summary>
    public int Next(int polled)
    {
        lock (_gate)
        {
            int result = 0;
            for (int b = 0; b < Buttons; b++)
            {
                var queue = _pending[b];
                bool down = queue.Count > 0 ? queue.Dequeue() : (polled & (1 << b)) != 0;
                if (down) result |= 1 << b;
            }
            // Buttons past the tracked ones pass through as polled.
            result |= polled & ~((1 << Buttons) - 1);
            _reported = result;
            return result;
        }
    }

    /// <summary>Forgets every recorded change (the window went away).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            foreach (var q in _pending) q.Clear();
            _reported = 0;
        }
    }

    private static bool LastOf(Queue<bool> queue)
    {
        bool last = false;
        foreach (var v in queue) last = v;
        return last;
    }
}
