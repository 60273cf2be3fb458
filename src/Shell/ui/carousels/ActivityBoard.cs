using Engine;

/// <summary>
/// The vertical banner carousel of the activity screens: advanced once per frame, two seconds of idle
/// time, its own dot sprites; the scripts add each loaded board through <see cref="LoadBlackBoard"/>.
/// </summary>
public class ActivityBoard : BannerCarousel
{
    /// <summary>The boards' parent.</summary>
    public Transform? ItemGrid;
    // Present for the scenes that set them; the intervals and sprite names of this board are fixed.
    public float AutoSwitchTime = 2f;
    public string? PointLight;
    public string? PointDark;

    /// <summary>The panel's y where the current board rests.</summary>
    public float m_startPanelY { get => _startPanel; set => _startPanel = value; }

    private protected override bool Horizontal => false;
    private protected override bool Moves => true;
    private protected override float IdleInterval => 2f;
    private protected override float AdvanceSpeed => ItemInterval * m_dragTime;
    private protected override string DarkSprite => "mainframe_fanyedeng_an";
    private protected override string LitSprite => "mainframe_fanyedeng_liang";

    protected override void Update()
    {
        AdvanceStep(Time.deltaTime);
        base.Update();
    }

    protected override void OnDestroy()
    {
        ItemGrid = null;
        base.OnDestroy();
    }

    /// <summary>Completion of a board template's load: the board goes under <see cref="ItemGrid"/> with its dot.</summary>
    public void LoadBlackBoard(bool success, string path, GameObject? obj)
    {
        if (!success || obj == null || ItemGrid == null)
        {
            Debug.LogError("load black board failed");
            return;
        }
        AddBoard(obj, ItemGrid);
        AddPoint(vertical: true);
        FinishAdding();
    }
}
