namespace Engine;

/// <summary>
/// Which Java classes exist on this desktop: each Java class name maps to a desktop plug-in. The built-ins
/// are the player class (<see cref="PlayerClassName"/>, whose static field "currentActivity" is the desktop
/// activity) and "java.util.HashMap"; plug-ins add theirs at start-up. Thread-safe.
/// </summary>
public static class JavaPlugins
{
    public const string PlayerClassName = "com.engine.player.EnginePlayer";
    public const string ActivityClassName = "com.engine.player.EnginePlayerActivity";
    public const string HashMapClassName = "java.util.HashMap";

    private sealed class Entry
    {
        public Func<object?[], DesktopJavaPlugin>? Factory;
        public DesktopJavaPlugin? ClassSide;
    }

    private static readonly object Gate = new();
    private static Dictionary<string, Entry> _classes = new(StringComparer.Ordinal);
    private static DesktopActivity _activity = null!;

    static JavaPlugins() => Reset();

    /// <summary>The desktop activity ("currentActivity" of the player class).</summary>
    public static DesktopActivity Activity { get { lock (Gate) return _activity; } }

    /// <summary>Makes <paramref name="className"/> constructible: <c>new AndroidJavaObject(className, args)</c>
    /// calls <paramref name="factory"/> with the arguments. A later registration of the same name replaces it.</summary>
    public static void Register(string className, Func<object?[], DesktopJavaPlugin> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate) EntryFor(className).Factory = factory;
    }

    /// <summary>Gives <paramref name="className"/> its static side: static calls and fields go to
    /// <paramref name="classSide"/>'s OnCallStatic/OnGetStatic/OnSetStatic.</summary>
    public static void RegisterStatic(string className, DesktopJavaPlugin classSide)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(classSide);
        classSide.ClassName = className;
        lock (Gate) EntryFor(className).ClassSide = classSide;
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return _classes.ContainsKey(className);
    }

    public static IReadOnlyList<string> RegisteredClasses
    {
        get { lock (Gate) return _classes.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); }
    }

    /// <summary>Back to the built-ins only, with a fresh activity (tests).</summary>
    public static void Reset()
    {
        var activity = new DesktopActivity { ClassName = ActivityClassName };
        var classes = new Dictionary<string, Entry>(StringComparer.Ordinal)
        {
            [PlayerClassName] = new Entry { ClassSide = new PlayerClass(activity) { ClassName = PlayerClassName } },
            [HashMapClassName] = new Entry { Factory = args => new JavaHashMap(args) },
            [ActivityClassName] = new Entry(),
        };
        lock (Gate)
        {
            _classes = classes;
            _activity = activity;
        }
    }

    /// <summary>Waits until every action posted with "runOnUiThread" has run (tests, shutdown).</summary>
    public static bool WaitForUiThread(TimeSpan timeout) => DesktopUiThread.Instance.WaitIdle(timeout);

    internal static void EnsureKnown(string className)
    {
        lock (Gate)
            if (!_classes.ContainsKey(className)) throw AndroidJavaException.ClassNotFound(className);
    }

    internal static DesktopJavaPlugin Create(string className, object?[] args)
    {
        Func<object?[], DesktopJavaPlugin>? factory;
        lock (Gate)
        {
            if (!_classes.TryGetValue(className, out var entry)) throw AndroidJavaException.ClassNotFound(className);
            factory = entry.Factory;
        }
        if (factory == null) throw AndroidJavaException.NoSuchMethod("<init>", isStatic: false);
        var plugin = factory(args) ?? throw new AndroidJavaException($"java.lang.InstantiationException: {className}");
        plugin.ClassName = className;
        return plugin;
    }

    internal static DesktopJavaPlugin? ClassSide(string className)
    {
        lock (Gate)
        {
            if (!_classes.TryGetValue(className, out var entry)) throw AndroidJavaException.ClassNotFound(className);
            return entry.ClassSide;
        }
    }

    private static Entry EntryFor(string className)
    {
        if (!_classes.TryGetValue(className, out var entry)) _classes[className] = entry = new Entry();
        return entry;
    }

    /// <summary>The player class: its one static field is the current activity.</summary>
    private sealed class PlayerClass(DesktopActivity activity) : DesktopJavaPlugin
    {
        public override object? OnGetStatic(string field) =>
            field == "currentActivity" ? activity : throw UnknownField(field, isStatic: true);
    }
}
