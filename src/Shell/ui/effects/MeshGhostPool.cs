using Engine;

/// <summary>
/// Free after-image ghost objects by key, oldest first, one pool per process. The after-image qualifies each
/// key by the effect that made the ghost (see <see cref="MeshGhost"/>), so two effects over same-named meshes
/// never share ghosts. Main thread only.
/// </summary>
public sealed class MeshGhostPool
{
    private static MeshGhostPool? _instance;

    internal readonly Dictionary<string, List<GameObject>> objs = new(StringComparer.Ordinal);

    public static MeshGhostPool Instance => _instance ??= new MeshGhostPool();

    /// <summary>Appends <paramref name="obj"/> to the list of <paramref name="key"/>; an object may be listed more than once.</summary>
    public void Enqueue(string key, GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(obj);
        if (!objs.TryGetValue(key, out var list)) objs[key] = list = new List<GameObject>();
        list.Add(obj);
    }

    /// <summary>Removes and returns the first object listed under <paramref name="key"/>; null when there is none.</summary>
    public GameObject? Dequeue(string key)
    {
        if (!objs.TryGetValue(key, out var list) || list.Count == 0) return null;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>Destroys every object listed under <paramref name="name"/> (each once) and removes the key.</summary>
    public void Clear(string name)
    {
        if (!objs.Remove(name, out var list)) return;
        foreach (var go in list.Distinct()) GameObject.Destroy(go);
        list.Clear();
    }

    /// <summary>Destroys every listed object of every key and empties the pool.</summary>
    public void ClearAll()
    {
        foreach (var key in objs.Keys.ToArray()) Clear(key);
        objs.Clear();
    }

    /// <summary>How many entries <paramref name="key"/> lists (an object listed twice counts twice).</summary>
    public int CountOf(string key) => objs.TryGetValue(key, out var list) ? list.Count : 0;
}
