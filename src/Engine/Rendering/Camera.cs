using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. World y points up; the view is
/// <see cref="orthographicSize"/> world units from its centre to the top of the screen (0: one unit per pixel).
/// Each enabled camera draws, in its turn among the drawables, the renderers and render objects whose layers
/// its <see cref="cullingMask"/> holds, by sorting layer and order.
/// </summary>
public sealed class Camera : Behaviour, IDrawable
{
    private static readonly List<Camera> Cameras = new();
    private static readonly List<Component> RenderObjects = new();
    // Reused by every draw: the renderers seen with their sorting layer's place, and the render objects as they were.
    private readonly List<(int Layer, Renderer Renderer)> _sorted = new();
    private readonly List<Component> _renderObjects = new();

    public float orthographicSize;
    public int cullingMask = -1;
    /// <summary>Place among the engine's drawables (the UI root draws at 1000).</summary>
    public int sortKey;

    public int SortKey => sortKey;

    /// <summary>The camera drawing now, null outside a camera's draw.</summary>
    public static Camera? current { get; private set; }

    public static Camera[] allCameras => Cameras.ToArray();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main => Cameras.Find(c => c.GameObject.Tag == "MainCamera") ?? (Cameras.Count > 0 ? Cameras[0] : null);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => orthographicSize > 0 ? Math.Max(1, Screen.height) / (2f * orthographicSize) : 1f;

    /// <summary>A world point to screen pixels (y down); z is kept as the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = world - Transform.position;
        float k = PixelsPerUnit;
        return new Vector3(Screen.width * 0.5f + rel.X * k, Screen.height * 0.5f - rel.Y * k, rel.Z);
    }

    /// <summary>Screen pixels (y down) to a world point; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float k = PixelsPerUnit;
        var eye = Transform.position;
        return new Vector3(eye.X + (screen.X - Screen.width * 0.5f) / k, eye.Y + (Screen.height * 0.5f - screen.Y) / k, eye.Z + screen.Z);
    }

    public bool Sees(GameObject go) => (cullingMask & (1 << (go.layer & 31))) != 0;

    /// <summary>Registers a component that draws once per camera (see <see cref="IRenderObject"/>).</summary>
    public static void AddRenderObject(Component component)
    {
        if (component is not IRenderObject) throw new ArgumentException($"{component.GetType().Name} does not draw per camera");
        if (!RenderObjects.Contains(component)) RenderObjects.Add(component);
    }

    public static void RemoveRenderObject(Component component) => RenderObjects.Remove(component);

    protected internal override void OnEnable()
    {
        if (!Cameras.Contains(this)) Cameras.Add(this);
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        Cameras.Remove(this);
        base.OnDisable();
    }

    static Camera() => EngineHost.RegisterResetHook(() =>
    {
        Cameras.Clear();
        RenderObjects.Clear();
        Renderer.ResetAll();
        current = null;
    });

    public void Draw(IRenderBackend backend)
    {
        _sorted.Clear();
        foreach (var r in Renderer.Live)
            if (r.isActiveAndEnabled && Sees(r.GameObject)) _sorted.Add((SortingLayers.ValueOf(r.sortingLayerName), r));
        _sorted.Sort(static (a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c == 0) c = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
            return c != 0 ? c : a.Renderer.EnableSeq.CompareTo(b.Renderer.EnableSeq);
        });
        current = this;
        try
        {
            foreach (var (_, r) in _sorted)
            {
                try { r.Render(this, backend); } catch (Exception e) { Debug.LogException(e); }
            }
            _renderObjects.AddRange(RenderObjects);
            foreach (var c in _renderObjects)
            {
                if (!c.isActiveAndEnabled || !Sees(c.GameObject)) continue;
                try { ((IRenderObject)c).OnRenderObject(this, backend); } catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            current = null;
            _sorted.Clear();
            _renderObjects.Clear();
        }
    }
}
