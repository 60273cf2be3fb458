/*
 * Reposition runs the whole layout: GetChildList picks and sorts the children, ResetPosition puts
 * them in equal cells, the surrounding scroll view is adjusted, and onReposition is raised last.
 * Start makes the first pass. AddChild and RemoveChild only set repositionNow, which Update turns
 * into one pass however many requests came before it. A caller that needs the new positions at
 * once has to call Reposition itself.
 */
using Widgets;

/// <summary>Lays its children out in cells of <see cref="cellWidth"/> by <see cref="cellHeight"/>.</summary>
public class UIGrid : Behaviour
{
    public delegate void OnReposition();
    public enum Arrangement { Horizontal, Vertical, CellSnap }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    /// <summary>Cells per line; 0 puts every child on one line.</summary>
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool animateSmoothly;
    public bool hideInactive;
    public bool keepWithinPanel;
    [NonSerialized] public OnReposition? onReposition;
    [NonSerialized] public Comparison<Transform>? onCustomSort;
    public bool repositionNow;

    bool _started;

    protected override void Start()
    {
        _started = true;
        Reposition();
        base.Start();
    }

    protected override void Update()
    {
        if (repositionNow) Reposition();
        base.Update();
    }

    /// <summary>The children that take part in the layout, sorted by <see cref="sorting"/>.</summary>
    public List<Transform> GetChildList() => LayoutChildren.List(Transform, hideInactive, sorting switch
    {
        Sorting.Alphabetic => LayoutChildren.ByName,
        Sorting.Horizontal => LayoutChildren.ByX,
        Sorting.Vertical => LayoutChildren.ByY,
        Sorting.Custom => onCustomSort,
        _ => null,
    });

    /// <summary>
    /// The index counts in layout order, after filtering and sorting, not in hierarchy order. The
    /// list is built anew on every call.
    /// </summary>
    public Transform? GetChild(int index)
    {
        var l = GetChildList();
        return index >= 0 && index < l.Count ? l[index] : null;
    }

    public void AddChild(Transform t)
    {
        t.SetParent(Transform, false);
        repositionNow = true;
    }

    public bool RemoveChild(Transform t)
    {
        if (!ReferenceEquals(t.Parent, Transform)) return false;
        t.SetParent(null);
        repositionNow = true;
        return true;
    }

    public virtual void Reposition()
    {
        repositionNow = false;
        // Start sets _started before it calls, so its own pass gets through here. An earlier call
        // on an inactive object only leaves the request set for a later Update.
        if (!_started && !GameObject.ActiveInHierarchy) { repositionNow = true; return; }
        ResetPosition(GetChildList());
        if (keepWithinPanel) ConstrainWithinPanel();
        // A scroll view around the grid sizes its bars to the new content.
        UITools.FindInParents<UIScrollView>(Transform)?.UpdateScrollbars(true);
        onReposition?.Invoke();
    }

    /// <summary>Places the listed children cell by cell.</summary>
    protected virtual void ResetPosition(List<Transform> list)
    {
        int x = 0, y = 0, maxX = 0, maxY = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            float z = t.localPosition.Z;
            // CellSnap keeps a child near where it stands: at a width of 200, X 290 gives 1.45,
            // rounds to 1 and lands on 200. Elsewhere x counts along a line and y counts lines, so
            // Vertical swaps them and fills downward first.
            var pos = arrangement == Arrangement.CellSnap
                ? new Vector3(cellWidth > 0 ? MathF.Round(t.localPosition.X / cellWidth) * cellWidth : t.localPosition.X,
                              cellHeight > 0 ? MathF.Round(t.localPosition.Y / cellHeight) * cellHeight : t.localPosition.Y, z)
                : arrangement == Arrangement.Horizontal
                    ? new Vector3(cellWidth * x, -cellHeight * y, z)
                    : new Vector3(cellWidth * y, -cellHeight * x, z);
            t.localPosition = pos;
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0)
            {
                x = 0;
                ++y;
            }
        }
        if (pivot == UIWidget.Pivot.TopLeft || arrangement == Arrangement.CellSnap) return;
        // Shift the block so that the pivot lands on the grid's origin.
        var po = UIMath.GetPivotOffset(pivot);
        // maxX and maxY are the highest indices, so w and h reach from the first cell position to
        // the last. Three columns of 200 give w 400; a pivot offset X of 0.5 then shifts 0, 200,
        // 400 to -200, 0, 200.
        float w = arrangement == Arrangement.Horizontal ? maxX * cellWidth : maxY * cellWidth;
        float h = arrangement == Arrangement.Horizontal ? maxY * cellHeight : maxX * cellHeight;
        float fx = -w * po.X, fy = h * (1f - po.Y);
        foreach (var t in list)
        {
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X + fx, p.Y + fy, p.Z);
        }
    }

    public void ConstrainWithinPanel()
    {
        var panel = UITools.FindInParents<UIPanel>(GameObject);
        panel?.GetComponent<UIScrollView>()?.RestrictWithinBounds(true);
    }
}
