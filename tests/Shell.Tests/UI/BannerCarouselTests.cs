/*
 * Checks the looping banner boards, BlackBoard and ActivityBoard, and the arrow buttons of
 * ActivityViewCtrl in a scene built by UiHarness. Carousel wires up a board with its scroll view,
 * wrap list and dots, and Load then fills it from the template that Carousel made, so the two must
 * be called in that order. Paging is set off either by calling the scroll view's drag callbacks by
 * hand or by running frames until the idle timer fires. The outcome is read from realIndex, the
 * panel's clip offset and the dots' sprites.
 */
using System.Numerics;
using Engine;

namespace Shell.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the Engine collection.
/// </summary>
[Collection("Engine")]
public sealed class BannerCarouselTests : IDisposable
{
    readonly UiHarness _h = new();
    /// <summary>
    /// Null until Carousel has run; Load copies its boards from it.
    /// </summary>
    GameObject _template = null!;

    public void Dispose() => _h.Dispose();

    /// <summary>A 500 × 550 view whose panel also carries the looping wrap list; the boards are 480 × 530 sprites with a label.</summary>
    T Carousel<T>(UIScrollView.Movement movement, Action<T>? configure = null) where T : BannerCarousel, new()
    {
        var scroll = _h.ScrollPanel("Boards", 0, 0, 500, 550, movement);
        // With no drag effect and no pull back into the panel, the scroll view adds no movement of
        // its own, and the offsets checked come from the test's moves and the board's paging.
        scroll.dragEffect = UIScrollView.DragEffect.None;
        scroll.restrictWithinPanel = false;
        var wrap = scroll.GameObject.AddComponent<UIWrapContent>();
        wrap.cullContent = false;
        // As tall as the view, so one board fills a page and neighbours lie 550 units apart.
        wrap.itemSize = 550;
        _template = _h.Widget<UISprite>(null, "BoardTemplate", 0, 0, 480, 530).GameObject;
        _h.Widget<UILabel>(_template, "Title", 0, 0, 200, 40);
        _template.SetActive(false);
        var dots = _h.Child(null, "Dots", 0, -300).AddComponent<UIGrid>();
        var dot = _h.Widget<UISprite>(dots.GameObject, "Dot", 0, 0, 16, 16);

        var go = _h.Child(null, "Banner");
        go.SetActive(false); // the fields first, then the creation step, as a scene does
        var board = go.AddComponent<T>();
        board.ScrollView = scroll;
        board.Panel = scroll.GameObject.GetComponent<UIPanel>();
        board.WrapContent = wrap;
        board.PointPrefab = dot;
        board.PointGrid = dots;
        if (board is BlackBoard bb) bb.movement = movement;
        if (board is ActivityBoard ab) ab.ItemGrid = scroll.Transform;
        // Runs while the object is still inactive, so fields set by the test are in place before
        // the board is first activated.
        configure?.Invoke(board);
        go.SetActive(true);
        _h.Frame();
        return board;
    }

    void Load(BannerCarousel board, int boards)
    {
        // The index given to a BlackBoard restarts at 1 on each call. Two calls with one board
        // each therefore give two boards that both carry index 1, which the single-board test
        // relies on.
        for (int i = 0; i < boards; i++)
        {
            if (board is BlackBoard bb) bb.LoadBlackBoardNew(_template, i + 1);
            else ((ActivityBoard)board).LoadBlackBoard(true, "ui/board", _template);
        }
    }

    static float ClipY(BannerCarousel b) => b.Panel!.clipOffset.Y;

