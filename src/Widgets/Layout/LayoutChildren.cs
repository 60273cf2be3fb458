namespace Widgets;

/// <summary>The children a layout (grid or table) places, in the order it places them.</summary>
internal static class LayoutChildren
{
    internal static readonly Comparison<Transform> ByName = (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name);
    internal static readonly Comparison<Transform> ByX = (a, b) => a.localPosition.X.CompareTo(b.localPosition.X);
    // Top to bottom: the higher child comes first.
    internal static readonly Comparison<Transform> ByY = (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y);

    /// <summary>The parent's children (only the active ones when <paramref name="hideInactive"/>), sorted by <paramref name="order"/> if given.</summary>
    internal static List<Transform> List(Transform parent, bool hideInactive, Comparison<Transform>? order)
    {
        var list = new List<Transform>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!hideInactive || c.GameObject.ActiveSelf) list.Add(c);
        }
        if (order != null) list.Sort(order);
        return list;
    }
}
