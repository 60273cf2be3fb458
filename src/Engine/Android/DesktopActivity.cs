namespace Engine;

/// <summary>
/// The desktop activity: "currentActivity" of the player class. Its "runOnUiThread" runs an
/// <see cref="AndroidJavaRunnable"/>, an <see cref="Action"/> or a "java.lang.Runnable" proxy on the
/// desktop UI thread.
/// </summary>
public sealed class DesktopActivity : DesktopJavaPlugin
{
    internal DesktopActivity() { }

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
