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

    /// <summary>Sets the own height from the stack (anchors that do not stretch vertically only).</summary>
    internal void FitSize(RectTransform own)
    {
        if (!fitHeightToContent || own.anchorMin.Y != own.anchorMax.Y) return;
        own.sizeDelta = new Vector2(own.sizeDelta.X, PreferredHeight());
    }

    /// <summary>Places the children; the canvas lays them out right after.</summary>
    internal void Arrange()
    {
        float y = paddingTop;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Stacked(t.GetChild(i)) is not { } child) continue;
            child.anchorMin = new Vector2(0f, 1f);
            child.anchorMax = new Vector2(childControlWidth ? 1f : 0f, 1f);
            child.pivot = new Vector2(0f, 1f);
            if (childControlWidth) child.sizeDelta = new Vector2(-(paddingLeft + paddingRight), child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(paddingLeft, -y);
            y += child.sizeDelta.Y + spacing;
        }
    }

    // Laid out every frame: the children are walked by index, with no enumerator or iterator allocated.
    static RectTransform? Stacked(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}
