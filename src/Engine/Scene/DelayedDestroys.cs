namespace Engine;

/// <summary>
/// Objects whose destruction is due at a later game time. The end-of-frame destroy pass asks for the ones
/// that are due; an object destroyed before its time simply drops out.
/// </summary>
internal sealed class DelayedDestroys
{
    private readonly List<(GameObject Target, double Due)> _entries = new();

    public int Count => _entries.Count;

    public void Add(GameObject obj, float seconds) => _entries.Add((obj, Time.timeAsDouble + Time.Seconds(seconds)));

    /// <summary>Requests the destruction of every object whose time has come (scaled game time).</summary>
    public void RequestDue(EngineHost host)
    {
        if (_entries.Count == 0) return;
        double now = Time.timeAsDouble;
        // In the order they were asked for; the ones not yet due keep their places.
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Target.Dead) continue;
            if (entry.Due > now) { _entries[kept++] = entry; continue; }
            host.RequestDestroy(entry.Target);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    public void Clear() => _entries.Clear();
}
