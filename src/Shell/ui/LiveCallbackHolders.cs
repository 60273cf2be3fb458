/// <summary>
/// The live instances of one component class whose instances each hold a script callback. The teardown's
/// release step lets go of the callback of every instance live then; an instance lists itself when it wakes
/// and leaves the list when it is destroyed. Any thread may add and remove.
/// </summary>
internal sealed class LiveCallbackHolders<T> where T : class
{
    readonly List<T> _live = new();
    readonly Action<T> _release;

    public LiveCallbackHolders(Action<T> release)
    {
        _release = release;
        ClientTeardown.RegisterCallbackRelease(ReleaseAll);
    }

    public void Add(T item)
    {
        lock (_live) _live.Add(item);
    }

    public void Remove(T item)
    {
        lock (_live) _live.Remove(item);
    }

    void ReleaseAll()
    {
        T[] all;
        lock (_live) all = _live.ToArray();
        foreach (var item in all) _release(item);
    }
}
