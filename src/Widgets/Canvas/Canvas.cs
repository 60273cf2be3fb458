namespace Widgets.CanvasUI;

/// <summary>
/// A screen-space canvas: the root of a tree of <see cref="RectTransform"/> elements. The tree is laid out in
/// a <see cref="referenceResolution"/> of canvas units, scaled to fit the screen and centred in it (as the
/// scripted screens are), so a smaller or wider window shows all of it; pointer positions are mapped back the
/// same way. With no reference resolution the canvas covers the screen at <see cref="scaleFactor"/>. Each pass
/// lays the tree out top-down (layout groups arrange their children first), then draws it in hierarchy order,
/// so later siblings and children lie on top. Canvases with a higher
/// <see cref="sortingOrder"/> draw later and are raycast first. The first canvas to run in a frame feeds
/// the pointer to <see cref="CanvasInput"/>.
/// </summary>
public sealed class Canvas : Behaviour, IDrawable
{
    internal static readonly List<Canvas> active = new();

    // A world thrown away without its objects being destroyed (tests) leaves no canvas behind.
    static Canvas() => EngineHost.RegisterResetHook(active.Clear);

    public int sortingOrder;
    /// <summary>The layout's size in canvas units, fitted into the screen and centred; zero for none.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>Screen pixels per canvas unit, on top of the fit to the reference resolution.</summary>
    public float scaleFactor = 1f;

    internal readonly List<CanvasNode> nodes = new();
    // Counts layout passes over every canvas, so a layout group knows whether this pass has arranged it yet.
    static int s_passes;
    int _pass;
    int _laidOutFrame = -1;

    // Drawn after the retained toolkit's roots (sort key 1000): the canvas lies over them, as it is raycast first.
    public int SortKey => 2000 + sortingOrder;

    public RectTransform? rectTransform => GameObject.GetComponent<RectTransform>();

    internal float Scale => (scaleFactor > 0 ? scaleFactor : 1f) * Fit;

    bool HasReference => referenceResolution.X > 0f && referenceResolution.Y > 0f;

