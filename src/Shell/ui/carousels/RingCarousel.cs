using System.Numerics;
using Engine;
using Widgets;

/// <summary>
/// What the two ring carousels share: items made from a template, each with a position tween, a scale
/// tween and a panel on its root, that turn like a ring. Every turn moves each item into its neighbour's
/// place, scale and drawing depth; the item leaving one end enters at the other. The depths (and the
/// items' collider sizes) change half-way through item 0's position tween.
/// </summary>
public abstract class RingCarousel : MonoBehaviour
{
    public UISprite? LeftButton;
    public UISprite? RightButton;
    public GameObject? childPrefab;
    public List<Vector3> KebabPosList = new();
    public List<Vector3> KebabScaleList = new();
    public List<int> KebabDepthList = new();
    public List<Transform> KebabTransList = new();
    public bool isdrag;

    /// <summary>The turn the left button makes.</summary>
    public abstract void ScrollKebabLeft();

    /// <summary>The turn the right button makes.</summary>
    public abstract void ScrollKebabRight();

    protected override void Awake()
    {
        // The buttons are plain sprites: their clicks come through the event listener (and its default sound).
        if (LeftButton != null && RightButton != null)
        {
            UIEventListener.Get(LeftButton.GameObject).onClick = _ => ScrollKebabLeft();
            UIEventListener.Get(RightButton.GameObject).onClick = _ => ScrollKebabRight();
        }
        base.Awake();
    }

    /// <summary>Destroys the items of an earlier build and empties the four lists.</summary>
    private protected void ClearRing()
    {
        CancelInvoke(nameof(ApplyDepths));
        foreach (var t in KebabTransList)
            if (!t.GameObject.IsDestroyed) GameObject.Destroy(t.GameObject);
        KebabTransList.Clear();
        KebabPosList.Clear();
        KebabScaleList.Clear();
        KebabDepthList.Clear();
    }

    /// <summary>
    /// A copy of the template named <paramref name="name"/> under <paramref name="parent"/> at local zero and
    /// scale one, active, its "img_chapter" child wired to the handlers; null when there is no template.
    /// </summary>
    private protected GameObject? MakeItem(string name, Transform parent, bool dragHandlers)
    {
        if (childPrefab == null) return null;
        var item = GameObject.Instantiate(childPrefab);
        item.Name = name;
        var chapter = item.Transform.Find("img_chapter");
        if (chapter != null)
        {
            var listener = UIEventListener.Get(chapter.GameObject);
            listener.onClick = OnItemClick;
            if (dragHandlers)
            {
                listener.onDragStart = OnItemDragStart;
                listener.onDrag = OnItemDrag;
                listener.onDragEnd = OnItemDragEnd;
            }
        }
        item.Transform.SetParent(parent, false);
        item.Transform.localPosition = Vector3.Zero;
        item.Transform.localScale = Vector3.One;
        item.SetActive(true);
        return item;
    }

    private protected abstract void OnItemClick(GameObject go);
    private protected abstract void OnItemDragStart(GameObject go);
    private protected abstract void OnItemDrag(GameObject go, Vector2 delta);
    private protected abstract void OnItemDragEnd(GameObject go);

    /// <summary>Gives item <paramref name="i"/>'s panel its depth.</summary>
    private protected void SetDepth(int i, int depth)
    {
        var panel = KebabTransList[i].GameObject.GetComponent<UIPanel>();
        if (panel != null) panel.depth = depth;
    }

    /// <summary>
    /// One turn. Forward: every item takes the place, scale and depth its successor had, the last one those
    /// of item 0; backward the other way round.
    /// </summary>
    private protected void Turn(bool forward)
    {
        int n = KebabTransList.Count;
        if (n == 0 || KebabPosList.Count < n || KebabDepthList.Count < n || KebabScaleList.Count < n) return;
        var places = KebabPosList.ToArray();
        var scales = KebabScaleList.ToArray();
        var depths = KebabDepthList.ToArray();
        for (int i = 0; i < n; i++)
        {
            int from = forward ? (i + 1) % n : (i + n - 1) % n;
            var root = KebabTransList[i].GameObject;
            var tp = root.GetComponent<TweenPosition>();
            var ts = root.GetComponent<TweenScale>();
            if (tp != null && ts != null)
            {
                tp.from = places[i];
                tp.to = places[from];
                ts.from = scales[i];
                ts.to = scales[from];
                tp.ResetToBeginning();
                ts.ResetToBeginning();
                tp.Enabled = true;
                ts.Enabled = true;
            }
            KebabPosList[i] = places[from];
            KebabScaleList[i] = scales[from];
            KebabDepthList[i] = depths[from];
        }
        var first = KebabTransList[0].GameObject.GetComponent<TweenPosition>();
        if (first == null) ApplyDepths();
        else Invoke(nameof(ApplyDepths), first.duration * 0.5f);
    }

    /// <summary>Half-way through a turn: the depths the lists hold now, and the colliders sized to the panels.</summary>
    void ApplyDepths()
    {
        for (int i = 0; i < KebabTransList.Count && i < KebabDepthList.Count; i++)
        {
            var item = KebabTransList[i].GameObject;
            if (item.IsDestroyed) continue;
            var panel = item.GetComponent<UIPanel>();
            if (panel == null) continue;
            panel.depth = KebabDepthList[i];
            var box = item.GetComponent<BoxCollider>();
            if (box != null) box.size = new Vector3(panel.width, panel.height, 0f);
        }
    }
}
