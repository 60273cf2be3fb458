using Engine;

namespace TestSupport;

/// <summary>
/// A headless 1280x720 world that draws and takes synthetic mouse input, over <see cref="HeadlessWorld"/>
/// with the engine's settings file read from the data folder: frames with the mouse at a pixel, clicks
/// and drags.
/// </summary>
public abstract class ScreenWorld : HeadlessWorld
{
    public HeadlessBackend Backend { get; }

    /// <param name="title">The window title the backend is opened with.</param>
    protected ScreenWorld(string rootPrefix, string title, Action? resetFirst = null, Action<string>? prepareRoot = null)
        : this(rootPrefix, title, new HeadlessBackend(1280, 720), resetFirst, prepareRoot) { }

    ScreenWorld(string rootPrefix, string title, HeadlessBackend backend, Action? resetFirst, Action<string>? prepareRoot)
        : base(rootPrefix, resetFirst: resetFirst, prepareRoot: prepareRoot, backend: backend, openSettings: true)
    {
        Backend = backend;
        Backend.Open(1280, 720, title);
        Widgets.CanvasUI.CanvasInput.Reset();
    }

    /// <summary>Frames with the mouse resting at the origin, unpressed.</summary>
    public override void Step(int frames = 1) => Step(frames, 0.02);

    public void Step(int frames, double dt = 0.02, float x = 0, float y = 0, bool down = false)
    {
        for (int i = 0; i < frames; i++)
        {
            Backend.SetInput(down ? InputSnapshot.Mouse(x, y, 0) : InputSnapshot.Mouse(x, y));
            Clock.Advance(dt);
            Host.Frame();
        }
    }

    /// <summary>A press and release at a pixel (y down).</summary>
    public void Click(float x, float y)
    {
        Step(1, x: x, y: y);
        Step(1, x: x, y: y, down: true);
        Step(1, x: x, y: y);
    }

    /// <summary>Presses at <paramref name="fromX"/>, moves <paramref name="perFrame"/> pixels a frame for <paramref name="frames"/> frames, releases.</summary>
    public void Drag(float fromX, float y, float perFrame, int frames)
    {
        Step(1, x: fromX, y: y);
        Step(1, x: fromX, y: y, down: true);
        float x = fromX;
        for (int i = 0; i < frames; i++) Step(1, x: x += perFrame, y: y, down: true);
        Step(1, x: x, y: y);
    }
}
