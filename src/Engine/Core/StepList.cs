/*
 * Keeps the components of one step in a dense array, with each component storing its own index, so
 * adding and removing need no search. The frame loop walks Items up to Count while entries come
 * and go, and calls Compact once the walk is over. StepCache separately finds by reflection which
 * steps a type overrides.
 */
namespace Engine;

/// <summary>
/// The components that take part in one per-frame step, in the order they were enabled. Removal
/// leaves a hole (safe while the step runs) and holes are squeezed out once the frame is over.
/// </summary>
internal sealed class StepList
{
    private readonly StepMask _kind;
    private Component?[] _items = new Component?[64];
    /// <summary>
    /// _count includes the holes, so it is the end of the used range, not the number of components.
    /// </summary>
    private int _count, _holes;

    public StepList(StepMask kind) => _kind = kind;

    public int Count => _count;
    public Component?[] Items => _items;

    /// <summary>
    /// Returns a reference to the component's own field, so assigning to it updates the stored
    /// index; negative means not listed.
    /// </summary>
    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case StepMask.FixedUpdate: return ref c.IdxFixed;
            case StepMask.Update: return ref c.IdxUpdate;
            default: return ref c.IdxLate;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        // Growing replaces the array, so a loop holding the old one would miss later entries.
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = c;
        slot = _count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            // With [A, null, C], C moves from 2 to 1 and its index follows; w never passes r, so
            // no unread entry is overwritten.
            _items[w] = c;
            Slot(c) = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        // Without the reset to -1, a later Add would take the component as already listed and
        // ignore it.
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) Slot(c) = -1;
        Array.Clear(_items, 0, _count);
        _count = _holes = 0;
    }
}

/// <summary>Which per-frame steps a component type overrides, found once per type.</summary>
internal static class StepCache
{
    private static readonly Dictionary<Type, StepMask> Cache = new();
    private static readonly object Gate = new();

    public static StepMask Get(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = StepMask.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= StepMask.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) mask |= StepMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= StepMask.LateUpdate;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // An override in an intermediate base class counts; a method hidden with "new" does not,
        // as its base definition is not Component's.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
