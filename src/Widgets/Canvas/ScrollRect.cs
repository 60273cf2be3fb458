namespace Widgets.CanvasUI;

/// <summary>
/// A vertically scrolled view: dragging or the wheel moves <see cref="content"/> up and down inside
/// <see cref="viewport"/> (the element itself when not set), which clips everything below this element.
/// The content never scrolls past its ends; content shorter than the view stays at the top.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>The clipping rectangle when this element lies at <paramref name="ownRect"/>.</summary>
    internal CanvasRect ClipRect(CanvasRect ownRect)
    {
        if (viewport == null) return ownRect;
        var own = GameObject.GetComponent<RectTransform>();
        return own != null && ReferenceEquals(viewport.parentRect, own) ? viewport.Place(ownRect) : viewport.ComputeRect();
    }

    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => ScrollBy(eventData.delta.Y / Canvas.ScaleAbove(Transform));

    public void OnScroll(PointerEventData eventData) => ScrollBy(-eventData.scrollDelta.Y * scrollSensitivity);

    /// <summary>Moves the content by <paramref name="dy"/> canvas units (positive: up), then keeps it within its ends.</summary>
    public void ScrollBy(float dy)
    {
        if (content == null) return;
        content.anchoredPosition += new Vector2(0f, dy);
        var c = content.ComputeRect();
        var v = viewport?.ComputeRect() ?? GameObject.GetComponent<RectTransform>()?.ComputeRect() ?? c;
        float shift = 0f;
        if (c.height <= v.height || c.yMax < v.yMax) shift = v.yMax - c.yMax;
        else if (c.y > v.y) shift = v.y - c.y;
        content.anchoredPosition += new Vector2(0f, shift);
    }

}
