/*
 * Reposition works in two passes over the sorted children: the first measures each one and records
 * the widest per column and the tallest per row, the second places them. The split is needed
 * because a child in a later row can still widen a column. Start makes the first layout, and
 * LateUpdate repeats it when repositionNow is set. The scroll view is adjusted only after the
 * children stand in place, and onReposition comes last.
 */
using Widgets;

/// <summary>Lays its children out in rows of <see cref="columns"/>, each cell as large as its content.</summary>
public class UITable : Behaviour
{
    public delegate void OnReposition();
    public enum Direction { Down, Up }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    /// <summary>Children per row; 0 puts them all in one row.</summary>
    public int columns;
    public Direction direction = Direction.Down;
    public Sorting sorting = Sorting.None;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Vector2 padding;
    [NonSerialized] public OnReposition? onReposition;
    [NonSerialized] public Comparison<Transform>? onCustomSort;
    public bool repositionNow;

    protected override void Start()
    {
        Reposition();
        base.Start();
    }

    protected override void LateUpdate()
    {
        if (repositionNow) Reposition();
        base.LateUpdate();
    }

    public List<Transform> GetChildList() => LayoutChildren.List(Transform, hideInactive, sorting switch
    {
        Sorting.Alphabetic => LayoutChildren.ByName,
        Sorting.Horizontal => LayoutChildren.ByX,
        Sorting.Vertical => LayoutChildren.ByY,
        Sorting.Custom => onCustomSort,
        _ => null,
    });

    public virtual void Reposition()
    {
        repositionNow = false;
        var list = GetChildList();
        // With columns at 0 the child count becomes the column count; the minimum of 1 keeps the
        // division below valid for an empty list.
        int cols = columns > 0 ? columns : Math.Max(1, list.Count);
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = (list.Count + cols - 1) / cols;
        var bounds = new Bounds[list.Count];
        var colW = new float[cols];
        var rowH = new float[Math.Max(rows, 1)];
        for (int i = 0; i < list.Count; i++)
        {
            var b = UIMath.CalculateRelativeWidgetBounds(list[i], list[i]);
            bounds[i] = b;
            int c = i % cols, r = i / cols;
            colW[c] = Math.Max(colW[c], b.size.X);
            rowH[r] = Math.Max(rowH[r], b.size.Y);
        }
        float y = 0f;
        for (int r = 0; r < rows; r++)
        {
            float x = 0f;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= list.Count) break;
                var b = bounds[i];
                var t = list[i];
                // Subtracting the content's own minimum puts its left edge, not its origin, at the
                // padding. Content from -50 to 50 at x 0 with padding 10 gets px 60, so it starts
                // at 10.
                float px = x + padding.X - b.min.X;
                float py = direction == Direction.Down ? -(y + padding.Y) - b.max.Y : y + padding.Y - b.min.Y;
                t.localPosition = new Vector3(px, py, t.localPosition.Z);
                x += colW[c] + padding.X * 2f;
            }
            y += rowH[r] + padding.Y * 2f;
        }
        if (keepWithinPanel)
            UITools.FindInParents<UIPanel>(GameObject)?.GetComponent<UIScrollView>()?.RestrictWithinBounds(true);
        // A scroll view around the grid sizes its bars to the new content.
        UITools.FindInParents<UIScrollView>(Transform)?.UpdateScrollbars(true);
        onReposition?.Invoke();
    }
}
