using LuaBinding;

namespace Widgets;

/// <summary>A component that holds script callbacks and releases them exactly once (for the shell's registries, not the scripts).</summary>
[LuaHidden]
public interface IDisposeOnce
{
    /// <summary>True once the callbacks have been released; never cleared again.</summary>
    bool IsReleased { get; }

    /// <summary>Releases the callbacks when not yet released.</summary>
    void ReleaseOnce();
}

/// <summary>
/// The live instances of one class that holds script callbacks. Every script function those
/// instances hold is dropped by <see cref="ClearAll"/> before the Lua environment goes away.
/// Main thread only: no lock. The shell's registries use it; scripts do not see it.
/// </summary>
[LuaHidden]
public sealed class DisposeOnceRegistry<T> where T : class, IDisposeOnce
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public bool Contains(T item) => _items.Contains(item);

    /// <summary>Appends the instance unless it is listed already.</summary>
    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);

    /// <summary>Releases every listed instance in index order, then empties the list.</summary>
    public void ClearAll()
    {
        // A release may touch the registry (a component destroying another): walk a copy, so no
        // instance is skipped when one leaves the list during the walk.
        foreach (var item in _items.ToArray())
            if (!item.IsReleased) item.ReleaseOnce();
        _items.Clear();
    }

    public List<T> Snapshot() => new(_items);
}
