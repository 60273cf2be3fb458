using Engine;

namespace TestSupport;

/// <summary>
/// A fresh headless engine over a temporary content and data folder, with a manual clock and the debug log
/// captured, for the platform SDKs' fixtures. Each fixture resets its SDK's caches through
/// <c>resetFirst</c> (before the engine starts) and <see cref="Release"/> (before it is thrown away).
/// </summary>
public abstract class HeadlessWorld : IDisposable
{
    readonly bool _resetEngine;

    public string Root { get; }
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }

    /// <param name="rootPrefix">The temporary folder's name before its random part.</param>
    /// <param name="resetEngine">Whether the engine's objects are thrown away before and after.</param>
    /// <param name="resetFirst">Run after the engine's and plug-ins' resets, before the engine starts.</param>
    /// <param name="prepareRoot">Fills the new folder before the engine starts.</param>
    /// <param name="backend">The drawing backend, for a world that draws and takes input.</param>
    /// <param name="openSettings">Whether the engine reads its settings file from the data folder.</param>
    protected HeadlessWorld(string rootPrefix, bool resetEngine = true, Action? resetFirst = null, Action<string>? prepareRoot = null,
        HeadlessBackend? backend = null, bool openSettings = false)
    {
        _resetEngine = resetEngine;
        Root = Path.Combine(Path.GetTempPath(), rootPrefix + Guid.NewGuid().ToString("N"));
        if (resetEngine) EngineHost.Reset();
        resetFirst?.Invoke();
        JavaPlugins.Reset();
        Directory.CreateDirectory(Root);
        prepareRoot?.Invoke(Root);
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Host = new EngineHost(new EngineOptions { ContentDir = Root, DataDir = Root, Clock = Clock, Backend = backend, LoadConfig = false, OpenSettings = openSettings });
    }

    /// <summary>Writes <paramref name="text"/> to a file in the folder and points the configuration key at it.</summary>
    protected void WriteDataFile(string configKey, string fileName, string text)
    {
        File.WriteAllText(Path.Combine(Root, fileName), text);
        Config.Set(configKey, fileName, Root);
    }

    public virtual void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(0.02);
            Host.Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (answers sent from timers and HTTP arrive in real time).</summary>
    public void StepUntil(Func<bool> done, string what = "the condition never held")
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Puts back what the fixture changed; runs after the log capture ends, before the engine is reset.</summary>
    protected virtual void Release() { }

    public void Dispose()
    {
        Log.Dispose();
        Release();
        if (_resetEngine) EngineHost.Reset();
        JavaPlugins.Reset();
        Debug.WriteToStandardError = true;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
