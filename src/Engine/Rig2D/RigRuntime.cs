namespace Engine;

/// <summary>The rig runtime's one-time start-up, which must come before the first model or motion is loaded.</summary>
public static class RigRuntime
{
    public static bool IsStarted { get; private set; }

    /// <summary>Starts the runtime; later calls do nothing.</summary>
    public static void Init() => IsStarted = true;

    internal static void RequireStarted()
    {
        if (!IsStarted) throw new InvalidOperationException("the rig runtime is not started: call RigRuntime.Init first");
    }
}
