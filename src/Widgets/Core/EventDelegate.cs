using System.Reflection;

/// <summary>
/// One entry of a toolkit event list: a target component and a method name, or a closure.
/// The method takes no parameter, or one that receives the object that sent the event (the button clicked,
/// the tweener that finished). Lists never hold the same entry twice; one-shot entries are removed after
/// they run.
/// </summary>
public sealed class EventDelegate : Engine.ISceneMethodTarget
{
    public delegate void Callback();

    Component? _target;
    string? _methodName;
    Callback? _callback;
    MethodInfo? _cached;
    public bool oneShot;

    public EventDelegate() { }
    public EventDelegate(Callback call) { _callback = call; }
    public EventDelegate(Component target, string methodName) { _target = target; _methodName = methodName; }

    public Component? target { get => _target; set { _target = value; _cached = null; _callback = null; } }
    public string? methodName { get => _methodName; set { _methodName = value; _cached = null; _callback = null; } }

    /// <summary>Forgets the entry and lets go of the script function behind its closure (the teardown; not for scripts).</summary>
    [LuaBinding.LuaHidden]
    public void Release()
    {
        var cb = _callback;
        Clear();
        Widgets.ScriptCallbacks.Release(cb);
    }

    /// <summary>The closure this entry runs, if it is one (the teardown; not for scripts).</summary>
    [LuaBinding.LuaHidden]
    public Callback? closure => _callback;

    public bool isValid => _callback != null || (_target != null && !string.IsNullOrEmpty(_methodName));

    /// <summary>Forgets the target, the method and the closure.</summary>
    public void Clear()
    {
        _target = null;
        _methodName = null;
        _callback = null;
        _cached = null;
    }

    /// <summary>Runs the entry with no sender; false when it has nothing to run.</summary>
    public bool Execute() => Execute((GameObject?)null);

    /// <summary>Runs the entry; a method with one parameter receives <paramref name="sender"/>. False when it has nothing to run.</summary>
    public bool Execute(GameObject? sender)
    {
        if (_callback != null)
        {
            _callback();
            return true;
        }
        if (_target == null || string.IsNullOrEmpty(_methodName)) return false;
        _cached ??= FindMethod(_target.GetType(), _methodName);
        if (_cached == null)
        {
            Debug.LogError("EventDelegate: no method " + _methodName + " on " + _target.GetType().Name);
            return false;
        }
        try { _cached.Invoke(_target, _cached.GetParameters().Length == 0 ? null : new object?[] { sender }); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    /// <summary>The instance method <paramref name="name"/> with no parameter or with one that takes the sending object; the first when both exist.</summary>
    static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.GetMethod(name, Flags, Type.EmptyTypes)
            ?? type.GetMethods(Flags).FirstOrDefault(m => m.Name == name && m.GetParameters() is [{ } p] && p.ParameterType.IsAssignableFrom(typeof(GameObject)));
    }

    string? Engine.ISceneMethodTarget.SceneMethodName => _methodName;

    bool Engine.ISceneMethodTarget.CanCallOn(Component candidate) =>
        !string.IsNullOrEmpty(_methodName) && FindMethod(candidate.GetType(), _methodName) != null;

    public bool SameAs(EventDelegate other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_callback != null || other._callback != null) return Equals(_callback, other._callback);
        return ReferenceEquals(_target, other._target) && _methodName == other._methodName;
    }

    public bool SameAs(Callback call) => _callback != null && _callback.Equals(call);

    public override string ToString() =>
        _callback != null ? "closure" : (_target != null ? _target.GetType().Name + "." + _methodName : "empty");

    // ----- list helpers -----

    /// <summary>Runs every entry in order with no sender; one-shot entries leave the list after they run.</summary>
    public static void Execute(List<EventDelegate>? list) => Execute(list, null);

    /// <summary>Runs every entry in order, passing <paramref name="sender"/> to one-parameter methods; one-shot entries leave the list after they run.</summary>
    public static void Execute(List<EventDelegate>? list, GameObject? sender)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count;)
        {
            var del = list[i];
            if (del == null) { list.RemoveAt(i); continue; }
            del.Execute(sender);
            if (i >= list.Count) break;
            if (!ReferenceEquals(list[i], del)) continue; // the callback edited the list
            if (del.oneShot) { list.RemoveAt(i); continue; }
            i++;
        }
    }

    public static bool IsValid(List<EventDelegate>? list)
    {
        if (list == null) return false;
        foreach (var d in list) if (d != null && d.isValid) return true;
        return false;
    }

    public static EventDelegate Set(List<EventDelegate> list, Callback callback)
    {
        var d = new EventDelegate(callback);
        list.Clear();
        list.Add(d);
        return d;
    }

    public static void Set(List<EventDelegate> list, EventDelegate del)
    {
        list.Clear();
        list.Add(del);
    }

    public static EventDelegate Add(List<EventDelegate> list, Callback callback) => Add(list, callback, false);

    public static EventDelegate Add(List<EventDelegate> list, Callback callback, bool oneShot)
    {
        foreach (var d in list)
            if (d != null && d.SameAs(callback)) return d;
        var del = new EventDelegate(callback) { oneShot = oneShot };
        list.Add(del);
        return del;
    }

    public static void Add(List<EventDelegate> list, EventDelegate ev) => Add(list, ev, ev.oneShot);

    public static void Add(List<EventDelegate> list, EventDelegate ev, bool oneShot)
    {
        foreach (var d in list)
            if (d != null && d.SameAs(ev)) return;
        ev.oneShot = oneShot;
        list.Add(ev);
    }

    public static bool Remove(List<EventDelegate> list, Callback callback)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].SameAs(callback)) { list.RemoveAt(i); return true; }
        return false;
    }

    public static bool Remove(List<EventDelegate> list, EventDelegate ev)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].SameAs(ev)) { list.RemoveAt(i); return true; }
        return false;
    }
}
