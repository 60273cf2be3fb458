using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the current frame, read on the main thread. The engine's input step calls
/// <see cref="BeginFrame"/> once per frame with the back end's snapshot; "Down"/"Up" are the changes
/// against the previous frame. <see cref="Inject"/> queues synthetic snapshots (tests, scripted clicks):
/// each one replaces the back end's snapshot for one frame, in order.
/// </summary>
public static class Input
{
    private static readonly object Gate = new();
    private static readonly Queue<InputSnapshot> Injected = new();
    private static InputSnapshot _current = InputSnapshot.Empty;
    private static InputSnapshot _previous = InputSnapshot.Empty;
    private static Touch[] _touches = Array.Empty<Touch>();

    /// <summary>Mouse position in pixels from the top-left corner of the window.</summary>
    public static Vector2 mousePosition => _current.MousePosition;
    public static Vector2 mouseScrollDelta => _current.ScrollDelta;
    /// <summary>Text typed during the last frame.</summary>
    public static string inputString => _current.Text;
    public static bool mousePresent => true;

    public static int touchCount => _touches.Length;
    public static IReadOnlyList<Touch> touches => _touches;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)_touches.Length
            ? _touches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"only {_touches.Length} touches this frame");

    public static bool GetMouseButton(int button) => _current.IsButtonHeld(button);
    public static bool GetMouseButtonDown(int button) => _current.IsButtonHeld(button) && !_previous.IsButtonHeld(button);
    public static bool GetMouseButtonUp(int button) => !_current.IsButtonHeld(button) && _previous.IsButtonHeld(button);

    public static bool GetKey(KeyCode key) => Held(_current, key);
    public static bool GetKeyDown(KeyCode key) => Held(_current, key) && !Held(_previous, key);
    public static bool GetKeyUp(KeyCode key) => !Held(_current, key) && Held(_previous, key);

    public static bool anyKey => _current.Keys.Count > 0 || _current.MouseButtons != 0;
    public static bool anyKeyDown =>
        (_current.MouseButtons & ~_previous.MouseButtons) != 0 || _current.Keys.Any(k => !_previous.Keys.Contains(k));

    /// <summary>The snapshot in force this frame (after injection).</summary>
    public static InputSnapshot Current => _current;

    /// <summary>Queues a snapshot that stands in for the back end's input of one coming frame. Thread-safe.</summary>
    public static void Inject(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        lock (Gate) Injected.Enqueue(snapshot);
    }

    /// <summary>Snapshots injected and not yet used by a frame.</summary>
    public static int PendingInjections { get { lock (Gate) return Injected.Count; } }

    /// <summary>Starts a frame's input: the oldest injected snapshot if any, else <paramref name="polled"/>.</summary>
    public static void BeginFrame(InputSnapshot polled)
    {
        ArgumentNullException.ThrowIfNull(polled);
        InputSnapshot next;
        lock (Gate) next = Injected.Count > 0 ? Injected.Dequeue() : polled;
        _previous = _current;
        _current = next;
        _touches = TrackTouches(_previous.Touches, next.Touches);
    }

    /// <summary>Forgets all state and queued injections (tests).</summary>
    public static void Reset()
    {
        lock (Gate) Injected.Clear();
        _current = _previous = InputSnapshot.Empty;
        _touches = Array.Empty<Touch>();
    }

    private static bool Held(InputSnapshot s, KeyCode key) => key switch
    {
        KeyCode.Mouse0 => s.IsButtonHeld(0),
        KeyCode.Mouse1 => s.IsButtonHeld(1),
        KeyCode.Mouse2 => s.IsButtonHeld(2),
        _ => s.Keys.Contains(key),
    };

    // A new id begins, a known id moved or stayed, an id that vanished ends (reported for one frame).
    private static Touch[] TrackTouches(IReadOnlyList<TouchPoint> before, IReadOnlyList<TouchPoint> now)
    {
        if (before.Count == 0 && now.Count == 0) return Array.Empty<Touch>();
        var result = new List<Touch>(now.Count + before.Count);
        foreach (var p in now)
        {
            TouchPoint? old = null;
            foreach (var q in before) if (q.Id == p.Id) { old = q; break; }
            if (old is not { } o) result.Add(new Touch(p.Id, p.Position, Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = p.Position - o.Position;
                result.Add(new Touch(p.Id, p.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        foreach (var q in before)
        {
            bool still = false;
            foreach (var p in now) if (p.Id == q.Id) { still = true; break; }
            if (!still) result.Add(new Touch(q.Id, q.Position, Vector2.Zero, TouchPhase.Ended));
        }
        return result.ToArray();
    }
}
