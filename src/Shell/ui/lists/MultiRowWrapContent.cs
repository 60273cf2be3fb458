using System.Numerics;
using Engine;
using LuaBinding;
using Widgets;

/// <summary>
/// A recycling list laid out in lines of <see cref="RowNum"/> cells: a cell that leaves the view on one
/// side moves to the other and is re-bound to the data index its new place stands for. The list drives
/// its own scroll bars (the scroll view's bar handling is detached) and can save and restore where it
/// was scrolled to. Its script callback is released once, by <see cref="Dispose"/>, by its destruction
/// or by <see cref="ClearAll"/> at the teardown.
/// </summary>
public class MultiRowWrapContent : UIWrapContent, IDisposeOnce
{
    /// <summary>Spacing of the cells within a line; 0 means <see cref="UIWrapContent.itemSize"/>.</summary>
    public float subItemSize;
    public int RowNum = 2;

    public UIScrollBar? _verticalScrollBar;
    public UIScrollBar? _horizontalScrollBar;

    Vector3 _startPanelPosition;
    Vector3 _startGridPosition;
    Vector2 _startPanelClipOffset;
    UIScrollView.DragEffect _oldDragEffect;
    public UIGrid? _uiGrid;
    bool _isPressedScrollBar;
    // Thumbs held at once (two touches, two buttons): the drag effect comes back when the last one lets go.
    int _pressedThumbs;
    readonly Dictionary<Transform, int> _willUpdateItems = new();
    Vector2 _savedTransformLocalPosition;
    Vector2 _savedClipOffset;
    bool _invalidReported;

    internal bool m_b_dised;

    internal static readonly DisposeOnceRegistry<MultiRowWrapContent> multiRowWrapContentList = new();

    bool IDisposeOnce.IsReleased => m_b_dised;
    void IDisposeOnce.ReleaseOnce() => Dispose();

    /// <summary>True while a bar's thumb is held.</summary>
    public bool isPressedScrollBar => _isPressedScrollBar;

