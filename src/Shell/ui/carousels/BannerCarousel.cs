using System.Numerics;
using Engine;
using Widgets;

/// <summary>
/// What the two banner boards share: a looping row or column of boards in a clipped scroll view that
/// snaps to whole boards after a drag, advances by itself one board at a time while idle, and lights the
/// dot of the current board. The panel's clip offset and its local position along the axis always move
/// by opposite amounts. The boards differ in axis, advance driver and speed, idle time and dot sprites.
/// </summary>
public abstract class BannerCarousel : MonoBehaviour
{
    public UIScrollView? ScrollView;
    public UIScrollBar? ScrollBar;
    public UIPanel? Panel;
    public UIWrapContent? WrapContent;
    public UISprite? PointPrefab;
    public UIGrid? PointGrid;
    /// <summary>Signed distance between boards along the scroll axis.</summary>
    public int ItemInterval = -550;
    public int PointInterval = 40;
    /// <summary>Share of <see cref="ItemInterval"/> a drag must exceed to change the board.</summary>
    public float MoveRatio = 0.2f;
    public List<GameObject> ItemList = new();
    public List<UISprite> PointList = new();
    public int realIndex;
    public int m_lastPointIndex;
    public float m_startOffset;
    public float m_nextTime;
    public bool m_draging;
    public float m_dragTime = 1f;
    public float m_OffsetMoveToPos;

    private protected float _startPanel;

    private protected abstract bool Horizontal { get; }
    private protected abstract bool Moves { get; }
    private protected abstract float IdleInterval { get; }
    /// <summary>Clip-offset units per second of the automatic advance (signed like <see cref="ItemInterval"/>).</summary>
    private protected abstract float AdvanceSpeed { get; }
    private protected abstract string DarkSprite { get; }
    private protected abstract string LitSprite { get; }

    float ClipAlong => Panel == null ? 0f : (Horizontal ? Panel.clipOffset.X : Panel.clipOffset.Y);
    float PanelAlong => Panel == null ? 0f : (Horizontal ? Panel.Transform.localPosition.X : Panel.Transform.localPosition.Y);

    protected override void Awake()
    {
        _startPanel = PanelAlong;
        m_startOffset = ClipAlong;
        m_nextTime = Time.time + 999f;
        base.Awake();
    }

    protected override void Start()
    {
        if (PointPrefab != null) PointPrefab.GameObject.SetActive(false);
        if (ScrollView != null)
        {
            ScrollView.onDragStarted += DragStart;
            ScrollView.onStoppedMoving += DragFinished;
        }
        base.Start();
    }

    protected override void OnEnable()
    {
        if (ItemList.Count > 0) m_nextTime = Time.time + IdleInterval;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        m_draging = false;
        base.OnDisable();
    }

    /// <summary>Unhooks and drops every scene reference; the boards add their own before calling this.</summary>
    protected override void OnDestroy()
    {
        if (ScrollView != null)
        {
            ScrollView.onDragStarted -= DragStart;
            ScrollView.onStoppedMoving -= DragFinished;
        }
        ScrollView = null;
        ScrollBar = null;
        Panel = null;
        WrapContent = null;
        PointPrefab = null;
        PointGrid = null;
        ItemList.Clear();
        PointList.Clear();
        base.OnDestroy();
    }

    /// <summary>One step of the automatic advance, <paramref name="step"/> seconds long.</summary>
    private protected void AdvanceStep(float step)
    {
        if (ItemList.Count <= 1 || Panel == null || !Moves) return;
        if (!m_draging)
        {
            if (Time.time > m_nextTime)
            {
                m_startOffset = ClipAlong;
                _startPanel = PanelAlong;
                m_OffsetMoveToPos = Horizontal ? ClipAlong - ItemInterval : ClipAlong + ItemInterval;
                m_draging = true;
            }
            return;
        }
        // The horizontal advance ends one unit past its end, the vertical one within one unit of it.
        bool done = Horizontal ? ClipAlong - m_OffsetMoveToPos > 1f : ClipAlong - m_OffsetMoveToPos < 1f;
        if (done)
        {
            m_draging = false;
            DragFinished();
            return;
        }
        // Vertically the clip offset moves by the speed, horizontally against it; the panel the other way.
        float amount = (Horizontal ? -AdvanceSpeed : AdvanceSpeed) * step;
        var clip = Panel.clipOffset;
        var pos = Panel.Transform.localPosition;
        if (Horizontal)
        {
            Panel.Transform.localPosition = new Vector3(pos.X - amount, pos.Y, pos.Z);
            Panel.clipOffset = new Vector2(clip.X + amount, clip.Y);
        }
        else
        {
            Panel.Transform.localPosition = new Vector3(pos.X, pos.Y - amount, pos.Z);
            Panel.clipOffset = new Vector2(clip.X, clip.Y + amount);
        }
    }

