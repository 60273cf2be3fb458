using Widgets;

/// <summary>
/// Top of a widget hierarchy. Scales its content so that <see cref="manualHeight"/> UI units fill
/// the screen height, and draws the panels below it every frame. UI world space has its origin at
/// the screen centre with y up; one world unit is one screen pixel.
/// </summary>
public class UIRoot : Behaviour, IDrawable
{
    public enum Scaling { Flexible, Constrained, ConstrainedOnMobiles }

    public static readonly List<UIRoot> list = new();

    public Scaling scalingStyle = Scaling.Constrained;
    public int manualWidth = 1280;
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public bool fitWidth;
    public bool fitHeight = true;

    /// <summary>Draw order among the engine's drawables; the UI draws over the scene.</summary>
    public int sortKey = 1000;

    internal static int layoutStamp;
    static bool s_panelOrderDirty = true;

    readonly List<UIPanel> _panelsFrame = new();
    readonly List<UIPanel> _panelsPrev = new();
    readonly List<UIPanel> _panelsSorted = new();
    internal readonly List<HitCandidate> mHits = new();
    int _lastScreenW, _lastScreenH;
    internal bool mLaidOut;

    static readonly Comparison<UIPanel> s_panelOrder = (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.mOrder.CompareTo(b.mOrder);
    };

    public int SortKey => sortKey;

    /// <summary>The height in UI units that the screen shows.</summary>
    public int activeHeight
    {
        get
        {
            int sh = Math.Max(1, Screen.height), sw = Math.Max(1, Screen.width);
            if (scalingStyle == Scaling.Flexible) return Math.Clamp(sh, minimumHeight, maximumHeight);
            if (fitWidth && !fitHeight) return (int)MathF.Round(manualWidth * (float)sh / sw);
            if (fitWidth && fitHeight)
            {
                float screenAspect = (float)sw / sh, designAspect = (float)manualWidth / manualHeight;
                if (screenAspect < designAspect) return (int)MathF.Round(manualWidth * (float)sh / sw);
            }
            return manualHeight;
        }
    }

    /// <summary>UI units per screen pixel: multiply a pixel distance by it to get UI units.</summary>
    public float pixelSizeAdjustment => activeHeight / (float)Math.Max(1, Screen.height);

    public static float GetPixelSizeAdjustment(GameObject go)
    {
        var root = UITools.FindInParents<UIRoot>(go);
        return root != null ? root.pixelSizeAdjustment : 1f;
    }

    internal static void MarkPanelOrderDirty() => s_panelOrderDirty = true;

    static UIRoot() => UIToolkit.EnsureResetHook();

    protected override void Awake()
    {
        ApplyScale();
        base.Awake();
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        base.OnDisable();
    }

    protected override void Update()
    {
        ApplyScale();
        base.Update();
    }

    void ApplyScale()
    {
        float s = Math.Max(1, Screen.height) / (float)activeHeight;
        var want = new Vector3(s, s, s);
        if (Transform.localScale != want) Transform.localScale = want;
        Transform.localPosition = Vector3.Zero;
    }

    /// <summary>One collider met by the draw pass, with what hit-testing needs.</summary>
    internal struct HitCandidate
    {
        public GameObject go;
        public RectF rect;
        public UIPanel? panel;
        public int depth;
        public int order;
    }

    // ----- the draw pass -----

    public void Draw(IRenderBackend backend)
    {
        UpdateLayout();
        DrawPanels(backend);
    }

    /// <summary>Lays out every widget, panel and collider below the root for the current screen.</summary>
    public void UpdateLayout()
    {
        if (Screen.width != _lastScreenW || Screen.height != _lastScreenH)
        {
            _lastScreenW = Screen.width;
            _lastScreenH = Screen.height;
            ApplyScale();
        }
        layoutStamp++;
        _panelsFrame.Clear();
        mHits.Clear();
        var world = UIMath.WorldMatrix(Transform);
        var ctx = new VisitContext { halfW = Screen.width * 0.5f, halfH = Screen.height * 0.5f, stamp = layoutStamp };
        Visit(Transform, world, null, 1f, ref ctx);

        bool changed = s_panelOrderDirty || _panelsFrame.Count != _panelsPrev.Count;
        for (int i = 0; !changed && i < _panelsFrame.Count; i++)
            if (!ReferenceEquals(_panelsFrame[i], _panelsPrev[i])) changed = true;
        for (int i = 0; i < _panelsFrame.Count; i++) _panelsFrame[i].EndFrame();
        if (changed)
        {
            _panelsSorted.Clear();
            _panelsSorted.AddRange(_panelsFrame);
            _panelsSorted.Sort(s_panelOrder);
            for (int i = 0; i < _panelsSorted.Count; i++) _panelsSorted[i].mRank = i;
            s_panelOrderDirty = false;
        }
        _panelsPrev.Clear();
        _panelsPrev.AddRange(_panelsFrame);
        mLaidOut = true;
    }

