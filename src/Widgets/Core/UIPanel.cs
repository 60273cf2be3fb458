using Widgets;

/// <summary>
/// Groups the widgets below it: draws them in depth order, optionally clipped to a region that a
/// scroll view moves with <see cref="clipOffset"/>. Panels themselves draw in the order of
/// <see cref="sortingOrder"/>, then <see cref="depth"/>.
/// </summary>
public class UIPanel : Behaviour
{
    public delegate void OnClippingMoved(UIPanel panel);

    public static readonly List<UIPanel> list = new();

    int _depth;
    int _sortingOrder;
    float _alpha = 1f;
    Vector4 _baseClipRegion = new(0f, 0f, 300f, 200f);
    Vector2 _clipOffset;
    Vector2 _clipSoftness = new(4f, 4f);
    UIDrawCall.Clipping _clipping = UIDrawCall.Clipping.None;
    readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Called whenever the clip offset moves (scrolling).</summary>
    [NonSerialized] public OnClippingMoved? onClipMove;

    // Draw-pass state: the widgets met this frame and last frame, and the depth-sorted list.
    List<UIWidget> _frame = new();
    List<UIWidget> _prevFrame = new();
    readonly List<UIWidget> _sorted = new();
    // Widgets whose depth changed since the last sort while the order was otherwise kept: only these are
    // put back in place. Past MovedLimit of them a full sort is cheaper.
    readonly List<UIWidget> _moved = new();
    const int MovedLimit = 32;
    bool _orderDirty = true;
    internal int mRank;
    internal int mOrder;
    internal bool mHasClip;
    internal RectF mScreenClip;
    /// <summary>The soft edge its widgets fade by this frame (its own, or the one of the panel it lies in).</summary>
    internal SoftEdge mSoftEdge;
    internal bool mSoft => !mSoftEdge.IsNone;
    internal float mFinalAlpha = 1f;
    internal int mDrawStamp;

    static readonly Comparison<UIWidget> s_byDepth = (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.mOrder.CompareTo(b.mOrder);
    };
    static readonly IComparer<UIWidget> s_byDepthComparer = Comparer<UIWidget>.Create(s_byDepth);

