using System.Globalization;
using System.Numerics;
using Engine;
using LuaBinding;

/// <summary>
/// A ring of chapter items laid out by a grid, the middle ones largest. Turned by the two buttons and,
/// with more than <see cref="dragNumMin"/> items, by the first step of a horizontal drag; a drag turn
/// locks further drags until the turn's tween reports its end through <see cref="OnTweenFinish"/>.
/// </summary>
public class UIScrolViewLoop : RingCarousel
{
    public delegate void ItemCallback(int index, string text, Transform item);

    public int ChildrenCount;
    /// <summary>Items are draggable only when there are more than this many.</summary>
    public int dragNumMin = 6;
    public UIGrid? m_Grid;
    public UIPanel? shadePanel;
    public float scaleMax = 1.1f;
    public float scaleMin = 0.8f;
    public float scaleInterval = 0.1f;
    public int currScaleIdx = 3;
    public bool isTweenPlay;

    /// <summary>Builds the ring; <paramref name="callBack"/> is called once per item and not kept.</summary>
    public void InitKebabItem(int childCount, ItemCallback? callBack)
    {
        try { Build(childCount, callBack); }
        finally { LuaDelegates.Release(callBack); }
    }

    void Build(int n, ItemCallback? callBack)
    {
        ClearRing();
        ChildrenCount = n;
        var parent = m_Grid != null ? m_Grid.Transform : Transform;
        for (int i = 0; i < n; i++)
        {
            var item = MakeItem(i.ToString(CultureInfo.InvariantCulture), parent, dragHandlers: n > dragNumMin);
            if (item != null) KebabTransList.Add(item.Transform);
        }
        GameObject.GetComponent<UIScrollView>()?.ResetPosition();
        m_Grid?.Reposition();

        for (int i = 0; i < KebabTransList.Count; i++)
        {
            KebabPosList.Add(KebabTransList[i].localPosition);
            callBack?.Invoke(i + 1, "test" + i.ToString(CultureInfo.InvariantCulture), KebabTransList[i]);
        }

        int count = KebabTransList.Count;
        for (int i = 0; i < count; i++)
        {
            int depth = n > 3 ? (i < 3 ? i + 2 : n - i + 1) : i + 2;
            KebabDepthList.Add(depth);
            SetDepth(i, depth);
        }
        for (int i = 0; i < count; i++)
        {
            float scale = n > 3
                ? (i < 3 ? scaleMax - scaleInterval * (2 - i) : scaleMax - scaleInterval * (i - 3))
                : scaleMax - scaleInterval * (n - 1 - i);
            if (n > 3 && i >= 3 && scale < 0.1f) scale = scaleMin;
            var s = new Vector3(scale, scale, scale);
            KebabScaleList.Add(s);
            var panel = KebabTransList[i].GameObject.GetComponent<UIPanel>();
            if (panel != null) panel.Transform.localScale = s;
        }
        if (shadePanel != null)
        {
            if (n < 7) shadePanel.depth = 0;
            else
            {
                shadePanel.depth = 1;
                shadePanel.GameObject.SetActive(true);
            }
        }
    }

    public override void ScrollKebabLeft()
    {
        Debug.LogWarning("向左滑动");
        currScaleIdx--;
        Debug.Log("ScrollKebabLeft.currScaleIdx is" + currScaleIdx);
        Turn(forward: true);
    }

    public override void ScrollKebabRight()
    {
        Debug.LogWarning("向右滑动");
        currScaleIdx++;
        Debug.Log("ScrollKebabRight.currScaleIdx is" + currScaleIdx);
        Turn(forward: false);
    }

    /// <summary>Bound in the item template to the end of the turn tween: drags may turn again.</summary>
    public void OnTweenFinish() => isTweenPlay = false;

    private protected override void OnItemClick(GameObject go) => Debug.Log(go.Name + " was click");

    private protected override void OnItemDragStart(GameObject go)
    {
        if (isdrag || isTweenPlay) return;
        isdrag = true;
        isTweenPlay = true;
    }

    private protected override void OnItemDrag(GameObject go, Vector2 delta)
    {
        if (!isdrag || !isTweenPlay) return;
        if (delta.X > 2f) ScrollKebabLeft();
        else if (delta.X < -2f) ScrollKebabRight();
        isdrag = false;
    }

    private protected override void OnItemDragEnd(GameObject go) => isdrag = false;
}
