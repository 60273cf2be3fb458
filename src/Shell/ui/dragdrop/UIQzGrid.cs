using System.Numerics;
using Engine;
using Widgets;

/// <summary>Lays the formation icons out in cells, then resets the scroll view above it.</summary>
public class UIQzGrid : MonoBehaviour
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    /// <summary>Cells per line; 0 puts every child on one line.</summary>
    public int maxPerLine;

    public void Reposition() => ResetPosition(GetChildList());

    /// <summary>The children whose own active flag is set, in child order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf) list.Add(child);
        return list;
    }

    public void ResetPosition(List<Transform> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Vector3 p;
            if (maxPerLine <= 0)
                p = arrangement == Arrangement.Horizontal ? new Vector3(cellWidth * i, 0f, 0f) : new Vector3(0f, -cellHeight * i, 0f);
            else
            {
                int c = i % maxPerLine, r = i / maxPerLine;
                p = arrangement == Arrangement.Horizontal
                    ? new Vector3(cellWidth * c, -cellHeight * r, 0f)
                    : new Vector3(cellWidth * r, -cellHeight * c, 0f);
            }
            list[i].localPosition = p;
        }
        UITools.FindInParents<UIScrollView>(Transform)?.ResetPosition();
    }
}
