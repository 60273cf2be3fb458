namespace Engine;

/// <summary>How an engine host is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The content folder (scenes/, lua/, config.json). Default: the current folder.</summary>
    public string ContentDir { get; init; } = Directory.GetCurrentDirectory();

    /// <summary>The data folder (settings, caches, the overriding config.json). Default: a temporary folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Where time comes from; null: the real clock. Tests pass a <see cref="ManualClock"/>.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where frames are drawn and input comes from; null: nothing is drawn and input is only what is injected.</summary>
    public IRenderBackend? Backend { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Read content/config.json and data/config.json at start-up.</summary>
    public bool LoadConfig { get; init; } = true;

    /// <summary>Open the settings store in the data folder at start-up.</summary>
    public bool OpenSettings { get; init; } = true;
}
