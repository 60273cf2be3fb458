namespace Engine;

/// <summary>
/// The rig runtime's motion queue, on scaled time: starting a motion ends the ones already running (each
/// after its fade-out time); a motion that does not loop ends after its duration. Applying sets the running
/// motions' parameters, the newest last.
/// </summary>
public sealed class RigMotionQueue
{
    private sealed class Entry
    {
        public required RigMotion Motion;
        public double Start;
        public double End = double.PositiveInfinity;
    }

    private readonly List<Entry> _entries = new();

    /// <summary>Starts <paramref name="motion"/> now. An ended motion leaves the queue either way (<paramref name="autoDelete"/> concerns the motion object, which callers keep and reuse).</summary>
    public void StartMotion(RigMotion motion, bool autoDelete = false)
    {
        ArgumentNullException.ThrowIfNull(motion);
        double now = Time.timeAsDouble;
        foreach (var e in _entries)
            e.End = Math.Min(e.End, now + e.Motion.FadeOutMs / 1000.0);
        var entry = new Entry { Motion = motion, Start = now };
        if (!motion.Loop) entry.End = now + motion.Duration;
        _entries.Add(entry);
    }

    /// <summary>Drops the motions that ended and applies the others to <paramref name="model"/>.</summary>
    public void UpdateParam(RigModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        double now = Time.timeAsDouble;
        // One pass, in order: the ended ones drop out (no predicate closure over now each frame).
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (now >= e.End) continue;
            _entries[kept++] = e;
            e.Motion.Apply(model, (float)(now - e.Start));
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    /// <summary>True when no motion is running.</summary>
    public bool IsFinished() => _entries.Count == 0;

    /// <summary>True while <paramref name="motion"/> is on the queue.</summary>
    public bool IsRunning(RigMotion motion) => _entries.Exists(e => e.Motion == motion);
}
