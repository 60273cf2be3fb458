/*
 * Builds a small UI scene on a headless backend and lets a test drive it by hand. The constructor
 * starts an engine host on a manual clock and adds a root, a camera and a panel. A test then adds
 * widgets, sets mouse, keys and wheel, and calls Frame, which hands that input to the backend and
 * runs the host once. EventRecorder turns the events an object receives into lines of a shared
 * list that a test can compare.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

/// <summary>A headless UI world driven frame by frame, with a mouse the test moves.</summary>
sealed class UiWorld : IDisposable
{
    public readonly GameObject Root;
    public readonly UIRoot UiRoot;
    public readonly UICamera Camera;
    public readonly UIPanel Panel;
    public readonly HeadlessBackend Backend;
    public readonly ManualClock Clock = new();
    public readonly EngineHost Host;
    Vector2 _mouse;
    bool _down;

    public UiWorld(int width = 1280, int height = 720)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(new EngineOptions
        {
            Clock = Clock,
            Backend = Backend,
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = AppContext.BaseDirectory,
            DataDir = Path.Combine(Path.GetTempPath(), "widgets-tests"),
        });
        Backend.Open(width, height, "widgets");
        // Toolkit statics outlive a single world, so they are cleared before the first UI
        // component is added.
        UIToolkit.ResetStatics();
        Root = new GameObject("UI Root");
        UiRoot = Root.AddComponent<UIRoot>();
        // The layout height equals the window height, so one UI unit covers one pixel until a test
        // resizes the window or changes the root.
        UiRoot.manualHeight = height;
        Camera = Root.AddComponent<UICamera>();
        Panel = Root.AddComponent<UIPanel>();
    }

    /// <summary>Runs one frame; the mouse state set before it is what the frame reads.</summary>
    public void Frame(float dt = 1f / 60f)
    {
        var snap = _down ? InputSnapshot.Mouse(_mouse.X, _mouse.Y, 0) : InputSnapshot.Mouse(_mouse.X, _mouse.Y);
        // Keys are copied, so changing the set later does not alter a snapshot already handed
        // over. Held keys and the mouse button persist from frame to frame, whereas the wheel is
        // zeroed below and scrolls for one frame only.
        Backend.SetInput(snap with { Keys = new HashSet<KeyCode>(Keys), ScrollDelta = new Vector2(0f, Wheel) });
        Wheel = 0f;
        // Input and time are both set before the host runs, because this frame reads them.
        Clock.Advance(dt);
        Host.Frame();
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public readonly HashSet<KeyCode> Keys = new();
    public float Wheel;

    public void MoveTo(float x, float y) => _mouse = new Vector2(x, y);
    public void Press() => _down = true;
    public void Release() => _down = false;

    /// <summary>Screen point (pixels, y down) of a UI position.</summary>
    public static Vector2 ScreenAt(float uiX, float uiY) => new(640f + uiX, 360f - uiY);

    public T AddWidget<T>(string name, float x, float y, int w, int h, int depth = 0, GameObject? parent = null) where T : UIWidget, new()
    {
        var go = new GameObject(name);
        // With false the local transform is kept, so the position set next is relative to the
        // parent.
        go.Transform.SetParent((parent ?? Root).Transform, false);
        go.Transform.localPosition = new Vector3(x, y, 0f);
        var widget = go.AddComponent<T>();
        widget.SetDimensions(w, h);
        widget.depth = depth;
        return widget;
    }

    /// <summary>A sprite with a collider and an event recorder.</summary>
    public EventRecorder AddTarget(string name, float x, float y, int w = 100, int h = 100, int depth = 0, GameObject? parent = null)
    {
        var s = AddWidget<UISprite>(name, x, y, w, h, depth, parent);
        s.GameObject.AddComponent<BoxCollider>();
        return s.GameObject.AddComponent<EventRecorder>();
    }

    /// <summary>A soft-clipped panel under the root; the softness stays the panel's own unless given.</summary>
    public UIPanel AddSoftClipPanel(string name, Vector4 clipRegion, Vector2? softness = null)
    {
        var panel = UITools.AddChild(Root, name).AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = clipRegion;
        // A null softness skips the assignment, while an explicit zero vector is still applied.
        if (softness is { } s) panel.clipSoftness = s;
        return panel;
    }

    /// <summary>
    /// The reset is static: it acts on the engine host as a whole and not on this world's field
    /// alone, so two worlds cannot be used side by side.
    /// </summary>
    public void Dispose() => EngineHost.Reset();
}

/// <summary>Writes every input event its object receives into a shared log.</summary>
sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Static, so recorders on different objects write to one list in order of arrival, and entries
    /// stay from one test to the next until a test clears them.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>Also log hover, tooltip, selection, keys and the wheel.</summary>
    public static bool Verbose;
    string N => GameObject.Name;

    void OnClick() => Log.Add(N + ":click");
    void OnDoubleClick() => Log.Add(N + ":double");
    void OnPress(bool p) => Log.Add(N + ":press " + p);
    void OnLongPress() => Log.Add(N + ":long");
    void OnDragStart() => Log.Add(N + ":dragstart");
    void OnDrag(Vector2 d) => Log.Add(N + ":drag");
    void OnDragOver(GameObject g) => Log.Add(N + ":over " + g.Name);
    void OnDragOut(GameObject g) => Log.Add(N + ":out " + g.Name);
    void OnDragEnd() => Log.Add(N + ":dragend");
    void OnDrop(GameObject g) => Log.Add(N + ":drop " + g.Name);
    void OnHover(bool h) { if (Verbose) Log.Add(N + ":hover " + h); }
    void OnTooltip(bool t) { if (Verbose) Log.Add(N + ":tooltip " + t); }
    void OnSelect(bool s) { if (Verbose) Log.Add(N + ":select " + s); }
    void OnKey(KeyCode k) { if (Verbose) Log.Add(N + ":key " + k); }
    void OnSubmit() { if (Verbose) Log.Add(N + ":submit"); }
    void OnScroll(float d) { if (Verbose) Log.Add(N + ":scroll " + d); }
}
