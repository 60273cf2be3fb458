using System.Diagnostics;

namespace Engine;

/// <summary>
/// The debug log for errors that a place (a component's step, say) may raise every frame. The first error of a
/// place is written in full; the same message from the same place again is only counted, and the count is
/// written as one line at most once a second; a different message is written in full again. A step that fails
/// 60 times a second thus writes about one short line a second instead of its whole stack each frame.
/// Thread-safe.
/// </summary>
public static class RepeatedErrors
{
    private sealed class Place
    {
        public string Message = "";
        public int Repeats;
        public long LastWrite;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Place> Places = new(StringComparer.Ordinal);

    /// <summary>How long counted repeats wait before their line is written.</summary>
    public static TimeSpan CountInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Reports <paramref name="error"/> raised at <paramref name="place"/>. With <paramref name="withStack"/>
    /// false the full form is the message alone (an expected condition such as a peer's bad frame).
    /// </summary>
    public static void Report(string place, Exception error, bool withStack = true)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(error);
        if (error is System.Reflection.TargetInvocationException { InnerException: { } inner }) error = inner;
        string message = error.Message;
        long now = Stopwatch.GetTimestamp();
        int flushed = 0;
        string? flushedMessage = null;
        bool full;
        lock (Gate)
        {
            if (!Places.TryGetValue(place, out var state)) Places[place] = state = new Place();
            full = state.Message != message || state.LastWrite == 0;
            if (full)
            {
                (flushed, flushedMessage) = (state.Repeats, state.Message);
                state.Message = message;
                state.Repeats = 0;
                state.LastWrite = now;
            }
            else
            {
                state.Repeats++;
                if (Stopwatch.GetElapsedTime(state.LastWrite, now) < CountInterval) return;
                (flushed, flushedMessage) = (state.Repeats, state.Message);
                state.Repeats = 0;
                state.LastWrite = now;
            }
        }
        if (flushed > 0) Debug.LogError($"{place}: the same error {flushed} more time{(flushed == 1 ? "" : "s")}: {FirstLine(flushedMessage!)}");
        if (!full) return;
        if (withStack) Debug.LogException(error);
        else Debug.LogError($"{place}: {message}");
    }

    /// <summary>Forgets every place (a new run of the engine).</summary>
    public static void Reset()
    {
        lock (Gate) Places.Clear();
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
