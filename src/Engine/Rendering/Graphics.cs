namespace Engine;

/// <summary>The back end everything draws through this run (set by the engine host at start-up).</summary>
public static class Graphics
{
    private static IRenderBackend? _backend;

    /// <summary>
    /// The current back end. Until someone sets one this is a headless back end, so code that draws
    /// outside a running engine (tests, tools) records into it instead of failing.
    /// </summary>
    public static IRenderBackend Backend
    {
        get => _backend ??= new HeadlessBackend();
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the current back end (tests); the next read makes a fresh headless one.</summary>
    public static void Reset() => _backend = null;
}
