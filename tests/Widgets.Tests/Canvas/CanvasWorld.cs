using Engine;
using System.Numerics;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

/// <summary>A headless 1280x720 world with one screen-space canvas and a mouse the test moves (pixels, y down).</summary>
sealed class CanvasWorld : IDisposable
{
    public readonly HeadlessBackend Backend = new(1280, 720);
    public readonly ManualClock Clock = new();
    public readonly EngineHost Host;
    public readonly GameObject Root;
    public readonly Widgets.CanvasUI.Canvas Canvas;
    Vector2 _mouse;
    bool _down;

    public CanvasWorld()
    {
        Host = new EngineHost(new EngineOptions
        {
            Clock = Clock,
            Backend = Backend,
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = AppContext.BaseDirectory,
            DataDir = Path.Combine(Path.GetTempPath(), "canvas-tests"),
        });
        Backend.Open(1280, 720, "canvas");
        CanvasInput.Reset();
        Root = new GameObject("Canvas");
        Root.AddComponent<RectTransform>();
        Canvas = Root.AddComponent<Widgets.CanvasUI.Canvas>();
    }

    public void Frame(float dt = 1f / 60f)
    {
        Backend.SetInput(_down ? InputSnapshot.Mouse(_mouse.X, _mouse.Y, 0) : InputSnapshot.Mouse(_mouse.X, _mouse.Y));
        Clock.Advance(dt);
        Host.Frame();
    }

    public void MoveTo(float x, float y) => _mouse = new Vector2(x, y);
    public void Press() => _down = true;
    public void Release() => _down = false;

    /// <summary>Press at one point, move to others frame by frame, release at the last.</summary>
    public void Gesture(params (float x, float y)[] points)
    {
        MoveTo(points[0].x, points[0].y);
        Frame();
        Press();
        Frame();
        foreach (var (x, y) in points.Skip(1))
        {
            MoveTo(x, y);
            Frame();
        }
        Release();
        Frame();
    }

    /// <summary>An element under <paramref name="parent"/> (the canvas when null) with an image.</summary>
    public RectTransform Add(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos,
        GameObject? parent = null, bool image = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? Root).Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        if (image) go.AddComponent<Image>();
        return rt;
    }

    /// <summary>A box at (left, top) from its parent's top-left corner, y down; on the canvas that is screen pixels.</summary>
    public RectTransform Box(string name, float left, float top, float w, float h, GameObject? parent = null) =>
        Add(name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(w, h), new Vector2(left, -top), parent);

    public void Dispose() => EngineHost.Reset();
}

/// <summary>Writes the canvas events its object receives into a shared log.</summary>
sealed class CanvasRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly List<string> Log = new();
    string N => GameObject.Name;
    public void OnPointerDown(PointerEventData e) => Log.Add(N + ":down");
    public void OnPointerUp(PointerEventData e) => Log.Add(N + ":up");
    public void OnPointerClick(PointerEventData e) => Log.Add(N + ":click");
    public void OnBeginDrag(PointerEventData e) => Log.Add(N + ":begin");
    public void OnDrag(PointerEventData e) => Log.Add($"{N}:drag {e.delta.X:0}");
    public void OnEndDrag(PointerEventData e) => Log.Add(N + ":end");
}
