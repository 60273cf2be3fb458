using System.Globalization;
using System.Numerics;
using Engine;
using LuaBinding;

/// <summary>
/// A ring of chapter items on a circle in the horizontal plane, item 0 in front. Turned by the two
/// buttons, the first step of a horizontal drag on an item, and the R and L keys; an item click reports
/// to the scripts' callback. The callback is released on destruction and at the teardown's release step.
/// </summary>
public class KebabScrollView : RingCarousel
{
    public delegate void ClickCallback(int index, string text);

    public int Children;
    public float Radii = 500f;
    public float startScale = 1.2f;
    public float endScale = 0.9f;
    /// <summary>Scale step per depth level; set once, in the first frame, from <see cref="Children"/>.</summary>
    public float ScaleReduction;
    [NonSerialized] public ClickCallback? m_callBack;

    static readonly LiveCallbackHolders<KebabScrollView> Live = new(held => held.ReleaseCallback());

    protected override void Awake()
    {
        Live.Add(this);
        base.Awake();
    }

    protected override void Start()
    {
        ScaleReduction = Children == 0 ? 0.01f : (startScale - endScale) / Children;
        base.Start();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) ScrollKebabRight();
        if (Input.GetKeyDown(KeyCode.L)) ScrollKebabLeft();
        base.Update();
    }

    protected override void OnDestroy()
    {
        ReleaseCallback();
        Live.Remove(this);
        base.OnDestroy();
    }

    void ReleaseCallback()
    {
        var held = m_callBack;
        m_callBack = null;
        LuaDelegates.Release(held);
    }

    /// <summary>Builds the ring of <paramref name="childCount"/> items; a second call replaces the first ring.</summary>
    public void InitKebabItem(int childCount, ClickCallback? callBack)
    {
        ClearRing();
        Children = childCount;
        if (!ReferenceEquals(m_callBack, callBack)) ReleaseCallback();
        m_callBack = callBack;
        int n = childCount;
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI / n * i - Math.PI / 2;
            KebabPosList.Add(new Vector3((float)(Radii * Math.Cos(a)), 0f, (float)(Radii * Math.Sin(a))));
        }
        for (int i = 0; i < n; i++)
        {
            var item = MakeItem(i.ToString(CultureInfo.InvariantCulture), Transform, dragHandlers: true);
            if (item == null) continue;
            KebabTransList.Add(item.Transform);
            var label = item.GetComponentInChildren<UILabel>(includeInactive: true);
            if (label != null) label.text = "レベルの" + i.ToString(CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < KebabTransList.Count; i++) KebabTransList[i].localPosition = KebabPosList[i];

        int h = n / 2;
        for (int i = 0; i < n; i++)
        {
            int m = Math.Min(i, n - i);
            KebabDepthList.Add(n % 2 == 1 ? h + 1 - m : h - m);
        }
        for (int i = 0; i < KebabTransList.Count; i++)
        {
            float scale = endScale + ScaleReduction * KebabDepthList[i];
            var s = new Vector3(scale, scale, scale);
            KebabScaleList.Add(s);
            SetDepth(i, KebabDepthList[i]);
            KebabTransList[i].localScale = s;
            Debug.Log("this localScale was " + scale.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void ScrollKebabRight()
    {
        if (KebabScaleList.Count > 0) Debug.Log("this headScale is " + KebabScaleList[0].X.ToString(CultureInfo.InvariantCulture));
        Turn(forward: true);
    }

    public override void ScrollKebabLeft() => Turn(forward: false);

    /// <summary>Bound in the item template to the end of its tween.</summary>
    public void OnTweenFinished(GameObject obj) => Debug.Log(obj.Name + " tween finished");

    public void RefreshKebabScrollView() { }

    private protected override void OnItemClick(GameObject go)
    {
        Debug.Log(go.Name + " was click");
        // The scripts get the same pair whichever item was clicked.
        m_callBack?.Invoke(2, "sdkdssdk");
    }

    private protected override void OnItemDragStart(GameObject go) => isdrag = true;

    private protected override void OnItemDrag(GameObject go, Vector2 delta)
    {
        Debug.Log("delta = " + delta);
        if (!isdrag) return;
        // Only the first step of a drag counts.
        if (delta.X > 2f) ScrollKebabRight();
        else if (delta.X < -2f) ScrollKebabLeft();
        isdrag = false;
    }

    private protected override void OnItemDragEnd(GameObject go)
    {
        Debug.Log("OnDragEnd");
        isdrag = false;
    }
}
