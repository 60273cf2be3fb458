using System.Numerics;
using Engine;

/// <summary>
/// A banner carousel along <see cref="movement"/> (horizontal or vertical) with page dots, advanced in
/// the fixed physics step. The scripts build it with <see cref="Init"/> or <see cref="LoadBlackBoardNew"/>.
/// </summary>
public class BlackBoard : BannerCarousel
{
    public GameObject? ActivePrefab;
    /// <summary>Idle time before the next automatic advance.</summary>
    public float AutoSwitchTime = 2f;
    public UIScrollView.Movement movement = UIScrollView.Movement.Horizontal;
    public int BlackBoardNum;

    /// <summary>The panel's position along the axis where the current board rests.</summary>
    public float m_startPanelPosValue { get => _startPanel; set => _startPanel = value; }

    private protected override bool Horizontal => movement == UIScrollView.Movement.Horizontal;
    private protected override bool Moves => movement is UIScrollView.Movement.Horizontal or UIScrollView.Movement.Vertical;
    private protected override float IdleInterval => AutoSwitchTime;
    private protected override float AdvanceSpeed => ItemInterval / m_dragTime;
    private protected override string DarkSprite => "msg_dian2";
    private protected override string LitSprite => "msg_dian1";

    protected override void Awake()
    {
        if (ScrollView != null) ScrollView.movement = movement;
        if (WrapContent != null) WrapContent.itemSize = -ItemInterval;
        base.Awake();
    }

    protected override void FixedUpdate()
    {
        AdvanceStep(Time.fixedDeltaTime);
        base.FixedUpdate();
    }

    protected override void OnDestroy()
    {
        ActivePrefab = null;
        base.OnDestroy();
    }

    /// <summary>Builds <paramref name="num"/> dots (each one an entry), centred on x, and puts the view at its start.</summary>
    public void Init(int num)
    {
        BlackBoardNum = num;
        ActivePrefab?.SetActive(false);
        realIndex = m_lastPointIndex = 0;
        ItemList.Clear();
        PointList.Clear();
        if (PointGrid != null)
            foreach (var child in PointGrid.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        for (int i = 0; i < num; i++)
        {
            var dot = AddPoint(movement == UIScrollView.Movement.Vertical);
            if (dot != null) ItemList.Add(dot);
            FinishAdding();
        }
        for (int i = 0; i < PointList.Count; i++)
        {
            float x = num % 2 == 1
                ? PointInterval * (i - num / 2)
                : i < num / 2 ? PointInterval * (i - num / 2 + 1) - PointInterval / 2 : PointInterval / 2 + PointInterval * (i - num / 2);
            PointList[i].Transform.localPosition = new Vector3(x, 0f, 0f);
        }
        GameObject.SetActive(true);
        if (Panel != null)
        {
            Panel.clipOffset = new Vector2(650f, Panel.clipOffset.Y);
            Panel.Transform.localPosition = new Vector3(-650f, Panel.Transform.localPosition.Y, 0f);
        }
        m_startOffset = 650f;
        m_startPanelPosValue = -650f;
    }

    /// <summary>Adds one board copied from <paramref name="pathObj"/>; its label shows <paramref name="index"/>.</summary>
    public void LoadBlackBoardNew(GameObject pathObj, int index)
    {
        ArgumentNullException.ThrowIfNull(pathObj);
        if (Panel == null) return;
        var board = AddBoard(pathObj, Panel.Transform);
        board.SetActive(true);
        var label = board.GetComponentInChildren<UILabel>(includeInactive: true);
        if (label != null) label.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AddPoint(movement == UIScrollView.Movement.Vertical);
        FinishAdding();
    }
}