    /// <summary>The scroll view's drag started: a running advance stops at its start, and none comes for 99 s.</summary>
    public void DragStart()
    {
        if (m_draging)
        {
            m_draging = false;
            m_startOffset = Horizontal ? m_OffsetMoveToPos + ItemInterval : m_OffsetMoveToPos - ItemInterval;
            _startPanel = -m_startOffset;
        }
        else
        {
            m_startOffset = ClipAlong;
            _startPanel = PanelAlong;
        }
        m_nextTime = Time.time + 99f;
    }

    /// <summary>The scroll view stopped moving (or an advance ended): snap to the next, previous or same board.</summary>
    public void DragFinished()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            Debug.Log("not active");
            return;
        }
        if (ItemList.Count == 0 || Panel == null || !Moves) return;
        int n = ItemList.Count;
        float d = ClipAlong - m_startOffset;
        float r = MoveRatio * ItemInterval;
        var pos = Panel.Transform.localPosition;
        float panelAlong, clipAlong;
        // Vertically "next" is a drag past r (towards −y), horizontally past −r (towards +x).
        bool next = Horizontal ? d > -r : d < r;
        bool previous = Horizontal ? d < r : d > -r;
        int sign = Horizontal ? -1 : 1;
        if (next)
        {
            realIndex = (realIndex + 1) % n;
            panelAlong = _startPanel - sign * ItemInterval;
            clipAlong = m_startOffset + sign * ItemInterval;
        }
        else if (previous)
        {
            realIndex = (realIndex + n - 1) % n;
            panelAlong = _startPanel + sign * ItemInterval;
            clipAlong = m_startOffset - sign * ItemInterval;
        }
        else
        {
            panelAlong = _startPanel;
            clipAlong = m_startOffset;
        }
        if (Horizontal)
        {
            Panel.Transform.localPosition = new Vector3(panelAlong, pos.Y, 0f);
            Panel.clipOffset = new Vector2(clipAlong, 224f);
        }
        else
        {
            Panel.Transform.localPosition = new Vector3(pos.X, panelAlong, 0f);
            Panel.clipOffset = new Vector2(0f, clipAlong);
        }
        LightDot(m_lastPointIndex, realIndex);
        m_lastPointIndex = realIndex;
        m_nextTime = Time.time + IdleInterval;
        m_startOffset = clipAlong;
        _startPanel = -m_startOffset;
    }

    void LightDot(int dark, int lit)
    {
        if (dark >= 0 && dark < PointList.Count) PointList[dark].spriteName = DarkSprite;
        if (lit >= 0 && lit < PointList.Count) PointList[lit].spriteName = LitSprite;
    }

    /// <summary>Adds one dark dot under the dot grid and places every dot along the axis.</summary>
    private protected GameObject? AddPoint(bool vertical)
    {
        if (PointPrefab == null || PointGrid == null) return null;
        var dot = GameObject.Instantiate(PointPrefab.GameObject, PointGrid.Transform);
        dot.SetActive(true);
        dot.Transform.localScale = Vector3.One;
        var sprite = dot.GetComponent<UISprite>()!;
        sprite.spriteName = DarkSprite;
        PointList.Add(sprite);
        int n = PointList.Count;
        float a = n % 2 == 1 ? (int)((n / 2 + 0.5f) * PointInterval) : PointInterval * (n / 2);
        for (int i = 0; i < n; i++)
            PointList[i].Transform.localPosition = vertical
                ? new Vector3(0f, a - i * PointInterval, 0f)
                : new Vector3(a + i * PointInterval, 0f, 0f);
        return dot;
    }

    /// <summary>After a dot or board was added: the first dot lit, the bar at the start, the boards in name order.</summary>
    private protected void FinishAdding()
    {
        LightDot(m_lastPointIndex, 0);
        m_lastPointIndex = 0;
        if (ScrollBar != null) ScrollBar.value = 0f;
        WrapContent?.SortAlphabetically();
        if (ScrollView != null) ScrollView.Enabled = ItemList.Count != 1;
    }

    /// <summary>Copies a board template under <paramref name="parent"/>, one interval after the last board, named by the new count.</summary>
    private protected GameObject AddBoard(GameObject template, Transform parent)
    {
        var board = GameObject.Instantiate(template, parent);
        ItemList.Add(board);
        board.Transform.localScale = Vector3.One;
        float at = ItemInterval * (ItemList.Count - 1);
        board.Transform.localPosition = Horizontal ? new Vector3(at, 0f, 0f) : new Vector3(0f, at, 0f);
        board.Name = ItemList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return board;
    }
}
