namespace Engine;

/// <summary>A named object of the scene: an active flag, a transform in the hierarchy and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool Persistent;
    internal bool DestroyRequested;
    internal bool Dead;
    internal readonly EngineHost Host;

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name) : this(name, EngineHost.Require(), true) { }

    public GameObject() : this("New Game Object") { }

    internal GameObject(string name, EngineHost host, bool register)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Host = host;
        Transform = new Transform(this);
        ActiveInHierarchyFlag = true;
        if (register) host.AddRoot(this);
    }

    public string Name { get; set; }
    public string name { get => Name; set => Name = value; }

    public string Tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>The object's layer (0 to 31), which cameras' culling masks select.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
    }

    public Transform Transform { get; }
    public Transform transform => Transform;

    public bool ActiveSelf => ActiveSelfFlag;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag && !Dead;
    public bool activeSelf => ActiveSelf;
    public bool activeInHierarchy => ActiveInHierarchy;

    /// <summary>True once destroyed or its destruction is pending.</summary>
    public bool IsDestroyed => Dead || DestroyRequested;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Switches the object; objects below it follow in the hierarchy (OnEnable / OnDisable, deferred Awake).</summary>
    public void SetActive(bool value)
    {
        if (Dead || ActiveSelfFlag == value) return;
        ActiveSelfFlag = value;
        Host.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Host.AttachComponent(this, new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"cannot create {type.FullName}", nameof(type)));
        return Host.AttachComponent(this, component);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (interfaces and the transform too).</summary>
    public T? GetComponent<T>() where T : class
    {
        if (typeof(T) == typeof(Transform)) return Transform as T;
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Dead) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (!c.Dead && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in ComponentList)
            if (!c.Dead && c is T t) result.Add(t);
        return result.ToArray();
    }

    /// <summary>This object's component or the first in its children, depth first (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a
    /// caller that asks every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.ComponentList)
                if (!c.Dead && c is T t) into.Add(t);
            foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (public or not, with one string parameter or none)
    /// on every component of this object. No receiver at all is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, string? arg = null) => MessageDispatch.Send(this, methodName, arg);

    // ---- statics ---------------------------------------------------------------------------------

    /// <summary>
    /// The first active object matching <paramref name="path"/>: "A/B" matches that chain of names at any
    /// depth, "/A/B" only from a root object.
    /// </summary>
    public static GameObject? Find(string path) => EngineHost.Current?.FindObject(path, includeInactive: false);

    /// <summary>As <see cref="Find(string)"/>; with <paramref name="includeInactive"/> an inactive object matches too.</summary>
    public static GameObject? Find(string path, bool includeInactive) => EngineHost.Current?.FindObject(path, includeInactive);

    /// <summary>Copies <paramref name="original"/> with its children and components (public fields and properties).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return EngineHost.Require().Instantiate(original, parent);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = Instantiate(original.GameObject, parent);
        int index = original.GameObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroys the object (with its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) obj.Host.RequestDestroy(obj); }

    /// <summary>
    /// Destroys the object after <paramref name="seconds"/> of scaled game time, at the end of the frame in
    /// which they have passed; zero or less is the same as <see cref="Destroy(GameObject?)"/>.
    /// </summary>
    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj == null) return;
        if (seconds > 0f) obj.Host.DelayedDestroys.Add(obj, seconds);
        else obj.Host.RequestDestroy(obj);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.Owner != null) component.Owner.Host.RequestDestroy(component);
    }

    public static void DestroyImmediate(GameObject? obj) { if (obj != null) obj.Host.DestroyObjectNow(obj); }

    public static void DestroyImmediate(Component? component)
    {
        if (component?.Owner != null) component.Owner.Host.DestroyComponentNow(component);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform.Root.GameObject;
        if (root != obj) Debug.LogWarning($"DontDestroyOnLoad only works for root objects; keeping the root \"{root.Name}\" of \"{obj.Name}\"");
        root.Persistent = true;
    }

    public override string ToString() => Name;
}
