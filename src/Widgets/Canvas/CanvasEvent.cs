namespace Widgets.CanvasUI;

/// <summary>
/// What a control calls when it acts: the listeners the scene names by object and method
/// (<see cref="persistentCalls"/>), then those added in code, in the order they were added.
/// </summary>
public class CanvasEvent
{
    public List<EventDelegate> persistentCalls = new();
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Runs every listener; a scene-named method with one parameter receives <paramref name="sender"/>. One that
    /// fails is logged and the others still run.
    /// </summary>
    public void Invoke(GameObject? sender = null)
    {
        foreach (var call in persistentCalls.ToArray())
        {
            try { call.Execute(sender); }
            catch (Exception e) { Debug.LogException(e); }
        }
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// An event with one value (an input field's text, a slider's value): the scene-named methods first, each
/// given the value, then the listeners added in code.
/// </summary>
public class CanvasEvent<T>
{
    public List<CanvasValueCall<T>> persistentCalls = new();
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void Invoke(T value)
    {
        foreach (var call in persistentCalls.ToArray())
        {
            try { call.Execute(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