    struct VisitContext
    {
        public float halfW, halfH;
        public int stamp;
        public int panelOrder;
        public int hitOrder;
    }

    /// <summary>Visits one object; returns the lowest widget depth met in its subtree (int.MaxValue for none).</summary>
    int Visit(Transform t, in Matrix4x4 world, UIPanel? panel, float parentAlpha, ref VisitContext ctx)
    {
        var go = t.GameObject;
        UIPanel? ownPanel = null;
        UIWidget? widget = null;
        BoxCollider? box = null;
        BoxCollider2D? box2 = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIPanel p when p.Enabled: ownPanel ??= p; break;
                case UIWidget w when w.Enabled: widget ??= w; break;
                case BoxCollider b when b.Enabled: box ??= b; break;
                case BoxCollider2D b2 when b2.Enabled: box2 ??= b2; break;
            }
        }

        if (ownPanel != null)
        {
            BeginPanel(ownPanel, world, panel, ref ctx);
            panel = ownPanel;
        }

        float alpha = parentAlpha;
        int minDepth = int.MaxValue;
        if (widget != null && panel != null)
        {
            widget.OnUpdateContent();
            LayoutWidget(widget, world, panel, parentAlpha, ref ctx);
            panel.AddFrameWidget(widget);
            alpha = parentAlpha * widget.alpha;
            minDepth = widget.depth;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var childWorld = UIMath.LocalMatrix(child) * world;
            int d = Visit(child, childWorld, panel, alpha, ref ctx);
            if (d < minDepth) minDepth = d;
        }

        if (box != null || box2 != null)
            AddHit(go, widget, box, box2, world, panel, minDepth, ref ctx);
        return minDepth;
    }

    void BeginPanel(UIPanel p, in Matrix4x4 world, UIPanel? parent, ref VisitContext ctx)
    {
        p.BeginFrame();
        p.mOrder = ctx.panelOrder++;
        p.mDrawStamp = ctx.stamp;
        p.mFinalAlpha = p.alpha * (parent?.mFinalAlpha ?? 1f);
        _panelsFrame.Add(p);
        bool clip = p.hasClipping;
        RectF rect = default;
        Vector2 softness = default;
        if (clip)
        {
            var r = p.finalClipRegion;
            rect = ToScreen(world, r.X - r.Z * 0.5f, r.Y - r.W * 0.5f, r.X + r.Z * 0.5f, r.Y + r.W * 0.5f, ctx.halfW, ctx.halfH);
            float sx = AxisScale(world, 0), sy = AxisScale(world, 1);
            if (p.clipping == UIDrawCall.Clipping.SoftClip) softness = new Vector2(p.clipSoftness.X * sx, p.clipSoftness.Y * sy);
        }
        if (parent != null && parent.mHasClip)
        {
            rect = clip ? Intersect(rect, parent.mScreenClip) : parent.mScreenClip;
            clip = true;
        }
        p.mHasClip = clip;
        p.mScreenClip = rect;
        // A panel inside a soft-edged one fades with it, so a card and the labels on their own panel fade alike.
        var own = new SoftEdge(rect, softness);
        p.mSoftEdge = !own.IsNone ? own : parent is { mSoft: true } ? parent.mSoftEdge : default;
    }

    static void LayoutWidget(UIWidget w, in Matrix4x4 world, UIPanel panel, float parentAlpha, ref VisitContext ctx)
    {
        w.GetLocalRect(out float x0, out float y0, out float x1, out float y1);
        var rect = ToScreen(world, x0, y0, x1, y1, ctx.halfW, ctx.halfH);
        w.mScreenRect = rect;
        w.mScale = AxisScale(world, 1);
        Turned(w, world, x0, y0, x1, y1, ctx.halfW, ctx.halfH);
        w.mDrawStamp = ctx.stamp;
        float a = w.alpha * parentAlpha * panel.mFinalAlpha;
        bool visible = a > 0.001f && rect.width > 0f && rect.height > 0f;
        if (visible && panel.mHasClip)
        {
            // A soft edge fades each point drawn (see DrawPanels), not the widget as a whole.
            var c = panel.mScreenClip;
            visible = rect.x < c.x + c.width && rect.x + rect.width > c.x && rect.y < c.y + c.height && rect.y + rect.height > c.y;
        }
        w.mDrawAlpha = a;
        w.mVisible = visible && a > 0.001f;
    }

    /// <summary>
    /// The turn of a widget whose object is turned about z (as seen on screen, clockwise) and its unturned
    /// rectangle around the same centre; an unturned widget draws in its box.
    /// </summary>
    static void Turned(UIWidget w, in Matrix4x4 world, float x0, float y0, float x1, float y1, float halfW, float halfH)
    {
        // Unturned and not mirrored, the usual case, without the arc tangent (which gives 0 then).
        float turn = world.M12 == 0f && world.M11 > 0f ? 0f : -MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;
        if (MathF.Abs(turn) < 0.001f)
        {
            w.mTurn = 0f;
            w.mDrawRect = w.mScreenRect;
            return;
        }
        var c = Vector3.Transform(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0f), world);
        float width = (x1 - x0) * AxisScale(world, 0), height = (y1 - y0) * AxisScale(world, 1);
        w.mTurn = turn;
        w.mDrawRect = new RectF(halfW + c.X - width * 0.5f, halfH - c.Y - height * 0.5f, width, height);
    }

    void AddHit(GameObject go, UIWidget? widget, BoxCollider? box, BoxCollider2D? box2, in Matrix4x4 world, UIPanel? panel, int minDepth, ref VisitContext ctx)
    {
        float x0, y0, x1, y1;
        Vector3 size = box != null ? box.size : new Vector3(box2!.size, 0f);
        Vector3 center = box != null ? box.center : new Vector3(box2!.offset, 0f);
        RectF rect;
        if (size.X == 0f && size.Y == 0f)
        {
            // A collider without a size follows its widget, already laid out this pass.
            if (widget == null || widget.mDrawStamp != ctx.stamp) return;
            rect = widget.mScreenRect;
        }
        else
        {
            x0 = center.X - size.X * 0.5f; x1 = center.X + size.X * 0.5f;
            y0 = center.Y - size.Y * 0.5f; y1 = center.Y + size.Y * 0.5f;
            rect = ToScreen(world, x0, y0, x1, y1, ctx.halfW, ctx.halfH);
        }
        if (panel != null && panel.mHasClip) rect = Intersect(rect, panel.mScreenClip);
        if (rect.width <= 0f || rect.height <= 0f) return;
        mHits.Add(new HitCandidate
        {
            go = go,
            rect = rect,
            panel = panel,
            depth = widget?.depth ?? (minDepth == int.MaxValue ? int.MinValue : minDepth),
            order = ctx.hitOrder++,
        });
    }

    /// <summary>The topmost collider under a screen point (pixels, y down), from the last layout.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        GameObject? best = null;
        int bestRank = int.MinValue, bestDepth = int.MinValue, bestOrder = int.MinValue;
        var hits = mHits;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            var r = h.rect;
            if (screen.X < r.x || screen.Y < r.y || screen.X >= r.x + r.width || screen.Y >= r.y + r.height) continue;
            int rank = h.panel?.mRank ?? -1;
            if (rank > bestRank || (rank == bestRank && (h.depth > bestDepth || (h.depth == bestDepth && h.order > bestOrder))))
            {
                best = h.go;
                bestRank = rank;
                bestDepth = h.depth;
                bestOrder = h.order;
            }
        }
        return best;
    }

    void DrawPanels(IRenderBackend backend)
    {
        int stamp = layoutStamp;
        for (int p = 0; p < _panelsSorted.Count; p++)
        {
            var panel = _panelsSorted[p];
            if (panel.mDrawStamp != stamp) continue;
            var widgets = panel.SortedForDraw;
            bool clip = panel.mHasClip;
            if (clip)
            {
                if (panel.mScreenClip.width <= 0f || panel.mScreenClip.height <= 0f) continue;
                if (panel.mSoft) backend.PushSoftClip(panel.mScreenClip, panel.mSoftEdge);
                else backend.PushClip(panel.mScreenClip);
            }
            for (int i = 0; i < widgets.Count; i++)
            {
                var w = widgets[i];
                if (w.mVisible && w.mDrawStamp == stamp) w.OnDraw(backend);
            }
            if (clip) backend.PopClip();
        }
    }

    // ----- geometry -----

    static float AxisScale(in Matrix4x4 m, int axis) => axis == 0
        ? MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13)
        : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);

    /// <summary>Screen box (pixels, y down) around a local rectangle.</summary>
    static RectF ToScreen(in Matrix4x4 m, float x0, float y0, float x1, float y1, float halfW, float halfH)
    {
        var a = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        if (m.M12 == 0f && m.M21 == 0f)
        {
            // Neither turned nor sheared: two opposite corners give the box (the other two only repeat their x and y).
            var o = Vector3.Transform(new Vector3(x1, y1, 0f), m);
            float loX = Math.Min(a.X, o.X), hiX = Math.Max(a.X, o.X), loY = Math.Min(a.Y, o.Y), hiY = Math.Max(a.Y, o.Y);
            return new RectF(halfW + loX, halfH - hiY, hiX - loX, hiY - loY);
        }
        var b = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        var c = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        var d = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        float minX = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X));
        float maxX = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        float minY = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y));
        float maxY = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        return new RectF(halfW + minX, halfH - maxY, maxX - minX, maxY - minY);
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new RectF(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>World point (UI space) to screen pixels, y down.</summary>
    public static Vector2 WorldToScreen(Vector3 world) => new(Screen.width * 0.5f + world.X, Screen.height * 0.5f - world.Y);

    /// <summary>Screen pixels (y down) to a world point on the UI plane.</summary>
    public static Vector3 ScreenToWorld(Vector2 screen) => new(screen.X - Screen.width * 0.5f, Screen.height * 0.5f - screen.Y, 0f);
}
