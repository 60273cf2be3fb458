namespace Widgets.CanvasUI;

/// <summary>
/// The rectangle of a canvas element, beside the object's transform. Anchors are fractions of the parent's
/// rectangle (0,0 bottom-left, 1,1 top-right); the pivot is the fraction of this rectangle that the anchored
/// position places; the size delta is what the rectangle adds to the span between its anchors. The anchored
/// position is kept in the transform's local position (x, y), so whatever moves the object moves the element.
/// Canvas units have y up; the canvas scales them to fit its reference resolution into the screen.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Where the pivot sits relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = Transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.localPosition; Transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The rectangle laid out by the canvas's last pass, in canvas units (y up).</summary>
    public CanvasRect worldRect { get; internal set; }

    /// <summary>The parent element's rectangle holder, or null at the top of a canvas.</summary>
    public RectTransform? parentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle inside <paramref name="parent"/>, in the parent's units.</summary>
    public CanvasRect Place(CanvasRect parent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        var pos = anchoredPosition;
        // The reference point between the anchors is taken at the pivot's fraction.
        float px = ax0 + (ax1 - ax0) * pivot.X + pos.X, py = ay0 + (ay1 - ay0) * pivot.Y + pos.Y;
        return new CanvasRect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>The rectangle now, worked out up the parent chain (no canvas pass needed).</summary>
    public CanvasRect ComputeRect()
    {
        var parent = parentRect;
        if (parent != null)
            return parent.GameObject.GetComponent<Canvas>() is { } top ? Place(top.TopLevelParentRect(this)) : Place(parent.ComputeRect());
        var canvas = GameObject.GetComponent<Canvas>();
        return canvas != null ? canvas.RootRect() : Place(new CanvasRect(0, 0, 0, 0));
    }

    /// <summary>The pivot's place on the screen (pixels, y up): canvas units scaled and moved as the canvas draws them.</summary>
    public Vector2 position
    {
        get
        {
            var r = ComputeRect();
            var local = new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height);
            var canvas = Canvas.Above(Transform);
            return canvas == null ? local : canvas.Origin + local * canvas.Scale;
        }
        set
        {
            var delta = (value - position) / Canvas.ScaleAbove(Transform);
            anchoredPosition += delta;
        }
    }
}

/// <summary>A rectangle in canvas units: x, y its bottom-left corner, y up.</summary>
public readonly record struct CanvasRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;

    public CanvasRect Intersect(CanvasRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y), x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new CanvasRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
