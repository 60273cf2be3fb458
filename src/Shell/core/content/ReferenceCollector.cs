using Engine;

/// <summary>One keyed entry of a <see cref="ReferenceCollector"/>, filled in the scene.</summary>
public class ReferenceCollectorData
{
    public string? key;
    public GameObject? gameObject;
}

/// <summary>Orders <see cref="ReferenceCollectorData"/> by the ordinal order of their keys.</summary>
public class ReferenceCollectorDataComparer : IComparer<ReferenceCollectorData>
{
    public int Compare(ReferenceCollectorData? x, ReferenceCollectorData? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return -1;
        if (y == null) return 1;
        return string.CompareOrdinal(x.key, y.key);
    }
}

/// <summary>
/// A keyed table of scene objects for the scripts. The list is authored with the scene; the lookup table is
/// built from it once the scene data is loaded, the first entry of a key winning.
/// </summary>
public class ReferenceCollector : MonoBehaviour
{
    public List<ReferenceCollectorData> data = new();

    private readonly Dictionary<string, GameObject?> dict = new(StringComparer.Ordinal);

    /// <summary>The number of keys.</summary>
    public int Count => dict.Count;

    /// <summary>The object stored under <paramref name="key"/>, or null.</summary>
    public GameObject? Get(string key) => key != null && dict.TryGetValue(key, out var obj) ? obj : null;

    // The list is edited with the scene, not at run time: these do nothing in the client.
    public void Add(string key, GameObject obj) { }
    public void Remove(string key) { }
    public void Clear() { }
    public void Sort() { }

    protected override void OnAfterLoad()
    {
        dict.Clear();
        for (int i = 0; i < data.Count; i++)
        {
            var entry = data[i];
            if (entry?.key == null)
                throw new InvalidOperationException(
                    $"ReferenceCollector on '{name}': data entry {i} has no key");
            dict.TryAdd(entry.key, entry.gameObject);
        }
    }
}
