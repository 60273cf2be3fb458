using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The desktop activity: "currentActivity" of the player class. Its "runOnUiThread" runs an
/// <see cref="AndroidJavaRunnable"/>, an <see cref="Action"/> or a "java.lang.Runnable" proxy on the
/// desktop UI thread.
/// </summary>
public sealed class DesktopActivity : DesktopJavaPlugin
{
    // On a device a publisher's SDK is built into the game's activity, so its calls are activity methods.
    private readonly ConcurrentDictionary<string, DesktopJavaPlugin> _methods = new(StringComparer.Ordinal);

    internal DesktopActivity() { }

    /// <summary>Adds activity methods: calls of <paramref name="methods"/> go to <paramref name="plugin"/>'s
    /// <see cref="DesktopJavaPlugin.OnCall"/>. A later registration of a name replaces the earlier one.</summary>
    public void AddMethods(DesktopJavaPlugin plugin, params string[] methods)
    {
        ArgumentNullException.ThrowIfNull(plugin);
        ArgumentNullException.ThrowIfNull(methods);
        if (plugin.ClassName.Length == 0) plugin.ClassName = ClassName;
        foreach (var method in methods)
        {
            ArgumentException.ThrowIfNullOrEmpty(method);
            if (method == "runOnUiThread") throw new ArgumentException("runOnUiThread is the activity's own", nameof(methods));
            _methods[method] = plugin;
        }
    }

    /// <summary>True on the desktop UI thread.</summary>
    public static bool IsUiThread => DesktopUiThread.Instance.IsCurrent;

    public override object? OnCall(string method, object?[] args)
    {
        switch (method)
        {
            case "runOnUiThread" when args.Length == 1:
                DesktopUiThread.Instance.Post(ToAction(args[0]));
                return null;
            default:
                if (_methods.TryGetValue(method, out var plugin)) return plugin.OnCall(method, args);
                throw UnknownMethod(method);
        }
    }

    private static Action ToAction(object? runnable) => runnable switch
    {
        AndroidJavaRunnable r => () => r(),
        Action a => a,
        AndroidJavaProxy p => () => p.Invoke("run", []),
        null => throw new AndroidJavaException("java.lang.NullPointerException: runOnUiThread(null)"),
        _ => throw new AndroidJavaException($"java.lang.NoSuchMethodError: no non-static method with name='runOnUiThread' taking {runnable.GetType().Name}"),
    };
}
