/*
 * Fills a scroll panel with items and shapes, wraps and centres them by their distance from the
 * panel's centre. OnInit must run first, to find the components and take the callbacks; OnRefresh
 * then binds the data, records the resting positions and lets Update start working. Each frame
 * Update shapes the items, notes the direction of travel, wraps an end item and, unless a drag is
 * on, eases the centred item to the middle. PosArr holds the resting positions and is what
 * wrapping changes; an item's transform follows only when the gap is long enough. Dispose ends the
 * callbacks and the script values, once.
 */
using System.Numerics;
using Engine;
using LuaBinding;
using Widgets;

/// <summary>
/// A centring list on the clipped panel that carries a scroll view: its items fade, turn and (when they
/// jump far) move by their distance from the centre, the centred item is reported to the scripts, and the
/// items loop when there are enough of them. The content (the panel's first child) carries the grid and
/// the center-on-child component. The three callbacks and the scripts' data are released at the teardown.
/// </summary>
public class UIScrollAnimationList : MonoBehaviour, IDisposeOnce
{
    /// <summary>
    /// The data is the DataList entry that OnRefresh bound to the item, looked up through ItemsDict
    /// when a centre is reported.
    /// </summary>
    public delegate void ItemCallback(GameObject item, object? data);

    // Distances are measured against the design screen's size.
    const float DesignWidth = 1335f;
    const float DesignHeight = 750f;
    // Scale and position are written only on a jump this long along the axis (a wrapped item).
    const float WriteJump = 1000f;

    /// <summary>
    /// Enters the sideways offset as curveValue * (1 + curveValue), so 0.8 gives 1.44 times
    /// offsetValue times the squared distance.
    /// </summary>
    public float curveValue = 0.8f;
    /// <summary>
    /// Shrink per unit of normalised distance; at 1.5 the smallest scale, 0.1, is reached at
    /// distance 0.6.
    /// </summary>
    public float scaleValue = 1.5f;
    /// <summary>
    /// Fade per unit of distance. At 0 no fade is written and Clone adds no AnimatedAlpha.
    /// </summary>
    public float alphaValue;
    public float offsetValue;
    public bool isLoop;
    /// <summary>
    /// The fewest items that may loop while isLoop is set: with 4, a fill of four loops and a fill
    /// of three does not.
    /// </summary>
    public int loopCount = 4;
    public UIGrid? grid;
    public GameObject? mItem;
    public bool isUsedRote;

    /// <summary>
    /// Shares its indexes with PosArr and DataList. A slot stays null when there was no template to
    /// clone, so loops over it must check.
    /// </summary>
    [NonSerialized] public Transform[] ItemsArr = [];
    /// <summary>
    /// Resting positions: read from the grid's layout, then changed by SetResting alone. They can
    /// differ from the item's localPosition.
    /// </summary>
    [NonSerialized] public Vector3[] PosArr = [];
    public bool isInited;
    public bool isDrag;
    public bool isCanLoop;
    /// <summary>
    /// True when the panel's coordinate last grew; a frame without movement keeps the previous
    /// answer.
    /// </summary>
    public bool isBigDirection;
    public float itemWidth;
    public float itemHeight;
    public int itemCount;
    /// <summary>
    /// The list's own copy of the entries. LuaRef values in it are disposed by ReleaseData, so the
    /// list owns them.
    /// </summary>
    [NonSerialized] public List<object?> DataList = new();
    [NonSerialized] public Dictionary<GameObject, object?> ItemsDict = new();
    public UIScrollView.Movement movement;
    public GameObject? content;
    /// <summary>
    /// The item last reported as centred, which is also the target MoveToCenter eases towards; a
    /// new fill clears it.
    /// </summary>
    public GameObject? lastOnClickItem;
    [NonSerialized] public ItemCallback? OnRefreshCallBack;
    [NonSerialized] public ItemCallback? OnCenterCallBack;
    [NonSerialized] public ItemCallback? OnLastCenterCallBack;
    public UICenterOnChild? CenterOnChild;
    public Vector2 panelOffset;
    public float panelWidth;
    public float panelHeight;
    public Vector2 initPos;
    public Transform? minItem;
    public Transform? maxItem;
    /// <summary>
    /// -1 means that the last shaping pass found no item, and LoopItem then does nothing.
    /// </summary>
    public int minPosIndex = -1;
    public int maxPosIndex = -1;
    /// <summary>
    /// The coordinate with the packing included, unlike PosArr at minPosIndex; LoopItem tests the
    /// view's edge with this one and places with the other.
    /// </summary>
    public float minPos;
    public float maxPos;
    public float lastPosX;
    public float lastPosY;

