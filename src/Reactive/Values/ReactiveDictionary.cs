using System.Reactive.Subjects;

namespace Reactive;

public readonly record struct DictionaryAddEvent<TKey, TValue>(TKey Key, TValue Value);

/// <summary>
/// A dictionary that keeps its keys in insertion order and notifies added keys and count changes. Setting
/// an existing key replaces its value in place (no add, no count change). Meant for one thread at a time:
/// callers that share it across threads hold their own lock around every access.
/// </summary>
public sealed class ReactiveDictionary<TKey, TValue> : IDisposable where TKey : notnull
{
    readonly OrderedDictionary<TKey, TValue> _items = new();
    readonly Subject<DictionaryAddEvent<TKey, TValue>> _add = new();
    readonly Subject<int> _count = new();

    public int Count => _items.Count;
    public IEnumerable<TKey> Keys => _items.Keys;
    /// <summary>The values in the order their keys were first added.</summary>
    public IEnumerable<TValue> Values => _items.Values;

    public IObservable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => _add;
    public IObservable<int> ObserveCountChanged() => _count;

    public TValue this[TKey key]
    {
        get => _items[key];
        set
        {
            if (_items.ContainsKey(key)) { _items[key] = value; return; }
            Add(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        _items.Add(key, value);
        _add.OnNext(new(key, value));
        _count.OnNext(_items.Count);
    }

    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => _items.TryGetValue(key, out value!);

    public bool Remove(TKey key)
    {
        if (!_items.Remove(key)) return false;
        _count.OnNext(_items.Count);
        return true;
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        _count.OnNext(0);
    }

    public void Dispose()
    {
        _add.OnCompleted();
        _count.OnCompleted();
    }
}
