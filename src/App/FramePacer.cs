using System.Diagnostics;

namespace App;

/// <summary>Holds the frame loop to a fixed rate, so real-time rules behave the same with and without a window.</summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _frameSeconds = 1.0 / framesPerSecond;
    private double _next;

    /// <summary>Waits until the next frame is due; after a long stall it starts counting afresh.</summary>
    public void WaitForNextFrame()
    {
        _next += _frameSeconds;
        var now = _watch.Elapsed.TotalSeconds;
        if (_next < now - _frameSeconds) _next = now;
        var wait = _next - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
