namespace LuaBinding;

/// <summary>
/// Host objects that Lua userdata stand for, by id. An entry lives until the userdata's __gc; the reverse map lets
/// one reference-type object keep one userdata while Lua holds it (so == works in scripts).
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _slots = new object?[64];
    private readonly Stack<int> _free = new();
    private int _next = 1; // id 0 is never used
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _ids.Count;

    public int Add(object o, bool track)
    {
        int id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[id] = o;
        if (track) _ids[o] = id;
        return id;
    }

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public object? Get(int id) => (uint)id < (uint)_slots.Length ? _slots[id] : null;

    public void Remove(int id)
    {
        if ((uint)id >= (uint)_slots.Length || id == 0) return;
        object? o = _slots[id];
        if (o == null) return;
        _slots[id] = null;
        if (_ids.TryGetValue(o, out int current) && current == id) _ids.Remove(o);
        _free.Push(id);
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _free.Clear();
        _ids.Clear();
        _next = 1;
    }
}
