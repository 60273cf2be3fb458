namespace Widgets.CanvasUI;

/// <summary>Finds the handler of an event up the parent chain and calls it.</summary>
public static class CanvasEvents
{
    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled <typeparamref name="T"/>.</summary>
    public static GameObject? GetHandler<T>(GameObject? start) where T : class, ICanvasEventHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is not Behaviour { Enabled: false } && !comps[i].IsDestroyed) return true;
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled handler of <paramref name="go"/>; a handler's error is logged.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, ICanvasEventHandler
    {
        if (go == null || !go.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in go.GetComponents<T>())
        {
            if (c is Behaviour { Enabled: false }) continue;
            any = true;
            try { call(c); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler up from <paramref name="start"/>; returns the object that took it.</summary>
    public static GameObject? ExecuteUp<T>(GameObject? start, Action<T> call) where T : class, ICanvasEventHandler
    {
        var target = GetHandler<T>(start);
        Execute(target, call);
        return target;
    }
}
