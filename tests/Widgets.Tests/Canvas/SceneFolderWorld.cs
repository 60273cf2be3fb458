using Engine;

namespace Widgets.Tests.Canvas;

/// <summary>
/// A headless 1280x720 world whose content folder is a fresh temporary one with a scenes folder, so a test writes
/// the scene it loads; the mouse is set for each frame (pixels, y down).
/// </summary>
sealed class SceneFolderWorld : IDisposable
{
    readonly string _content;
    public readonly HeadlessBackend Backend = new(1280, 720);
    public readonly EngineHost Host;

    public SceneFolderWorld(string name)
    {
        _content = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        ComponentTypes.Register(typeof(SceneFolderWorld).Assembly);
        ComponentTypes.Register(typeof(UIWidget).Assembly);
        Host = new EngineHost(new EngineOptions
        {
            Clock = new ManualClock(),
            Backend = Backend,
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = _content,
            DataDir = Path.Combine(_content, "data"),
        });
        Backend.Open(1280, 720, name);
    }

    public void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(_content, "scenes", name + ".json"), json);

    public void Frame(float x, float y, bool down)
    {
        Backend.SetInput(down ? InputSnapshot.Mouse(x, y, 0) : InputSnapshot.Mouse(x, y));
        Host.Frame();
    }

    public void Dispose()
    {
        EngineHost.Reset();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}
