namespace Engine;

/// <summary>The desktop "java.util.HashMap": put, get, size, containsKey, remove, clear, isEmpty. Null keys
/// and values are allowed, as in Java. Thread-safe for plug-ins that read it on their own threads.</summary>
public sealed class JavaHashMap : DesktopJavaPlugin
{
    private readonly record struct Key(object? Value);

    private readonly Dictionary<Key, object?> _map = new();

    internal JavaHashMap(object?[] args)
    {
        // new HashMap(), new HashMap(initialCapacity) or new HashMap(otherMap)
        if (args.Length == 1 && args[0] is AndroidJavaObject { DesktopInstance: JavaHashMap other })
            foreach (var kv in other.Entries) _map[new Key(kv.Key)] = kv.Value;
        else if (args.Length > 1 || (args.Length == 1 && args[0] is not (int or long or null)))
            throw UnknownMethod("<init>");
    }

    /// <summary>A copy of the entries (what a plug-in receiving the map reads).</summary>
    public IReadOnlyList<KeyValuePair<object?, object?>> Entries
    {
        get { lock (_map) return _map.Select(kv => new KeyValuePair<object?, object?>(kv.Key.Value, kv.Value)).ToList(); }
    }

    public override object? OnCall(string method, object?[] args)
    {
        lock (_map)
        {
            switch (method, args.Length)
            {
                case ("put", 2):
                {
                    _map.TryGetValue(new Key(args[0]), out var previous);
                    _map[new Key(args[0])] = args[1];
                    return previous;
                }
                case ("get", 1): return _map.TryGetValue(new Key(args[0]), out var v) ? v : null;
                case ("containsKey", 1): return _map.ContainsKey(new Key(args[0]));
                case ("containsValue", 1): return _map.ContainsValue(args[0]);
                case ("remove", 1): return _map.Remove(new Key(args[0]), out var removed) ? removed : null;
                case ("size", 0): return _map.Count;
                case ("isEmpty", 0): return _map.Count == 0;
                case ("clear", 0): _map.Clear(); return null;
                default: throw UnknownMethod(method);
            }
        }
    }
}
