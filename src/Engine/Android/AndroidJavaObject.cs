namespace Engine;

/// <summary>
/// A Java object. On the desktop it stands for an instance of the desktop plug-in registered under its
/// class name (<see cref="JavaPlugins"/>); calls go to the plug-in, errors look like Java's.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    private readonly DesktopJavaPlugin? _instance;
    private readonly bool _owned;
    private bool _disposed;

    /// <summary>Constructs an object of a Java class; an unknown class raises "java.lang.ClassNotFoundException".</summary>
    public AndroidJavaObject(string className, params object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        _instance = (DesktopJavaPlugin)Guard(className, "<init>", () => JavaPlugins.Create(className, args ?? [null]))!;
        _owned = true;
    }

    /// <summary>The class itself, without an instance (<see cref="AndroidJavaClass"/>).</summary>
    private protected AndroidJavaObject(string className, bool classOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        _ = classOnly;
        JavaPlugins.EnsureKnown(className);
        ClassName = className;
    }

    /// <summary>Wraps an instance a plug-in handed out (the activity, a returned object).</summary>
    internal AndroidJavaObject(DesktopJavaPlugin instance, bool owned)
    {
        _instance = instance;
        _owned = owned;
        ClassName = instance.ClassName;
    }

    public string ClassName { get; }

    /// <summary>The desktop plug-in behind this object (null for a class object).</summary>
    public DesktopJavaPlugin? DesktopInstance => _instance;

    public void Call(string method, params object?[]? args) => CallInstance(method, args);

    public T Call<T>(string method, params object?[]? args) =>
        JavaConvert.To<T>(CallInstance(method, args), $"{ClassName}.{method}");

    public void CallStatic(string method, params object?[]? args) => CallClass(method, args);

    public T CallStatic<T>(string method, params object?[]? args) =>
        JavaConvert.To<T>(CallClass(method, args), $"{ClassName}.{method}");

    public T Get<T>(string field)
    {
        var target = InstanceFor(() => AndroidJavaException.NoSuchField(field, isStatic: false));
        return JavaConvert.To<T>(Guard(ClassName, field, () => target.OnGet(field)), $"{ClassName}.{field}");
    }

    public void Set<T>(string field, T value)
    {
        var target = InstanceFor(() => AndroidJavaException.NoSuchField(field, isStatic: false));
        Guard(ClassName, field, () => { target.OnSet(field, Unwrap(value)); return null; });
    }

    public T GetStatic<T>(string field)
    {
        var side = ClassSideFor(() => AndroidJavaException.NoSuchField(field, isStatic: true));
        return JavaConvert.To<T>(Guard(ClassName, field, () => side.OnGetStatic(field)), $"{ClassName}.{field}");
    }

    public void SetStatic<T>(string field, T value)
    {
        var side = ClassSideFor(() => AndroidJavaException.NoSuchField(field, isStatic: true));
        Guard(ClassName, field, () => { side.OnSetStatic(field, Unwrap(value)); return null; });
    }

    private object? CallInstance(string method, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var target = InstanceFor(() => AndroidJavaException.NoSuchMethod(method, isStatic: false));
        var a = args ?? [null];
        return Guard(ClassName, method, () => target.OnCall(method, a));
    }

    private object? CallClass(string method, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var side = ClassSideFor(() => AndroidJavaException.NoSuchMethod(method, isStatic: true));
        var a = args ?? [null];
        return Guard(ClassName, method, () => side.OnCallStatic(method, a));
    }

    private DesktopJavaPlugin InstanceFor(Func<AndroidJavaException> missing)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _instance ?? throw missing();
    }

    private DesktopJavaPlugin ClassSideFor(Func<AndroidJavaException> missing)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return JavaPlugins.ClassSide(ClassName) ?? throw missing();
    }

    private static object? Unwrap<T>(T value) => value;

    // Whatever a plug-in throws reaches the caller as a Java exception, as on a device.
    private static object? Guard(string className, string member, Func<object?> body)
    {
        try { return body(); }
        catch (AndroidJavaException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AndroidJavaException($"java.lang.RuntimeException: {className}.{member}: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GC.SuppressFinalize(this);
        if (_owned && _instance != null)
        {
            try { _instance.OnDispose(); }
            catch (Exception e) { Debug.LogError($"{ClassName}: dispose failed: {e.Message}"); }
        }
    }

    public override string ToString() => _instance != null ? $"{ClassName}@{_instance.GetHashCode():x}" : $"class {ClassName}";
}

/// <summary>A Java class: static calls and fields. An unknown class raises "java.lang.ClassNotFoundException".</summary>
public class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(className, classOnly: true) { }
}
