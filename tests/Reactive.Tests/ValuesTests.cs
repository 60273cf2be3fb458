/*
 * Checks the observable value holders: a property, its read-only form fed by a stream, a list and
 * a dictionary. The tests subscribe, make changes and compare what was received, in order. For the
 * two collections, several notification streams write to one log, so the order between streams is
 * checked as well.
 */
namespace Reactive.Tests;

public class ValuesTests
{
    [Fact]
    public void ReactiveProperty_sends_the_current_value_then_changes()
    {
        using var p = new ReactiveProperty<int>(1);
        var got = new List<int>();
        var sub = p.Subscribe(got.Add);
        // Assigning an equal value is silent, while SetValueAndForceNotify sends it again. Hence 1
        // on subscription, 2 on change and 2 when forced.
        p.Value = 1;
        p.Value = 2;
        p.SetValueAndForceNotify(2);
        sub.Dispose();
        p.Value = 3;
        Assert.Equal([1, 2, 2], got);
        Assert.Equal(3, p.Value);
    }

    [Fact]
    public void Disposing_completes_and_late_subscribers_complete_at_once()
    {
        var p = new ReactiveProperty<string>("a");
        bool completed = false, lateCompleted = false;
        p.Subscribe(_ => { }, () => completed = true);
        p.Dispose();
        // Subscribing after disposal must complete immediately and not throw.
        p.Subscribe(_ => { }, () => lateCompleted = true);
        Assert.True(completed);
        Assert.True(lateCompleted);
    }

    [Fact]
    public void ToReadOnlyReactiveProperty_follows_its_source()
    {
        var s = new System.Reactive.Subjects.Subject<int>();
        var p = s.ToReadOnlyReactiveProperty(5);
        // The initial 5 is held until the source sends its first value.
        Assert.Equal(5, p.Value);
        s.OnNext(7);
        Assert.Equal(7, p.Value);
    }

    [Fact]
    public void ReactiveCollection_notifies_each_change()
    {
        using var c = new ReactiveCollection<string>();
        var log = new List<string>();
        c.ObserveAdd().Subscribe(e => log.Add($"add {e.Index} {e.Value}"));
        c.ObserveRemove().Subscribe(e => log.Add($"remove {e.Index} {e.Value}"));
        c.ObserveReplace().Subscribe(e => log.Add($"replace {e.Index} {e.OldValue}>{e.NewValue}"));
        c.ObserveMove().Subscribe(e => log.Add($"move {e.OldIndex}>{e.NewIndex} {e.Value}"));
        c.ObserveReset().Subscribe(_ => log.Add("reset"));
        c.ObserveCountChanged().Subscribe(n => log.Add($"count {n}"));
        c.Add("a");
        c.Add("b");
        // From [a, b], replacing gives [z, b], moving gives [b, z], removing "b" at index 0 gives
        // [z], and Clear empties it. Replace and move leave the size alone, so they send no count.
        c[0] = "z";
        c.Move(0, 1);
        c.Remove("b");
        c.Clear();
        Assert.Equal(["add 0 a", "count 1", "add 1 b", "count 2", "replace 0 a>z", "move 0>1 z", "remove 0 b", "count 1", "reset", "count 0"], log);
    }

    [Fact]
    public void ReactiveDictionary_notifies_added_keys_and_count_changes_and_keeps_insertion_order()
    {
        using var d = new ReactiveDictionary<string, int>();
        var log = new List<string>();
        d.ObserveAdd().Subscribe(e => log.Add($"add {e.Key}={e.Value}"));
        d.ObserveCountChanged().Subscribe(n => log.Add($"count {n}"));
        d["b"] = 1;
        d["a"] = 2;
        d["b"] = 3;                 // replaces in place: no add, no count change
        Assert.False(d.Remove("x"));
        Assert.True(d.Remove("a"));
        // The new key goes to the end, while "b" keeps its first place although its value was
        // overwritten.
        d["c"] = 4;
        Assert.Equal(["b", "c"], d.Keys);
        Assert.Equal([3, 4], d.Values);
        d.Clear();
        // Clearing an empty dictionary changes no count, so "count 0" is logged once.
        d.Clear();
        Assert.Equal(["add b=1", "count 1", "add a=2", "count 2", "count 1", "add c=4", "count 2", "count 0"], log);
    }
}