    // Screen pixels per reference unit: the whole reference fits the screen.
    float Fit => HasReference && Screen.width > 0 && Screen.height > 0
        ? MathF.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y)
        : 1f;

    /// <summary>Where the canvas's origin lies on the screen (pixels, y up): the margin that centres the layout.</summary>
    internal Vector2 Origin
    {
        get
        {
            if (!HasReference) return Vector2.Zero;
            float s = Scale;
            return new Vector2((Screen.width - referenceResolution.X * s) / 2f, (Screen.height - referenceResolution.Y * s) / 2f);
        }
    }

    /// <summary>Screen pixels per canvas unit for an element: its canvas's scale factor (1 outside a canvas).</summary>
    internal static float ScaleAbove(Transform element) => Above(element)?.Scale ?? 1f;

    /// <summary>The canvas an element lies in, or null outside a canvas.</summary>
    internal static Canvas? Above(Transform element)
    {
        for (var t = element; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>A screen point (pixels, y up) in the units of the canvas an element lies in.</summary>
    internal static Vector2 ToCanvasPoint(Transform element, Vector2 screenPoint) =>
        Above(element) is { } c ? (screenPoint - c.Origin) / c.Scale : screenPoint;

    /// <summary>The canvas's own rectangle in canvas units: the reference resolution, or the whole screen without one.</summary>
    public CanvasRect RootRect() => HasReference
        ? new(0, 0, referenceResolution.X, referenceResolution.Y)
        : new(0, 0, Screen.width / Scale, Screen.height / Scale);

    protected override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => active.Remove(this);

    protected override void Update() => CanvasInput.ProcessOncePerFrame();

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>The whole screen in canvas units: the reference resolution and the margins around it.</summary>
    public CanvasRect WindowRect()
    {
        float s = Scale;
        var origin = Origin;
        return new CanvasRect(-origin.X / s, -origin.Y / s, Screen.width / s, Screen.height / s);
    }

    // A backdrop or veil: an element at the top of the canvas, stretched over all of it, that draws. It covers the
    // whole window, margins included, so no bar of the clear colour shows beside the fitted layout.
    static bool CoversWindow(GameObject go, RectTransform rt) =>
        rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One && go.GetComponent<Graphic>() is { enabled: true };

    /// <summary>The rectangle an element at the top of this canvas is placed in.</summary>
    internal CanvasRect TopLevelParentRect(RectTransform element) =>
        CoversWindow(element.GameObject, element) ? WindowRect() : RootRect();

    /// <summary>Lays the tree out now and rebuilds the list of elements in drawing order.</summary>
    public void Layout()
    {
        nodes.Clear();
        _laidOutFrame = Time.frameCount;
        _pass = ++s_passes;
        var rt = rectTransform;
        var root = RootRect();
        if (rt != null) rt.worldRect = root;
        // A fitted layout with margins is cut at its edges, so what lies beyond them (a shut drawer) stays hidden there.
        var origin = Origin;
        bool margins = MathF.Abs(origin.X) >= 0.5f || MathF.Abs(origin.Y) >= 0.5f;
        var state = new CanvasNode { Alpha = 1f, BlocksRaycasts = true, Clip = root, Clipped = margins, Turn = Matrix3x2.Identity };
        Visit(GameObject, null, root, state);
    }

    /// <summary>Lays out unless this frame's pass already ran.</summary>
    internal void EnsureLaidOut()
    {
        if (_laidOutFrame != Time.frameCount) Layout();
    }

    // The canvas's own object comes with no element (null): it is laid out but not listed.
    void Visit(GameObject go, RectTransform? element, CanvasRect rect, CanvasNode inherited)
    {
        var comps = go.Components;
        var node = inherited;
        node.Graphic = null;
        node.Rect = rect;
        if (element != null) TurnWithObject(ref node, go, element.pivot, rect);
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.enabled: node.Graphic = g; break;
                case CanvasGroup group when group.enabled:
                    node.Alpha = group.ignoreParentGroups ? group.alpha : node.Alpha * group.alpha;
                    node.BlocksRaycasts = (group.ignoreParentGroups || node.BlocksRaycasts) && group.blocksRaycasts;
                    break;
                case VerticalLayoutGroup layout when layout.enabled: layout.Arrange(_pass); break;
            }
        }
        if (element != null) nodes.Add(node);
        var childState = node;
        if (go.GetComponent<ScrollRect>() is { enabled: true } scroll)
        {
            childState.Clip = node.Clip.Intersect(scroll.ClipRect(rect));
            childState.Clipped = true;
        }
        // The rows of a stack under a scroll view: only those in sight are laid out and listed, found by their
        // places in the stack, so a log of thousands of lines costs a frame what its visible lines cost.
        if (element != null && childState.Clipped && !childState.Turned && go.GetComponent<VerticalLayoutGroup>() is { } stack
            && stack.RowsInSight(_pass, rect, childState.Clip, out int first, out int last))
        {
            for (int i = first; i <= last; i++) VisitChild(stack.Row(i), element, rect, childState);
            return;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            VisitChild(crt, element, rect, childState);
        }
    }

    void VisitChild(RectTransform crt, RectTransform? parent, CanvasRect rect, in CanvasNode childState)
    {
        var child = crt.GameObject;
        child.GetComponent<VerticalLayoutGroup>()?.FitSize(crt, _pass);
        if (parent == null && CoversWindow(child, crt))
        {
            var window = WindowRect();
            crt.worldRect = crt.Place(window);
            Visit(child, crt, crt.worldRect, childState with { Clip = window, Clipped = false });
            return;
        }
        var r = crt.Place(rect);
        crt.worldRect = r;
        if (OutOfSight(child, r, childState)) return;
        Visit(child, crt, r, childState);
    }

    /// <summary>
    /// Whether an element can be left out of this pass: a leaf (nothing below it could reach into sight), not
    /// turned, wholly outside the scroll view that clips it. A long scrolled list then costs its hidden rows
    /// their placing only, not their drawing or hit-testing.
    /// </summary>
    static bool OutOfSight(GameObject go, CanvasRect rect, in CanvasNode state)
    {
        if (!state.Clipped || state.Turned || go.Transform.ChildCount != 0 || go.Transform.localRotation != Quaternion.Identity) return false;
        var c = state.Clip;
        return rect.xMax <= c.x || rect.x >= c.xMax || rect.yMax <= c.y || rect.y >= c.yMax;
    }

    /// <summary>
    /// Adds the object's own turn about z (about its pivot) to what its ancestors' turns do to it. The layout
    /// itself stays unturned: only drawing follows the turn, and raycasts keep the laid-out rectangle.
    /// </summary>
    static void TurnWithObject(ref CanvasNode node, GameObject go, Vector2 pivot, CanvasRect rect)
    {
        var m = Matrix4x4.CreateFromQuaternion(go.Transform.localRotation);
        float own = MathF.Atan2(m.M12, m.M11);
        if (MathF.Abs(own) < 1e-5f) own = 0f;
        if (own == 0f && !node.Turned) return;
        node.Pivot = new Vector2(rect.x + pivot.X * rect.width, rect.y + pivot.Y * rect.height);
        if (own != 0f) node.Turn = Matrix3x2.CreateRotation(own, node.Pivot) * node.Turn;
        node.Turned = true;
    }

    // ---- drawing -----------------------------------------------------------------------------------

    public void Draw(IRenderBackend backend)
    {
        Layout();
        float s = Scale;
        var origin = Origin;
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
                if (clipped) backend.PushClip(ToScreen(clip, s, origin, screenH));
            }
            if (!n.Turned) n.Graphic.DrawInto(backend, ToScreen(n.Rect, s, origin, screenH), n.Alpha, s);
            else DrawTurned(backend, n, s, origin, screenH);
        }
        if (clipped) backend.PopClip();
    }

    /// <summary>
    /// Draws an element of a turned object: its rectangle moved to where the turns carry its pivot, turned
    /// (clockwise on screen) about that point.
    /// </summary>
    static void DrawTurned(IRenderBackend backend, in CanvasNode n, float s, Vector2 origin, float screenH)
    {
        var p = Vector2.Transform(n.Pivot, n.Turn);
        var moved = n.Rect with { x = n.Rect.x + p.X - n.Pivot.X, y = n.Rect.y + p.Y - n.Pivot.Y };
        float degrees = -MathF.Atan2(n.Turn.M12, n.Turn.M11) * 180f / MathF.PI;
        n.Graphic!.DrawInto(backend, ToScreen(moved, s, origin, screenH), n.Alpha, s, degrees,
            new Vector2(origin.X + p.X * s, screenH - origin.Y - p.Y * s));
    }

    internal static RectF ToScreen(CanvasRect r, float scale, Vector2 origin, float screenH) =>
        new(origin.X + r.x * scale, screenH - origin.Y - r.yMax * scale, r.width * scale, r.height * scale);

    // ---- raycast -----------------------------------------------------------------------------------

    /// <summary>The topmost raycast target of this canvas under a screen point (pixels, y up), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        EnsureLaidOut();
        var p = (screenPoint - Origin) / Scale;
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
    /// <summary>Whether this object or one above it is turned about z; <see cref="Turn"/> is then set.</summary>
    public bool Turned;
    /// <summary>What the turns of the object and its ancestors do to canvas points (y up).</summary>
    public Matrix3x2 Turn;
    /// <summary>The element's pivot in its laid-out (unturned) rectangle, canvas units.</summary>
    public Vector2 Pivot;
}