    public int depth
    {
        get => _depth;
        set { if (_depth != value) { _depth = value; UIRoot.MarkPanelOrderDirty(); } }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; UIRoot.MarkPanelOrderDirty(); } }
    }

    public float alpha
    {
        get => _alpha;
        set => _alpha = value < 0f ? 0f : (value > 1f ? 1f : value);
    }

    public UIDrawCall.Clipping clipping
    {
        get => _clipping;
        set => _clipping = value;
    }

    public bool hasClipping => _clipping == UIDrawCall.Clipping.SoftClip || _clipping == UIDrawCall.Clipping.TextureMask;

    /// <summary>Clip region in the panel's own space: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion
    {
        get => _baseClipRegion;
        set => _baseClipRegion = value;
    }

    public Vector2 clipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset == value) return;
            _clipOffset = value;
            onClipMove?.Invoke(this);
        }
    }

    public Vector2 clipSoftness
    {
        get => _clipSoftness;
        set => _clipSoftness = value;
    }

    /// <summary>The clip region moved by the clip offset; the whole screen for an unclipped panel.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            if (_clipping == UIDrawCall.Clipping.None)
            {
                var s = GetScreenSizeInPanel();
                return new Vector4(_clipOffset.X, _clipOffset.Y, s.X, s.Y);
            }
            return new Vector4(_baseClipRegion.X + _clipOffset.X, _baseClipRegion.Y + _clipOffset.Y,
                _baseClipRegion.Z, _baseClipRegion.W);
        }
    }

    public float width => finalClipRegion.Z;
    public float height => finalClipRegion.W;

    public Vector2 GetViewSize()
    {
        var r = finalClipRegion;
        return new Vector2(r.Z, r.W);
    }

    /// <summary>World corners of the clip region: bottom-left, top-left, top-right, bottom-right. The array is reused.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            ClipRect(out float x0, out float y0, out float x1, out float y1);
            return UIMath.RectCorners(_corners, x0, y0, x1, y1, UIMath.WorldMatrix(Transform));
        }
    }

    /// <summary>Corners of the clip region in the panel's own space, same order.</summary>
    public Vector3[] localCorners
    {
        get
        {
            ClipRect(out float x0, out float y0, out float x1, out float y1);
            return UIMath.RectCorners(new Vector3[4], x0, y0, x1, y1);
        }
    }

    /// <summary>Edges of the clip region in the panel's own space.</summary>
    void ClipRect(out float x0, out float y0, out float x1, out float y1)
    {
        var r = finalClipRegion;
        x0 = r.X - r.Z * 0.5f; x1 = r.X + r.Z * 0.5f;
        y0 = r.Y - r.W * 0.5f; y1 = r.Y + r.W * 0.5f;
    }

    /// <summary>
    /// How far content spanning [min, max] in panel space must move to rest inside the clip
    /// region (less its softness).
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = finalClipRegion;
        float hx = r.Z * 0.5f, hy = r.W * 0.5f;
        var soft = _clipping == UIDrawCall.Clipping.SoftClip ? _clipSoftness : Vector2.Zero;
        var viewMin = new Vector2(r.X - hx + soft.X, r.Y - hy + soft.Y);
        var viewMax = new Vector2(r.X + hx - soft.X, r.Y + hy - soft.Y);
        var o = UIMath.ConstrainOffset(min, max, viewMin, viewMax);
        return new Vector3(o.X, o.Y, 0f);
    }

    /// <summary>True when a world point lies inside the clip region.</summary>
    public bool IsVisible(Vector3 worldPos)
    {
        if (!hasClipping) return true;
        var p = UIMath.WorldToLocal(Transform, worldPos);
        var r = finalClipRegion;
        return Math.Abs(p.X - r.X) <= r.Z * 0.5f && Math.Abs(p.Y - r.Y) <= r.W * 0.5f;
    }

    public bool IsVisible(UIWidget w)
    {
        var c = w.worldCorners;
        if (!hasClipping) return true;
        // Visible when the widget's box overlaps the clip region.
        var r = finalClipRegion;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = UIMath.WorldToLocal(Transform, c[i]);
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return maxX >= r.X - r.Z * 0.5f && minX <= r.X + r.Z * 0.5f && maxY >= r.Y - r.W * 0.5f && minY <= r.Y + r.W * 0.5f;
    }

    /// <summary>The panel above this one, if any.</summary>
    public UIPanel? parentPanel => UITools.FindInParents<UIPanel>(Transform.Parent);

    /// <summary>Re-sorts the widgets at the next draw.</summary>
    public void Refresh() => _orderDirty = true;
    public void RebuildAllDrawCalls() => _orderDirty = true;
    public void SetDirty() => _orderDirty = true;

    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>A widget drawn by this panel changed its depth: it alone moves at the next sort.</summary>
    internal void MarkDepthChanged(UIWidget w)
    {
        if (_orderDirty || _moved.Contains(w)) return;
        if (_moved.Count == MovedLimit) _orderDirty = true;
        else _moved.Add(w);
    }

    /// <summary>The widgets drawn last frame, in drawing order.</summary>
    public IReadOnlyList<UIWidget> widgets => _sorted;

    Vector2 GetScreenSizeInPanel()
    {
        var root = UITools.FindInParents<UIRoot>(GameObject);
        float adj = root != null ? root.pixelSizeAdjustment : 1f;
        return new Vector2(Screen.width * adj, Screen.height * adj);
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        UIRoot.MarkPanelOrderDirty();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        UIRoot.MarkPanelOrderDirty();
        // Not drawn for a while: let go of the widgets kept for the next sort and sort them all then.
        _moved.Clear();
        _orderDirty = true;
        base.OnDisable();
    }

    // ----- draw pass -----

    internal void BeginFrame()
    {
        _frame.Clear();
    }

    internal void AddFrameWidget(UIWidget w)
    {
        int i = _frame.Count;
        if (!_orderDirty && (i >= _prevFrame.Count || !ReferenceEquals(_prevFrame[i], w))) _orderDirty = true;
        if (!ReferenceEquals(w.mDrawPanel, this)) { w.mDrawPanel = this; _orderDirty = true; }
        w.mOrder = i;
        _frame.Add(w);
    }

    internal void EndFrame()
    {
        if (_frame.Count != _prevFrame.Count) _orderDirty = true;
        if (_orderDirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_frame);
            _sorted.Sort(s_byDepth);
            _orderDirty = false;
        }
        else if (_moved.Count > 0) ResortMoved();
        _moved.Clear();
        (_frame, _prevFrame) = (_prevFrame, _frame);
    }

    /// <summary>
    /// The frame met the same widgets in the same order as the last one, so every widget keeps its place
    /// in the order (depth, then the order met) but the ones whose depth changed: those are taken out and
    /// put back where the full sort would put them. The keys are unique, so the result is the full sort's.
    /// </summary>
    void ResortMoved()
    {
        for (int i = 0; i < _moved.Count; i++) _moved[i].mResort = true;
        _sorted.RemoveAll(w => w.mResort);
        for (int i = 0; i < _moved.Count; i++)
        {
            var w = _moved[i];
            w.mResort = false;
            // A widget no longer drawn by this panel (disabled earlier, say) has no place in its order.
            if ((uint)w.mOrder >= (uint)_frame.Count || !ReferenceEquals(_frame[w.mOrder], w)) continue;
            int at = _sorted.BinarySearch(w, s_byDepthComparer);
            _sorted.Insert(at < 0 ? ~at : at, w);
        }
    }

    internal List<UIWidget> SortedForDraw => _sorted;
}
