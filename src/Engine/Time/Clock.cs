using System.Diagnostics;

namespace Engine;

/// <summary>Real time in seconds since the clock started; the engine samples it once per frame.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    private double _now;

    public ManualClock(double start = 0) => _now = start;

    public double Now => Volatile.Read(ref _now);

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "time only moves forward");
        Volatile.Write(ref _now, _now + seconds);
    }
}