    /// <summary>
    /// A fifth of a 550-unit board is 110: a move of 120 passes it, 100 does not, and -130 passes
    /// it the other way. Going back from board 0 of 3 gives index 2, yet the clip moves a single
    /// page to 550 rather than to -1100, because the list loops.
    /// </summary>
    [Theory]
    [InlineData(120f, 1, -550f)] // past a fifth of a board: the next one
    [InlineData(100f, 0, 0f)]    // not far enough: back to rest
    [InlineData(-130f, 2, 550f)] // the other way: the previous one, wrapping to the last
    public void A_vertical_drag_snaps_on_back_or_to_the_previous_board(float up, int index, float clip)
    {
        var board = Carousel<BlackBoard>(UIScrollView.Movement.Vertical);
        Load(board, 3);
        // The callbacks must come in the order a real drag gives: the start, the movement, then
        // the stop, at which the board compares how far it was moved.
        board.ScrollView!.onDragStarted!();
        board.ScrollView.MoveRelative(new Vector3(0, up, 0));
        board.ScrollView.onStoppedMoving!();
        Assert.Equal(index, board.realIndex);
        Assert.Equal(clip, ClipY(board), 3);
        // Panel position and clip offset move by opposite amounts, which keeps the visible window
        // in place while the content slides under it.
        Assert.Equal(-clip, board.Panel!.Transform.localPosition.Y, 3);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == index ? "msg_dian1" : "msg_dian2"), board.PointList.Select(p => p.spriteName));
    }

    [Fact]
    public void One_board_disables_scrolling_and_advancing()
    {
        var board = Carousel<BlackBoard>(UIScrollView.Movement.Vertical);
        Load(board, 1);
        Assert.False(board.ScrollView!.Enabled);
        board.GameObject.SetActive(false);
        board.GameObject.SetActive(true); // enabled with a board: the timer is set, but one board never advances
        // Six seconds, three times the two-second idle time, so a board that could advance would
        // have done so.
        _h.Frames(300, 0.02);
        Assert.Equal(0f, ClipY(board));
        Load(board, 1);
        Assert.True(board.ScrollView.Enabled);
        // The object is named by its place in the list while its label shows the index passed in,
        // so the second board is named 2 but reads 1.
        Assert.Equal("2", board.ItemList[1].Name);
        Assert.Equal(-550f, board.ItemList[1].Transform.localPosition.Y);
        Assert.Equal("1", board.ItemList[1].GetComponentInChildren<UILabel>()!.text); // the index the scripts gave
    }

    [Fact]
    public void The_next_advance_comes_two_seconds_after_the_scroll_view_stops()
    {
        var board = Carousel<BlackBoard>(UIScrollView.Movement.Vertical);
        Load(board, 3);
        board.ScrollView!.onDragStarted!();
        _h.Frames(150, 0.02); // three seconds of dragging: no advance under a drag
        Assert.False(board.m_draging);
        board.ScrollView.onStoppedMoving!();
        // 95 frames of 0.02 s make 1.9 s, just short of the two seconds; the ten after them bring
        // it to 2.1 s, when the advance must be under way.
        _h.Frames(95, 0.02);
        Assert.False(board.m_draging);
        _h.Frames(10, 0.02);
        Assert.True(board.m_draging);
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("enable")]
    [InlineData("nothing")]
    public void A_board_active_at_load_and_filled_later_pages_only_after_a_drag_or_an_enable(string then)
    {
        var board = Carousel<BlackBoard>(UIScrollView.Movement.Vertical);
        Load(board, 3); // filling does not set the timer: it still says 999 s
        // Ten seconds, far more than the normal idle time, but nowhere near 999.
        _h.Frames(500, 0.02);
        Assert.Equal(0f, ClipY(board));
        if (then == "drag")
        {
            board.ScrollView!.onDragStarted!();
            board.ScrollView.onStoppedMoving!();
        }
        else if (then == "enable")
        {
            board.Enabled = false;
            board.Enabled = true;
        }
        // Four seconds cover the two of idling and about one of moving, and end before a second
        // advance could start at about five. That is why the index must be exactly 1.
        _h.Frames(200, 0.02);
        if (then == "nothing") Assert.Equal(0f, ClipY(board));
        else Assert.Equal(1, board.realIndex);
    }

    /// <summary>
    /// Dots stand 40 units apart around zero: four of them span 120, so they start at -60.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { -40f, 0f, 40f })]
    [InlineData(4, new[] { -60f, -20f, 20f, 60f })]
    public void Init_lays_its_dots_out_centred(int num, float[] xs)
    {
        var board = Carousel<BlackBoard>(UIScrollView.Movement.Horizontal, b => b.ActivePrefab = new GameObject("Active"));
        board.Init(num);
        Assert.Equal(xs, board.PointList.Select(p => p.Transform.localPosition.X));
        Assert.Equal(num, board.ItemList.Count);
        Assert.False(board.ActivePrefab!.ActiveSelf);
        // The Y value is compared with itself, so this checks X alone.
        Assert.Equal(new Vector2(650, board.Panel!.clipOffset.Y), board.Panel.clipOffset);
        Assert.Equal(-650f, board.m_startPanelPosValue);
    }

    [Theory]
    [InlineData(UIScrollView.Movement.Vertical, 50)]
    [InlineData(UIScrollView.Movement.Horizontal, 51)]
    public void On_a_fixed_step_of_20_ms_the_vertical_advance_makes_50_moves_and_the_horizontal_51(UIScrollView.Movement movement, int moves)
    {
        var board = Carousel<BlackBoard>(movement);
        Load(board, 3);
        // Switching the component off and on sets the idle timer, which filling the board does not
        // do.
        board.Enabled = false;
        board.Enabled = true;
        int counted = 0;
        var panel = board.Panel!;
        var wrap = panel.onClipMove;
        // Counts clip moves made during an advance and passes each on to the handler already
        // there, which would otherwise stop receiving them.
        panel.onClipMove = p => { if (board.m_draging) counted++; wrap?.Invoke(p); };
        _h.Frames(160, 0.02); // 2 s idle, then the advance of about a second
        Assert.False(board.m_draging);
        Assert.Equal(1, board.realIndex);
        Assert.Equal(moves, counted);
        if (movement == UIScrollView.Movement.Horizontal) Assert.Equal(new Vector2(550, 224), panel.clipOffset);
        else Assert.Equal(-550f, panel.clipOffset.Y);
    }

    [Fact]
    public void The_activity_board_builds_from_loaded_boards_and_advances_every_frame_with_its_own_dots()
    {
        var board = Carousel<ActivityBoard>(UIScrollView.Movement.Vertical);
        // A failed load logs an error and adds no board, so the three loaded next still start at
        // the top.
        board.LoadBlackBoard(false, "ui/board", null);
        Assert.True(_h.Log.Contains("load black board failed", LogLevel.Error));
        Assert.Empty(board.ItemList);
        Load(board, 3);
        Assert.Equal(new Vector3(0, -1100, 0), board.ItemList[2].Transform.localPosition);
        Assert.Equal(new[] { 60f, 20f, -20f }, board.PointList.Select(p => p.Transform.localPosition.Y)); // placed vertically
        Assert.Equal("mainframe_fanyedeng_liang", board.PointList[0].spriteName);
        board.Enabled = false;
        board.Enabled = true;
        _h.Frames(120); // 2 s, then 550 units at 550 per second, once per frame
        Assert.Equal(0, board.realIndex);
        // Frames are a sixtieth of a second here, so the move needs 60 of them; the other ten are
        // a margin.
        _h.Frames(70);
        Assert.Equal(1, board.realIndex);
        Assert.Equal("mainframe_fanyedeng_liang", board.PointList[1].spriteName);
        Assert.Equal("mainframe_fanyedeng_an", board.PointList[0].spriteName);
    }

    [Theory]
    [InlineData(nameof(BlackBoard))]
    [InlineData(nameof(ActivityBoard))]
    public void Destruction_drops_every_scene_reference_and_empties_both_lists(string kind)
    {
        var active = _h.Child(null, "Active", 0, 0);
        var bar = _h.Bar("Bar", 260, 0, vertical: true);
        BannerCarousel board = kind == nameof(BlackBoard)
            ? Carousel<BlackBoard>(UIScrollView.Movement.Vertical, b => { b.ActivePrefab = active; b.ScrollBar = bar; })
            : Carousel<ActivityBoard>(UIScrollView.Movement.Vertical, b => b.ScrollBar = bar);
        Load(board, 2);
        // Collected by reflection, so a new public scene field is checked without changing this
        // list.
        var sceneFields = board.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(Transform))
            .ToList();
        // A field that was never set would pass the check after destruction for nothing. A new
        // scene field must therefore be filled in Carousel or in the configure callbacks above.
        Assert.All(sceneFields, f => Assert.NotNull(f.GetValue(board)));
        GameObject.DestroyImmediate(board.GameObject);
        // GetValue returns object, so this compares references: a field still pointing at a
        // destroyed object counts as held.
        Assert.All(sceneFields, f => Assert.True(f.GetValue(board) == null, f.Name + " is still held"));
        Assert.Empty(board.ItemList);
        Assert.Empty(board.PointList);
    }

    [Fact]
    public void A_finish_on_an_inactive_board_is_ignored()
    {
        var board = Carousel<BlackBoard>(UIScrollView.Movement.Vertical);
        Load(board, 3);
        board.GameObject.SetActive(false);
        // 200 units is well past the 110 that turn a page, so an index of 0 shows that the finish
        // was ignored and not that the drag was too short.
        board.ScrollView!.MoveRelative(new Vector3(0, 200, 0));
        board.DragFinished();
        Assert.Equal(0, board.realIndex);
        Assert.True(_h.Log.Contains("not active"));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(4, true, true)]
    [InlineData(9, true, false)]
    public void The_arrows_beside_a_list_of_ten_follow_the_clicks(int clicks, bool up, bool bottom)
    {
        var go = _h.Child(null, "List");
        go.SetActive(false);
        var grid = _h.Child(go, "Grid");
        // The ten children must exist before the list is activated, as the count is checked right
        // after its first frame.
        for (int i = 0; i < 10; i++) _h.Child(grid, "Entry" + i);
        var ctrl = go.AddComponent<ActivityViewCtrl>();
        ctrl.buttonUp = _h.Child(null, "Up");
        ctrl.buttonBottom = _h.Child(null, "Down");
        ctrl._UIScrollBar = _h.Bar("Bar", 300, 0, vertical: true);
        // The controller learns of bar changes through this callback, which is connected by hand
        // here.
        ctrl._UIScrollBar.onChange.Add(new EventDelegate(ctrl.OnScrollbarValueChanged));
        go.SetActive(true);
        _h.Frame();
        Assert.Equal(10f, ctrl.count);
        Assert.False(ctrl.buttonUp.ActiveSelf);
        // Each click moves the bar by one tenth: one click gives 0.1, where the up arrow is still
        // hidden, four give 0.4 with both shown, and nine give 0.9, which is (10 - 1) / 10, where
        // the bottom arrow goes.
        for (int i = 0; i < clicks; i++) ctrl.buttonBottomClick();
        Assert.Equal(clicks / 10f, ctrl._UIScrollBar.value, 5);
        Assert.Equal((up, bottom), (ctrl.buttonUp.ActiveSelf, ctrl.buttonBottom.ActiveSelf));
        Assert.True(_h.Log.Contains("bar:" + ctrl._UIScrollBar.value));
        Assert.True(_h.Log.Contains("count - 1) / count:0.9"));
    }
}
