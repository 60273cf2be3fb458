namespace Widgets.CanvasUI;

/// <summary>
/// Stacks the active child elements from the top down, each at its own height, with padding and spacing;
/// with <see cref="childControlWidth"/> they span the width inside the padding. With
/// <see cref="fitHeightToContent"/> the element's own height follows the stack (a scroll list's content).
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public float spacing;
    public bool childControlWidth = true;
    public bool fitHeightToContent;

    /// <summary>The height the stack needs.</summary>
    public float PreferredHeight()
    {
        float h = paddingTop + paddingBottom;
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Stacked(t.GetChild(i)) is not { } child) continue;
            h += child.sizeDelta.Y;
            n++;
        }
        return n > 0 ? h + spacing * (n - 1) : h;
    }

    // The canvas pass that last arranged the children: a pass that fits the size arranges them as it measures,
    // and arranges them once only (a long list is walked once a frame, not three times).
    int _arrangedPass = -1;
    float _stackHeight;
    // The rows the last arrangement stacked, in order, and how far below the top each one starts.
    readonly List<RectTransform> _rows = new();
    readonly List<float> _tops = new();

    /// <summary>Sets the own height from the stack (anchors that do not stretch vertically only).</summary>
    internal void FitSize(RectTransform own, int pass)
    {
        if (!fitHeightToContent || own.anchorMin.Y != own.anchorMax.Y) return;
        own.sizeDelta = new Vector2(own.sizeDelta.X, enabled ? Arrange(pass) : PreferredHeight());
    }

    /// <summary>Places the children, once in a canvas pass; the canvas lays them out right after. Answers the stack's height.</summary>
    internal float Arrange(int pass)
    {
        if (pass == _arrangedPass) return _stackHeight;
        _arrangedPass = pass;
        _rows.Clear();
        _tops.Clear();
        float y = paddingTop;
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Stacked(t.GetChild(i)) is not { } child) continue;
            child.anchorMin = new Vector2(0f, 1f);
            child.anchorMax = new Vector2(childControlWidth ? 1f : 0f, 1f);
            child.pivot = new Vector2(0f, 1f);
            if (childControlWidth) child.sizeDelta = new Vector2(-(paddingLeft + paddingRight), child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(paddingLeft, -y);
            _rows.Add(child);
            _tops.Add(y);
            y += child.sizeDelta.Y + spacing;
            n++;
        }
        _stackHeight = (n > 0 ? y - spacing : y) + paddingBottom;
        return _stackHeight;
    }

    /// <summary>The row at <paramref name="index"/> of the last arrangement.</summary>
    internal RectTransform Row(int index) => _rows[index];

    /// <summary>
    /// The rows of this pass's arrangement that reach into <paramref name="clip"/> when the stack lies at
    /// <paramref name="own"/> (canvas units, y up), by a search over their places; false (so every child is
    /// visited) when the stack was not arranged in this pass or its rows could overlap (negative spacing).
    /// An empty range answers first above last.
    /// </summary>
    internal bool RowsInSight(int pass, CanvasRect own, CanvasRect clip, out int first, out int last)
    {
        first = 0;
        last = -1;
        if (!enabled || pass != _arrangedPass || spacing < 0f) return false;
        // Measured down from the stack's top: a row is in sight when it starts above the clip's bottom and ends
        // below its top. Rows start and end further down one after another, so both ends are found by halving.
        float bandTop = own.yMax - clip.yMax, bandBottom = own.yMax - clip.y;
        int lo = 0, hi = _rows.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_tops[mid] + _rows[mid].sizeDelta.Y > bandTop) hi = mid; else lo = mid + 1;
        }
        first = lo;
        hi = _rows.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_tops[mid] < bandBottom) lo = mid + 1; else hi = mid;
        }
        last = lo - 1;
        return true;
    }

    // Laid out every frame: the children are walked by index, with no enumerator or iterator allocated.
    static RectTransform? Stacked(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}
