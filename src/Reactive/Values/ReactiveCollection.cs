/*
 * Turns the edits of a list into event streams. Collection<T> routes Add, Insert, Remove, the
 * indexer setter and Clear into the protected overrides here, which change the list first and then
 * publish through subjects. Subscribers therefore run inside the mutating call and already see the
 * new contents, with the count sent after the specific event. Nothing is replayed to late
 * subscribers.
 */
using System.Collections.ObjectModel;
using System.Reactive;
using System.Reactive.Subjects;

namespace Reactive;

public readonly record struct CollectionAddEvent<T>(int Index, T Value);
public readonly record struct CollectionRemoveEvent<T>(int Index, T Value);
public readonly record struct CollectionReplaceEvent<T>(int Index, T OldValue, T NewValue);
public readonly record struct CollectionMoveEvent<T>(int OldIndex, int NewIndex, T Value);

/// <summary>A list that notifies additions, removals, replacements, moves, resets and count changes.
/// Meant for one thread (the main thread), like the widgets that show it.</summary>
public class ReactiveCollection<T> : Collection<T>, IDisposable
{
    readonly Subject<CollectionAddEvent<T>> _add = new();
    readonly Subject<CollectionRemoveEvent<T>> _remove = new();
    readonly Subject<CollectionReplaceEvent<T>> _replace = new();
    readonly Subject<CollectionMoveEvent<T>> _move = new();
    readonly Subject<Unit> _reset = new();
    readonly Subject<int> _count = new();

    public ReactiveCollection() { }
    /// <summary>
    /// Collection&lt;T&gt; wraps the list it is given, so ToList makes a copy that edits to the
    /// source can't bypass.
    /// </summary>
    public ReactiveCollection(IEnumerable<T> items) : base(items.ToList()) { }

    public IObservable<CollectionAddEvent<T>> ObserveAdd() => _add;
    public IObservable<CollectionRemoveEvent<T>> ObserveRemove() => _remove;
    public IObservable<CollectionReplaceEvent<T>> ObserveReplace() => _replace;
    public IObservable<CollectionMoveEvent<T>> ObserveMove() => _move;
    public IObservable<Unit> ObserveReset() => _reset;
    public IObservable<int> ObserveCountChanged() => _count;

    protected override void InsertItem(int index, T item)
    {
        base.InsertItem(index, item);
        _add.OnNext(new(index, item));
        _count.OnNext(Count);
    }

    protected override void RemoveItem(int index)
    {
        // Read before removal, as the event carries the item; a bad index throws here, before
        // anything changes.
        var old = this[index];
        base.RemoveItem(index);
        _remove.OnNext(new(index, old));
        _count.OnNext(Count);
    }

    protected override void SetItem(int index, T item)
    {
        var old = this[index];
        base.SetItem(index, item);
        _replace.OnNext(new(index, old, item));
    }

    protected override void ClearItems()
    {
        // Clearing an empty list still sends a reset, but no count.
        int before = Count;
        base.ClearItems();
        _reset.OnNext(Unit.Default);
        if (before != 0) _count.OnNext(0);
    }

    /// <summary>
    /// Calls the base methods to skip the add, remove and count events. newIndex applies after the
    /// removal: Move(0, 2) on [a, b, c] gives [b, c, a].
    /// </summary>
    public void Move(int oldIndex, int newIndex)
    {
        var item = this[oldIndex];
        base.RemoveItem(oldIndex);
        base.InsertItem(newIndex, item);
        _move.OnNext(new(oldIndex, newIndex, item));
    }

    /// <summary>
    /// Ends the streams only; the items stay, and later edits notify nobody.
    /// </summary>
    public void Dispose()
    {
        _add.OnCompleted(); _remove.OnCompleted(); _replace.OnCompleted();
        _move.OnCompleted(); _reset.OnCompleted(); _count.OnCompleted();
    }
}