    UIPanel? _panel;
    UIScrollView? _scroll;
    // Per-item distance and shrink of the current shaping pass.
    float[] _dist = [];
    float[] _scales = [];
    internal bool m_b_dised;

    internal static readonly DisposeOnceRegistry<UIScrollAnimationList> lists = new();

    /// <summary>
    /// Runs once, before the first instance or static use of the class, so the teardown step is
    /// registered once however many lists exist.
    /// </summary>
    static UIScrollAnimationList() => ScrollAnimationListRelease.Install();

    bool IDisposeOnce.IsReleased => m_b_dised;
    void IDisposeOnce.ReleaseOnce() => Dispose();

    bool horizontal => movement == UIScrollView.Movement.Horizontal;
    float cellSize => horizontal ? itemWidth : itemHeight;
    float panelCoord => horizontal ? Transform.localPosition.X : Transform.localPosition.Y;

    protected override void Awake()
    {
        if (!m_b_dised) lists.Add(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // Releasing first lets the m_b_dised guard turn any later release of this list into a
        // no-op.
        Dispose();
        lists.Remove(this);
        base.OnDestroy();
    }

    /// <summary>
    /// May be called again: the callbacks are replaced, the content's children are destroyed and
    /// the start position is read anew. OnRefresh has to follow to bind items again.
    /// </summary>
    public void OnInit(ItemCallback? refresh, ItemCallback? center, ItemCallback? lastCenter)
    {
        if (Transform.ChildCount == 0) throw new InvalidOperationException("UIScrollAnimationList needs its content as the first child");
        content = Transform.GetChild(0).GameObject;
        CenterOnChild = content.GetComponent<UICenterOnChild>() ?? content.AddComponent<UICenterOnChild>();
        CenterOnChild.onCenter = OnCenterClick;
        CenterOnChild.onFinished = OnFinished;
        _scroll = GetComponent<UIScrollView>();
        if (_scroll != null)
        {
            _scroll.onDragStarted = OnDragStart;
            _scroll.onDragFinished = OnFinished;
            movement = _scroll.movement;
        }
        _panel = GetComponent<UIPanel>();
        if (_panel != null)
        {
            panelOffset = _panel.clipOffset;
            panelHeight = _panel.height;
            panelWidth = _panel.width;
        }
        if (!m_b_dised) lists.Add(this);
        // Taken before the fields are overwritten, since ReleaseReplaced needs both the old set
        // and the new one.
        Delegate?[] replaced = { OnRefreshCallBack, OnCenterCallBack, OnLastCenterCallBack };
        OnRefreshCallBack = refresh;
        OnCenterCallBack = center;
        OnLastCenterCallBack = lastCenter;
        // A second OnInit from the scripts replaces the set: the old functions are let go now, not at teardown.
        LuaDelegates.ReleaseReplaced(replaced, [refresh, center, lastCenter]);

        mItem ??= (content.Transform.Find("Item") ?? Transform.Find("Item"))?.GameObject;
        if (mItem != null)
        {
            // The template has to leave the content before the loop below destroys the content's
            // children, or it would go with them.
            mItem.Transform.SetParent(Transform, false);
            mItem.SetActive(false);
        }
        foreach (var child in LiveChildren(content.Transform)) GameObject.Destroy(child.GameObject);
        grid ??= content.GetComponent<UIGrid>();
        if (grid != null)
        {
            itemWidth = grid.cellWidth;
            itemHeight = grid.cellHeight;
        }
        // Each fill puts the panel back here, so OnInit should run while the panel is at its
        // starting place.
        var p = Transform.localPosition;
        initPos = new Vector2(p.X, p.Y);
    }

    // Children that are not on their way out (a destroy takes effect at the end of the frame).
    static List<Transform> LiveChildren(Transform t)
    {
        var live = new List<Transform>(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
            if (!t.GetChild(i).GameObject.IsDestroyed) live.Add(t.GetChild(i));
        return live;
    }

    /// <summary>Fills the list with <paramref name="list"/> and centres entry <paramref name="index"/> (negative: the middle).</summary>
    public void OnRefresh(List<object?>? list, int index)
    {
        // A null list means rebind only: the refresh callback runs again with the stored data, and
        // layout, centring and item count stay as they are.
        if (list == null)
        {
            foreach (var item in ItemsArr)
                if (item != null && ItemsDict.TryGetValue(item.GameObject, out var data)) OnRefreshCallBack?.Invoke(item.GameObject, data);
            return;
        }
        if (content == null) throw new InvalidOperationException("UIScrollAnimationList.OnRefresh before OnInit");
        lastOnClickItem = null;
        isDrag = false;
        // Copied first, so later changes to the caller's list do not shift the indexes shared with
        // ItemsArr and PosArr.
        var entries = new List<object?>(list);
        // Must run before DataList is replaced, as it walks the old one; values that also appear
        // in the new entries are kept alive.
        ReleaseData(entries);
        DataList = entries;
        itemCount = DataList.Count;
        ItemsArr = new Transform[itemCount];
        PosArr = new Vector3[itemCount];
        var children = LiveChildren(content.Transform);
        // Runs to the larger count: 5 entries over 8 children hide children 5 to 7, while 8
        // entries over 5 children clone items 5 to 7.
        for (int i = 0; i < Math.Max(itemCount, children.Count); i++)
        {
            GameObject? go;
            if (i < children.Count)
            {
                go = children[i].GameObject;
                if (i >= itemCount) { go.SetActive(false); continue; }
            }
            else go = Clone(i);
            if (go == null) continue;
            ItemsArr[i] = go.Transform;
            go.SetActive(true);
            go.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ItemsDict[go] = DataList[i];
            OnRefreshCallBack?.Invoke(go, DataList[i]);
        }

        if (_panel != null)
        {
            panelOffset = _panel.clipOffset;
            var p = Transform.localPosition;
            // Back to the starting place before the layout and the centring, so a refill does not
            // begin from where the last one was scrolled to.
            Transform.localPosition = new Vector3(initPos.X, initPos.Y, p.Z);
            FollowClip();
        }
        grid?.Reposition();
        // The grid's layout is each item's resting position.
        for (int i = 0; i < itemCount; i++)
            if (ItemsArr[i] != null) PosArr[i] = ItemsArr[i].localPosition;
        // An index past the end also means the middle: 5 entries give 2, and 4 entries give 2 as
        // well.
        if (index < 0 || index >= itemCount) index = (int)MathF.Floor(itemCount * 0.5f);
        if (itemCount > 0) JumpToCenter(index);
        // Shapes the items at once, so the end indexes are set before the first Update.
        CheckCanLoop();
        isInited = true;
    }

    void CheckCanLoop()
    {
        OnUpdateScale();
        isCanLoop = isLoop && loopCount <= itemCount;
    }

    public void JumpToCenter(int index)
    {
        if (index < 0 || index >= ItemsArr.Length || ItemsArr[index] == null) return;
        CenterOnChild?.CenterOn(ItemsArr[index]);
    }

    public void JumpToCenter(GameObject target)
    {
        if (CenterOnChild == null || target == null) return;
        CenterOnChild.CenterOn(target.Transform);
    }

    /// <summary>A copy of the template under the grid, named <paramref name="i"/>.</summary>
    public GameObject? Clone(int i)
    {
        if (mItem == null) return null;
        var parent = grid != null ? grid.Transform : content?.Transform;
        var go = GameObject.Instantiate(mItem, parent);
        go.Transform.localScale = Vector3.One;
        go.SetActive(true);
        go.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var label = go.GetComponent<UILabel>();
        if (label != null) label.text = "kelong" + i;
        // Decided when the item is made: OnUpdateScale skips the fade of an item without this
        // component.
        if (alphaValue > 0f && go.GetComponent<AnimatedAlpha>() == null) go.AddComponent<AnimatedAlpha>();
        return go;
    }

    public void OnCenterClick(GameObject centerObj)
    {
        // A repeated report of the same item is ignored, so the scripts hear of each change of
        // centre once.
        if (centerObj == null || ReferenceEquals(centerObj, lastOnClickItem)) return;
        var previous = lastOnClickItem;
        // The item losing the centre is reported before the new one. After a fill there is no
        // previous item, so only the new one is reported.
        if (previous != null && ItemsDict.TryGetValue(previous, out var before)) OnLastCenterCallBack?.Invoke(previous, before);
        lastOnClickItem = centerObj;
        if (ItemsDict.TryGetValue(centerObj, out var data)) OnCenterCallBack?.Invoke(centerObj, data);
        isDrag = false;
    }

    public void OnDragStart() => isDrag = true;
    public void OnFinished() => isDrag = false;

    /// <summary>Fills the list with eight test items and logs them.</summary>
    public void OnRefreshGo()
    {
        var labels = new List<object?>();
        for (int i = 0; i < 8; i++)
        {
            var go = Clone(i);
            var label = go?.GetComponent<UILabel>();
            if (label == null) continue;
            label.text = "iLabel_" + i;
            labels.Add(label);
        }
        Debug.Log("list.cout = " + labels.Count);
        for (int i = 0; i < labels.Count; i++) Debug.Log("list[" + i + "] = " + ((UILabel)labels[i]!).text);
        // Index 8 lies past the last of at most eight entries, so OnRefresh centres the middle
        // one.
        OnRefresh(labels, 8);
    }

    protected override void Update()
    {
        if (isInited)
        {
            // Shaping comes first because LoopItem needs this pass's end items, and the direction
            // must be noted before LoopItem chooses an end.
            OnUpdateScale();
            UpdateSliderMovement();
            LoopItem();
            if (!isDrag) MoveToCenter();
        }
        base.Update();
    }

    /// <summary>The shrink factor of an item at normalised distance <paramref name="d"/> from the centre.</summary>
    internal static float ScaleAt(float d, float scaleValue)
    {
        // With scaleValue 1.5, distance 0.2 gives 0.7 and anything from 0.6 on gives 0.1. Distance
        // 0.01 gives 0.985, which the next line snaps to 1 so a nearly centred item shows at full
        // size.
        float s = MathF.Max(1f - MathF.Abs(d) * scaleValue, 0.1f);
        return s > 0.98f ? 1f : s;
    }

    /// <summary>Normalised distance of a resting coordinate from the centre.</summary>
    float Distance(float p) => (p + panelCoord) / (horizontal ? DesignWidth : DesignHeight);

    void OnUpdateScale()
    {
        int n = ItemsArr.Length;
        if (_scales.Length != n)
        {
            _scales = new float[n];
            _dist = new float[n];
        }
        var dist = _dist;
        // Distances and scales are filled for all items first, because the packing below compares
        // each item with every other.
        for (int i = 0; i < n; i++)
        {
            dist[i] = Distance(Axis(PosArr[i]));
            _scales[i] = ScaleAt(dist[i], scaleValue);
        }
        minPosIndex = maxPosIndex = -1;
        float cell = cellSize;
        for (int i = 0; i < n; i++)
        {
            var item = ItemsArr[i];
            if (item == null) continue;
            float d = dist[i], s = _scales[i], p = Axis(PosArr[i]);
            // The shrunk items between this one and the centre pull it inwards.
            float pack = 0f;
            for (int j = 0; j < n; j++)
            {
                if (j == i || ItemsArr[j] == null) continue;
                float dj = dist[j];
                bool sameSide = (dj < 0f) == (d < 0f);
                // Only items on the same side and strictly nearer the centre count, so two items
                // at equal distance do not pull each other.
                if (!sameSide || MathF.Abs(dj) >= MathF.Abs(d)) continue;
                float sj = _scales[j];
                if (sj >= s && sj != 1f) pack += (1f - sj) * cell;
            }
            // Half of the item's own shrink is added. With cell 100 and scaleValue 1.5, an item at
            // 0.4 (scale 0.4) behind one at 0.2 (scale 0.7) gets 30 + 30 = 60.
            pack += (1f - s) * 0.5f * cell;
            if (pack < 0.1f) pack = 0f;
            // Inwards is negative on the positive side, so the 60 of such an item becomes -60.
            if (d >= 0f) pack = -pack;
            float shown = p + pack;
            // Grows with the square of the distance, so both sides bend the same way and the
            // centre stays in line.
            float side = curveValue * offsetValue * (1f + curveValue) * d * d;

            var lp = item.localPosition;
            // The jump is measured from the resting coordinate, so the packing never counts towards it.
            if (MathF.Abs(p - Axis(lp)) > WriteJump)
            {
                item.localScale = new Vector3(s, s, s);
                item.localPosition = horizontal ? new Vector3(shown, side, lp.Z) : new Vector3(side, shown, lp.Z);
            }
            if (isUsedRote)
            {
                // The turn mirrors about the centre: scale 0.4 gives 54 degrees on the negative
                // side and -54 on the other, and full scale gives none.
                float turn = (1f - s) * 90f * (d < 0f ? 1f : -1f);
                item.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            }
            if (alphaValue > 0f)
            {
                var fade = item.GameObject.GetComponent<AnimatedAlpha>();
                if (fade != null) fade.alpha = horizontal && s == 1f ? 1f : 1f - MathF.Abs(d) * alphaValue;
            }
            // The ends are chosen by resting coordinate, so packing cannot change which item is
            // outermost; on a tie the earlier index stays.
            if (minPosIndex == -1 || p < Axis(PosArr[minPosIndex]))
            {
                minPosIndex = i;
                minItem = item;
                minPos = shown;
            }
            if (maxPosIndex == -1 || p > Axis(PosArr[maxPosIndex]))
            {
                maxPosIndex = i;
                maxItem = item;
                maxPos = shown;
            }
        }
    }

    float Axis(Vector3 v) => horizontal ? v.X : v.Y;

    void UpdateSliderMovement()
    {
        var p = Transform.localPosition;
        if (horizontal)
        {
            if (p.X != lastPosX) { isBigDirection = p.X > lastPosX; lastPosX = p.X; }
        }
        else if (p.Y != lastPosY) { isBigDirection = p.Y > lastPosY; lastPosY = p.Y; }
    }

    void LoopItem()
    {
        // Moves at most one item per call, and only in PosArr. Five cells of 300 shift the wrapped
        // item by 1500, past WriteJump, so the next OnUpdateScale moves its transform; five cells
        // of 200 shift it by 1000, which is not.
        if (!isCanLoop || minPosIndex < 0 || maxPosIndex < 0) return;
        float half = (horizontal ? panelWidth : panelHeight) * 0.5f;
        float panel = panelCoord, cell = cellSize;
        if (isBigDirection)
        {
            // When the panel moves up the axis, the far item leaves first; it goes one cell before
            // the lowest resting place, which keeps the spacing even.
            if (MathF.Abs(panel + maxPos) > half) SetResting(maxPosIndex, Axis(PosArr[minPosIndex]) - cell);
        }
        else if (MathF.Abs(panel + minPos) > half) SetResting(minPosIndex, Axis(PosArr[maxPosIndex]) + cell);
    }

    void SetResting(int index, float coordinate)
    {
        var old = PosArr[index];
        PosArr[index] = horizontal ? new Vector3(coordinate, old.Y, 0f) : new Vector3(old.X, coordinate, 0f);
    }

    void MoveToCenter()
    {
        if (lastOnClickItem == null || lastOnClickItem.IsDestroyed) return;
        float item = Axis(lastOnClickItem.Transform.localPosition);
        // Zero when the item is centred, as the panel then stands at minus the item's coordinate.
        // The transform's place is used here, not the resting one.
        float e = panelCoord + item;
        // This dead zone ends the easing, which otherwise only nears its goal.
        if (MathF.Abs(e) <= 0.2f) return;
        // Update has already called this in the same frame. With two or more items the repeat sets
        // the same coordinate again, since the end indexes have not been recomputed.
        LoopItem();
        var p = Transform.localPosition;
        // A frame of 0.02 s covers a tenth of the remaining way; from 0.2 s on it covers all of
        // it.
        float t = MathF.Min(1f, 5f * Time.deltaTime);   // a long frame lands on the centre instead of passing it
        Transform.localPosition = horizontal
            ? new Vector3(p.X + (-item - p.X) * t, p.Y, p.Z)
            : new Vector3(p.X, p.Y + (-item - p.Y) * t, p.Z);
        FollowClip();
    }

    // The clip window stays where it is while the panel object moves.
    void FollowClip()
    {
        if (_panel == null) return;
        var p = Transform.localPosition;
        // A panel at -300 gets a clip offset of 300 along the axis, and the two cancel out; the
        // other axis keeps the offset read from the panel.
        _panel.clipOffset = horizontal ? new Vector2(-p.X, panelOffset.Y) : new Vector2(panelOffset.X, -p.Y);
    }

    // Script values of the previous fill are let go, except those the new fill keeps.
    void ReleaseData(List<object?>? keep = null)
    {
        // Both collections are walked because ItemsDict can hold data that DataList no longer has;
        // a value found in both has Dispose called twice.
        foreach (var data in DataList.Concat(ItemsDict.Values))
            if (data is LuaRef r && (keep == null || !keep.Contains(r))) r.Dispose();
        DataList = new List<object?>();
        ItemsDict = new Dictionary<GameObject, object?>();
    }

    /// <summary>Releases the three callbacks and the scripts' data once.</summary>
    internal void Dispose()
    {
        if (m_b_dised) return;
        Delegate?[] held = { OnRefreshCallBack, OnCenterCallBack, OnLastCenterCallBack };
        // Cleared before the release below, so a late centre report finds no callback instead of a
        // released one.
        OnRefreshCallBack = OnCenterCallBack = OnLastCenterCallBack = null;
        ReleaseData();
        m_b_dised = true;
        foreach (var d in held) LuaDelegates.Release(d);
    }

    /// <summary>Releases every listed list, then empties the registry (teardown).</summary>
    public static void ClearAll() => lists.ClearAll();
}