    protected override void Awake()
    {
        if (!m_b_dised) multiRowWrapContentList.Add(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Dispose();
        multiRowWrapContentList.Remove(this);
        base.OnDestroy();
    }

    /// <summary>Drops the script callback once; the list still scrolls and wraps but binds nothing.</summary>
    public void Dispose()
    {
        if (m_b_dised) return;
        var held = onInitializeItem;
        onInitializeItem = null;
        m_b_dised = true;
        LuaDelegates.Release(held);
    }

    /// <summary>Releases every listed list once, then empties the registry (teardown).</summary>
    public static void ClearAll() => multiRowWrapContentList.ClearAll();

    protected override void Start()
    {
        base.Start();
        if (mPanel != null)
        {
            _startPanelPosition = mPanel.Transform.localPosition;
            _startPanelClipOffset = mPanel.clipOffset;
        }
        if (_uiGrid != null)
        {
            _startGridPosition = _uiGrid.Transform.localPosition;
            _uiGrid.onReposition += OnGridRepositioned;
        }
    }

    // The grid lays the cells out at its own place; the list puts everything back where it started.
    void OnGridRepositioned()
    {
        if (_uiGrid != null) _uiGrid.Transform.localPosition = _startGridPosition;
        if (mScroll != null && mPanel != null) mPanel.Transform.localPosition = _startPanelPosition;
        if (mPanel != null) mPanel.clipOffset = _startPanelClipOffset;
    }

    /// <summary>Finds the panel (own object, parent, or above), the grid and the scroll view; false without a scroll view or for a free movement.</summary>
    public bool CheckComponentValid()
    {
        mTrans = Transform;
        mPanel = GameObject.GetComponent<UIPanel>();
        var parent = Transform.Parent;
        if (mPanel == null && parent != null) mPanel = parent.GameObject.GetComponent<UIPanel>() ?? UITools.FindInParents<UIPanel>(parent.Parent);
        _uiGrid ??= GameObject.GetComponent<UIGrid>();
        if (mScroll == null && mPanel != null) mScroll = mPanel.GetComponent<UIScrollView>();
        if (mScroll == null) return false;
        switch (mScroll.movement)
        {
            case UIScrollView.Movement.Horizontal: mHorizontal = true; return true;
            case UIScrollView.Movement.Vertical: mHorizontal = false; return true;
            default: return false;
        }
    }

    // A line size of 0 would make every wrap pass move by nothing for ever, and no cells per line divides by zero.
    bool IsLayoutValid()
    {
        if (itemSize > 0 && RowNum >= 1) return true;
        if (!_invalidReported)
        {
            _invalidReported = true;
            string field = itemSize <= 0 ? "itemSize=" + itemSize : "RowNum=" + RowNum;
            Debug.LogError("MultiRowWrapContent error: " + name + " cannot lay out its cells with " + field);
        }
        return false;
    }

    float CellSpacing => subItemSize == 0f ? itemSize : subItemSize;

    public void SetMinMaxIndex(int minIndex, int maxIndex)
    {
        if (RowNum < 1) { IsLayoutValid(); return; }
        this.minIndex = minIndex / RowNum;
        this.maxIndex = maxIndex / RowNum;
    }

    public override void SortBasedOnScrollMovement()
    {
        if (!CheckComponentValid() || !IsLayoutValid()) return;
        mChildren.Clear();
        for (int i = 0; i < mTrans!.ChildCount; i++)
        {
            var c = mTrans.GetChild(i);
            if (hideInactive && !c.GameObject.ActiveInHierarchy) continue;
            mChildren.Add(c);
        }
        ResetChildPositions();
    }

    /// <summary>Puts each cell at its line and place; the first binding of the cells is the scripts'.</summary>
    protected override void ResetChildPositions()
    {
        float s = CellSpacing;
        for (int i = 0; i < mChildren.Count; i++)
        {
            int line = i / RowNum, place = i % RowNum;
            mChildren[i].localPosition = mHorizontal
                ? new Vector3(line * itemSize, -place * s, 0f)
                : new Vector3(place * s, -line * itemSize, 0f);
        }
    }

    /// <summary>The data index a cell stands for, read back from where it is.</summary>
    public int RealIndexOf(Transform cell)
    {
        var p = cell.localPosition;
        float s = CellSpacing;
        int line = Math.Abs(UIMath.RoundToInt((mHorizontal ? p.X : p.Y) / itemSize));
        int place = Math.Abs(UIMath.RoundToInt((mHorizontal ? p.Y : p.X) / s));
        return line * RowNum + place;
    }

    public override void WrapContent()
    {
        if (minIndex == 0 && maxIndex == 0) return;
        if (mPanel == null || mTrans == null || mScroll == null || !IsLayoutValid()) return;
        int count = mChildren.Count;
        int lines = (count + RowNum - 1) / RowNum;
        float extents = lines * itemSize * 0.5f;
        float ext2 = extents * 2f;
        var center = ViewCenterInList();
        float axisCenter = mHorizontal ? center.X : center.Y;
        bool unbounded = minIndex == maxIndex;
        bool allWithinRange = true;

        // Whether a cell moves depends only on its own place (the centre and the bounds stay), so moving each
        // cell until it rests ends exactly where repeating whole passes until one moves nothing ends.
        for (int i = 0; i < count; i++)
        {
            var t = mChildren[i];
            var p = t.localPosition;
            while (true)
            {
                float along = mHorizontal ? p.X : p.Y;
                float d = along - axisCenter;
                float shift = d < -extents ? ext2 : (d > extents ? -ext2 : 0f);
                if (shift == 0f) break;
                float target = along + shift;
                int line = UIMath.RoundToInt(target / itemSize);
                if (!unbounded && (line < minIndex || line > maxIndex))
                {
                    allWithinRange = false;
                    break;
                }
                p = mHorizontal ? new Vector3(target, p.Y, p.Z) : new Vector3(p.X, target, p.Z);
                t.localPosition = p;
                _willUpdateItems[t] = i;
            }
        }

        if (_willUpdateItems.Count > 0)
        {
            foreach (var (cell, wrapIndex) in _willUpdateItems) UpdateItem(cell, wrapIndex);
            _willUpdateItems.Clear();
        }
        mScroll.restrictWithinPanel = !allWithinRange;
        mScroll.InvalidateBounds();
    }

    /// <summary>
    /// The midpoint of the panel's corners 0 and 2 in the list's space: the clip centre taken from the panel
    /// into the list. Below the panel only the levels between the two are multiplied and one matrix inverted.
    /// </summary>
    Vector3 ViewCenterInList()
    {
        var clip = mPanel!.finalClipRegion;
        var atPanel = new Vector3(clip.X, clip.Y, 0f);
        var panelTransform = mPanel.Transform;
        var listToPanel = Matrix4x4.Identity;
        var t = mTrans;
        for (; t != null && t != panelTransform; t = t.Parent) listToPanel *= UIMath.LocalMatrix(t);
        if (t == null)
        {
            // The panel is not above the list: go through the world.
            var world = Vector3.Transform(atPanel, UIMath.WorldMatrix(panelTransform));
            return Matrix4x4.Invert(UIMath.WorldMatrix(mTrans!), out var toList) ? Vector3.Transform(world, toList) : world;
        }
        return Matrix4x4.Invert(listToPanel, out var panelToList) ? Vector3.Transform(atPanel, panelToList) : atPanel;
    }

    protected override void UpdateItem(Transform item, int index) =>
        onInitializeItem?.Invoke(item.GameObject, index, RealIndexOf(item));

    // ----- sizes and scroll position -----

    public Vector3 GetPanelViewSize()
    {
        if (mPanel == null) return Vector3.Zero;
        var v = mPanel.GetViewSize();
        return new Vector3(v.X, v.Y, 0f);
    }

    public Vector3 GetScrollContentSize()
    {
        if (mScroll == null) return Vector3.Zero;
        float length = itemSize * (Math.Max(Math.Abs(minIndex), Math.Abs(maxIndex)) + 1);
        switch (mScroll.movement)
        {
            case UIScrollView.Movement.Horizontal: return new Vector3(length, 0f, 0f);
            case UIScrollView.Movement.Vertical: return new Vector3(0f, length, 0f);
            default:
                Debug.LogError("MultiRowWrapContent GetScrollContentSize error: unsupport type=" + mScroll.movement);
                return Vector3.Zero;
        }
    }

    public void SaveScrollPosition()
    {
        CheckComponentValid();
        if (mPanel == null) return;
        var p = mPanel.Transform.localPosition;
        _savedTransformLocalPosition = new Vector2(p.X, p.Y);
        _savedClipOffset = mPanel.clipOffset;
    }

    public void LoadScrollPosition()
    {
        if (mPanel == null) return;
        mPanel.Transform.localPosition = new Vector3(_savedTransformLocalPosition.X, _savedTransformLocalPosition.Y, 0f);
        mPanel.clipOffset = _savedClipOffset;
    }

    /// <summary>Moves the view; the float minimum for x or y leaves that axis as it is. The content is then pulled back within bounds (animated).</summary>
    public void ScrollToPosition(float x, float y, float clipX, float clipY)
    {
        if (mScroll == null || mPanel == null) return;
        bool keepX = x == float.MinValue, keepY = y == float.MinValue;
        var old = mPanel.Transform.localPosition;
        var oldClip = mPanel.clipOffset;
        // The position first: the wrap that the clip move starts then sees the view where it ends.
        mPanel.Transform.localPosition = new Vector3(keepX ? old.X : x, keepY ? old.Y : y, old.Z);
        mPanel.clipOffset = new Vector2(keepX ? oldClip.X : clipX, keepY ? oldClip.Y : clipY);
        mScroll.RestrictWithinBounds(false);
    }

    // ----- scroll bars -----

    public void SetVerticalScrollBar(UIScrollBar bar)
    {
        if (mScroll == null) CheckComponentValid();
        if (mScroll != null) mScroll.verticalScrollBar = null;
        _verticalScrollBar = bar;
        UpdateScrollBarInfo(bar);
    }

    public void SetHorizontalScrollBar(UIScrollBar bar)
    {
        if (mScroll == null) CheckComponentValid();
        if (mScroll != null) mScroll.horizontalScrollBar = null;
        _horizontalScrollBar = bar;
        UpdateScrollBarInfo(bar);
    }

    void UpdateScrollBarInfo(UIScrollBar? bar)
    {
        if (bar == null) return;
        if (bar.foregroundWidget != null) bar.foregroundWidget.alpha = 1f;
        if (bar.backgroundWidget != null) bar.backgroundWidget.alpha = 1f;
        bar.onChange.Clear();
        if (bar.foregroundWidget == null) return;
        var thumb = bar.foregroundWidget.GameObject;
        var collider = thumb.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = true;
        var listener = UIEventListener.Get(thumb);
        listener.onPress -= OnPressForeground;
        listener.onPress += OnPressForeground;
        listener.onDrag -= OnDragForeground;
        listener.onDrag += OnDragForeground;
    }

    void OnPressForeground(GameObject thumb, bool pressed)
    {
        if (pressed)
        {
            if (_pressedThumbs++ == 0 && mScroll != null)
            {
                _oldDragEffect = mScroll.dragEffect;
                mScroll.dragEffect = UIScrollView.DragEffect.None;
            }
            _isPressedScrollBar = true;
            return;
        }
        if (_pressedThumbs > 0) _pressedThumbs--;
        _isPressedScrollBar = _pressedThumbs > 0;
        if (mScroll == null) return;
        WrapContent();
        if (!_isPressedScrollBar) mScroll.dragEffect = _oldDragEffect;
    }

    void OnDragForeground(GameObject thumb, Vector2 delta)
    {
        if (mScroll == null || mPanel == null) return;
        var span = GetScrollContentSize() - GetPanelViewSize();
        bool soft = mPanel.clipping == UIDrawCall.Clipping.SoftClip;
        var softness = mPanel.clipSoftness;
        switch (mScroll.movement)
        {
            case UIScrollView.Movement.Vertical:
            {
                if (_verticalScrollBar == null)
                {
                    Debug.LogWarning("MultiRowWrapContent OnDragForeground warning: vertical scroll bar is null");
                    return;
                }
                float value = _verticalScrollBar.value;
                float d = value * span.Y;
                float y = _startPanelPosition.Y + d;
                float clipY = _startPanelClipOffset.Y - d;
                if (soft && value == 1f) { y += softness.Y; clipY -= softness.Y; }
                else if (soft && value == 0f) { y -= softness.Y * 0.5f; clipY += softness.Y * 0.5f; }
                ScrollToPosition(float.MinValue, y, float.MinValue, clipY);
                break;
            }
            case UIScrollView.Movement.Horizontal:
            {
                if (_horizontalScrollBar == null)
                {
                    Debug.LogWarning("MultiRowWrapContent OnDragForeground warning: horizontal scroll bar is null");
                    return;
                }
                // The cells extend towards +x: scrolling on moves the panel towards −x and the clip towards +x.
                float value = _horizontalScrollBar.value;
                float d = value * span.X;
                float x = _startPanelPosition.X - d;
                float clipX = _startPanelClipOffset.X + d;
                if (soft && value == 1f) { x -= softness.X; clipX += softness.X; }
                else if (soft && value == 0f) { x += softness.X * 0.5f; clipX -= softness.X * 0.5f; }
                ScrollToPosition(x, float.MinValue, clipX, float.MinValue);
                break;
            }
            default:
                Debug.LogError("MultiRowWrapContenwt OnDragForeground error: unsupport type=" + mScroll.movement);
                break;
        }
    }

    /// <summary>
    /// The bars follow the view once per frame, after the frame's other updates, while no thumb is held.
    /// Without bars nothing is measured (a freely moving view has no content size to log an error about).
    /// </summary>
    protected override void LateUpdate()
    {
        bool anyBar = _verticalScrollBar != null || _horizontalScrollBar != null;
        if (anyBar && !_isPressedScrollBar && mScroll != null && mPanel != null)
        {
            var content = GetScrollContentSize();
            var view = GetPanelViewSize();
            var pos = mPanel.Transform.localPosition;
            if (_verticalScrollBar != null)
            {
                float d = pos.Y - _startPanelPosition.Y;
                SetBar(_verticalScrollBar, d, content.Y, view.Y, 0.6f);
            }
            if (_horizontalScrollBar != null)
            {
                float d = _startPanelPosition.X - pos.X;
                SetBar(_horizontalScrollBar, d, content.X, view.X, 0.9f);
            }
        }
        base.LateUpdate();
    }

    void SetBar(UIScrollBar bar, float d, float content, float view, float threshold)
    {
        float value = (d > 0f ? d : 0.00001f) / (content - view);
        // Near either end of the data the last wrap held a cell back: the bar shows the end it is at.
        if (mScroll!.restrictWithinPanel) value = value > threshold ? 1f : 0f;
        bar.barSize = view / content;
        bar.value = value;
    }
}
