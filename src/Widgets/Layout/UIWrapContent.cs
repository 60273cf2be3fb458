using Widgets;

/// <summary>
/// Recycles a fixed set of children in a scroll view: a child that leaves the view on one side is
/// moved to the other and re-bound through <see cref="onInitializeItem"/>. Sits on a child of a
/// clipped panel that carries a scroll view.
/// </summary>
public class UIWrapContent : Behaviour
{
    public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);

    /// <summary>Size of one item along the scroll direction.</summary>
    public int itemSize = 100;
    /// <summary>Hide children that are outside the view.</summary>
    public bool cullContent = true;
    /// <summary>Bounds of the real index; both 0 (the default) means unbounded.</summary>
    public int minIndex;
    public int maxIndex;
    public bool hideInactive;
    [NonSerialized] public OnInitializeItem? onInitializeItem;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    protected bool mFirstTime = true;
    protected List<Transform> mChildren = new();

    protected override void Start()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        if (mScroll != null) mScroll.GetComponent<UIPanel>()!.onClipMove = OnMove;
        mFirstTime = false;
        base.Start();
    }

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    /// <summary>Orders the children by their position along the scroll axis and lays them out.</summary>
    public virtual void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        if (mHorizontal) mChildren.Sort((a, b) => a.localPosition.X.CompareTo(b.localPosition.X));
        else mChildren.Sort((a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y));
        ResetChildPositions();
    }

    /// <summary>Orders the children by name and lays them out.</summary>
    public virtual void SortAlphabetically()
    {
        if (!CacheScrollView()) return;
        CollectChildren();
        mChildren.Sort((a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        ResetChildPositions();
    }

    void CollectChildren()
    {
        mChildren.Clear();
        var t = mTrans!;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (hideInactive && !c.GameObject.ActiveInHierarchy) continue;
            mChildren.Add(c);
        }
    }

    /// <summary>Finds the panel and its scroll view; false when there is none or it moves freely.</summary>
    protected bool CacheScrollView()
    {
        mTrans = Transform;
        mPanel = UITools.FindInParents<UIPanel>(GameObject);
        mScroll = mPanel?.GetComponent<UIScrollView>();
        if (mScroll == null) return false;
        if (mScroll.movement == UIScrollView.Movement.Horizontal) mHorizontal = true;
        else if (mScroll.movement == UIScrollView.Movement.Vertical) mHorizontal = false;
        else return false;
        return true;
    }

    protected virtual void ResetChildPositions()
    {
        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            t.localPosition = mHorizontal ? new Vector3(i * itemSize, 0f, 0f) : new Vector3(0f, -i * itemSize, 0f);
            UpdateItem(t, i);
        }
    }

    /// <summary>Moves the children that left the view to the other side.</summary>
    public virtual void WrapContent()
    {
        if (mPanel == null || mTrans == null || mScroll == null || mChildren.Count == 0) return;
        float extents = itemSize * mChildren.Count * 0.5f;
        var corners = mPanel.worldCorners;
        var c0 = UIMath.WorldToLocal(mTrans, corners[0]);
        var c2 = UIMath.WorldToLocal(mTrans, corners[2]);
        var center = (c0 + c2) * 0.5f;
        bool allWithinRange = true;
        float ext2 = extents * 2f;
        bool bounded = minIndex != maxIndex;

        for (int i = 0; i < mChildren.Count; i++)
        {
            var t = mChildren[i];
            var p = t.localPosition;
            float distance = mHorizontal ? p.X - center.X : p.Y - center.Y;
            float shift = distance < -extents ? ext2 : (distance > extents ? -ext2 : 0f);
            if (shift != 0f)
            {
                var np = mHorizontal ? new Vector3(p.X + shift, p.Y, p.Z) : new Vector3(p.X, p.Y + shift, p.Z);
                int realIndex = UIMath.RoundToInt((mHorizontal ? np.X : np.Y) / itemSize);
                if (!bounded || (minIndex <= realIndex && realIndex <= maxIndex))
                {
                    t.localPosition = np;
                    UpdateItem(t, i);
                    p = np;
                    distance = mHorizontal ? p.X - center.X : p.Y - center.Y;
                }
                else allWithinRange = false;
            }
            else if (mFirstTime) UpdateItem(t, i);

            if (cullContent)
            {
                var view = mPanel.GetViewSize();
                float half = (mHorizontal ? view.X : view.Y) * 0.5f + itemSize;
                UITools.SetActive(t.GameObject, Math.Abs(distance) < half);
            }
        }
        mScroll.restrictWithinPanel = !allWithinRange;
        mScroll.InvalidateBounds();
    }

    protected virtual void UpdateItem(Transform item, int index)
    {
        if (onInitializeItem == null || mScroll == null) return;
        int realIndex = mScroll.movement == UIScrollView.Movement.Vertical
            ? UIMath.RoundToInt(item.localPosition.Y / itemSize)
            : UIMath.RoundToInt(item.localPosition.X / itemSize);
        onInitializeItem(item.GameObject, index, realIndex);
    }
}
