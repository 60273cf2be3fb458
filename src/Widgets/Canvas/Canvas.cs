namespace Widgets.CanvasUI;

/// <summary>
/// A screen-space canvas: the root of a tree of <see cref="RectTransform"/> elements that covers the screen.
/// Each pass lays the tree out top-down (layout groups arrange their children first), then draws it in
/// hierarchy order, so later siblings and children lie on top. Canvases with a higher
/// <see cref="sortingOrder"/> draw later and are raycast first. The first canvas to run in a frame feeds
/// the pointer to <see cref="CanvasInput"/>.
/// </summary>
public sealed class Canvas : Behaviour, IDrawable
{
    internal static readonly List<Canvas> active = new();

    // A world thrown away without its objects being destroyed (tests) leaves no canvas behind.
    static Canvas() => EngineHost.RegisterResetHook(active.Clear);

    public int sortingOrder;
    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor = 1f;

    internal readonly List<CanvasNode> nodes = new();
    int _laidOutFrame = -1;

    // Drawn after the retained toolkit's roots (sort key 1000): the canvas lies over them, as it is raycast first.
    public int SortKey => 2000 + sortingOrder;

    public RectTransform? rectTransform => GameObject.GetComponent<RectTransform>();

    float Scale => scaleFactor > 0 ? scaleFactor : 1f;

    /// <summary>Screen pixels per canvas unit for an element: its canvas's scale factor (1 outside a canvas).</summary>
    internal static float ScaleAbove(Transform element)
    {
        for (var t = element; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.Scale;
        return 1f;
    }

    /// <summary>The whole screen in canvas units.</summary>
    public CanvasRect RootRect() => new(0, 0, Screen.width / Scale, Screen.height / Scale);

    protected override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => active.Remove(this);

    protected override void Update() => CanvasInput.ProcessOncePerFrame();

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>Lays the tree out now and rebuilds the list of elements in drawing order.</summary>
    public void Layout()
    {
        nodes.Clear();
        _laidOutFrame = Time.frameCount;
        var rt = rectTransform;
        var root = RootRect();
        if (rt != null) rt.worldRect = root;
        var state = new CanvasNode { Alpha = 1f, BlocksRaycasts = true, Clip = root };
        Visit(GameObject, root, state, isRoot: true);
    }

    /// <summary>Lays out unless this frame's pass already ran.</summary>
    internal void EnsureLaidOut()
    {
        if (_laidOutFrame != Time.frameCount) Layout();
    }

    void Visit(GameObject go, CanvasRect rect, CanvasNode inherited, bool isRoot)
    {
        var comps = go.Components;
        var node = inherited;
        node.Graphic = null;
        node.Rect = rect;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.enabled: node.Graphic = g; break;
                case CanvasGroup group when group.enabled:
                    node.Alpha = group.ignoreParentGroups ? group.alpha : node.Alpha * group.alpha;
                    node.BlocksRaycasts = (group.ignoreParentGroups || node.BlocksRaycasts) && group.blocksRaycasts;
                    break;
                case VerticalLayoutGroup layout when layout.enabled: layout.Arrange(); break;
            }
        }
        if (!isRoot) nodes.Add(node);
        var childState = node;
        if (go.GetComponent<ScrollRect>() is { enabled: true } scroll)
        {
            childState.Clip = node.Clip.Intersect(scroll.ClipRect(rect));
            childState.Clipped = true;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            child.GetComponent<VerticalLayoutGroup>()?.FitSize(crt);
            var r = crt.Place(rect);
            crt.worldRect = r;
            Visit(child, r, childState, isRoot: false);
        }
    }

    // ---- drawing -----------------------------------------------------------------------------------

    public void Draw(IRenderBackend backend)
    {
        Layout();
        float s = Scale;
        float screenH = Screen.height;
        bool clipped = false;
        CanvasRect clip = default;
        foreach (var n in nodes)
        {
            if (n.Graphic == null || n.Alpha <= 0f) continue;
            if (n.Clipped != clipped || (n.Clipped && n.Clip != clip))
            {
                if (clipped) backend.PopClip();
                clipped = n.Clipped;
                clip = n.Clip;
                if (clipped) backend.PushClip(ToScreen(clip, s, screenH));
            }
            n.Graphic.DrawInto(backend, ToScreen(n.Rect, s, screenH), n.Alpha, s);
        }
        if (clipped) backend.PopClip();
    }

    internal static RectF ToScreen(CanvasRect r, float scale, float screenH) =>
        new(r.x * scale, screenH - r.yMax * scale, r.width * scale, r.height * scale);

    // ---- raycast -----------------------------------------------------------------------------------

    /// <summary>The topmost raycast target of this canvas under a screen point (pixels, y up), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        EnsureLaidOut();
        var p = screenPoint / Scale;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Graphic is not { raycastTarget: true } g || !n.BlocksRaycasts) continue;
            if (!n.Rect.Contains(p) || (n.Clipped && !n.Clip.Contains(p))) continue;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            return g.GameObject;
        }
        return null;
    }
}

/// <summary>One laid-out element of a canvas pass, with what its canvas groups and clipping leave it.</summary>
internal struct CanvasNode
{
    public Graphic? Graphic;
    public CanvasRect Rect;
    public CanvasRect Clip;
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;
}
