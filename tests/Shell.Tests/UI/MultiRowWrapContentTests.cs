/*
 * Exercises a scroll list that keeps a few cells in lines of RowNum and moves whole lines from one
 * end to the other as the view scrolls, so that a handful of cells can show many entries. List
 * builds a scroll panel with the wrap object as its child and records each call of
 * onInitializeItem in _bound, which the tests compare with cell positions and RealIndexOf.
 * Scrolling is driven through MoveRelative, ScrollToPosition or a scroll bar's thumb. Wrapping is
 * checked right after a move, whereas the list writes its bar only during a frame, so bar checks
 * need _h.Frame() first.
 */
using System.Numerics;
using Engine;

namespace Shell.Tests.UI;

[Collection("Engine")]
public sealed class MultiRowWrapContentTests : IDisposable
{
    readonly UiHarness _h = new();
    /// <summary>
    /// Each entry is one binding: the cell's name, its child index under the wrap object and the
    /// entry index it must now show. Tests that look at a single step clear it first.
    /// </summary>
    readonly List<(string Cell, int Wrap, int Real)> _bound = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A 400 × 300 view with the list's first cell at its top left; cells are 90 × 90 sprites.</summary>
    MultiRowWrapContent List(int cells, UIScrollView.Movement movement = UIScrollView.Movement.Vertical,
        int itemSize = 100, int rowNum = 2, float sub = 0f, int min = 0, int max = 0)
    {
        var scroll = _h.ScrollPanel("Scroll", 0, 0, 400, 300, movement);
        // The wrap object sits half a line in from the view's top left corner: for the vertical
        // view x is -200 + 50 and beyond to -50, while y is 150 - 50 = 100.
        var go = movement == UIScrollView.Movement.Horizontal
            ? _h.Child(scroll.GameObject, "Wrap", -150, 50)
            : _h.Child(scroll.GameObject, "Wrap", -50, 100);
        // The object stays inactive until its settings and cells are in place, so the component
        // does not start with default values or without children.
        go.SetActive(false);
        var list = go.AddComponent<MultiRowWrapContent>();
        list.itemSize = itemSize;
        list.RowNum = rowNum;
        list.subItemSize = sub;
        list.minIndex = min;
        list.maxIndex = max;
        for (int i = 0; i < cells; i++) _h.Widget<UISprite>(go, "Cell" + i, 0, 0, 90, 90);
        go.SetActive(true);
        // Attached before the first frame, so a binding made by the initial placement would show
        // up in _bound.
        list.onInitializeItem = (cell, wrap, real) => _bound.Add((cell.Name, wrap, real));
        _h.Frame();
        return list;
    }

    /// <summary>
    /// The index is the order in which List made the cells, and the position is relative to the
    /// wrap object, so scrolling the panel alone does not change it.
    /// </summary>
    static Vector3 At(MultiRowWrapContent list, int cell) => list.Transform.GetChild(cell).localPosition;

    /// <summary>
    /// List puts the wrap object directly under the scroll panel, so the parent carries both the
    /// scroll view and the panel.
    /// </summary>
    static UIScrollView Scroll(MultiRowWrapContent list) => list.Transform.Parent!.GameObject.GetComponent<UIScrollView>()!;

    static UIPanel Panel(MultiRowWrapContent list) => list.Transform.Parent!.GameObject.GetComponent<UIPanel>()!;

    /// <summary>
    /// A set, because wrapping changes which child shows which entry and the order of the children
    /// says nothing.
    /// </summary>
    static HashSet<int> Shown(MultiRowWrapContent list) =>
        list.Transform.Children.Select(list.RealIndexOf).ToHashSet();

    /// <summary>
    /// Each string picks the case label with the same text in Edge_cases, so a renamed case has to
    /// be changed in both places.
    /// </summary>
    public static TheoryData<string> EdgeCases => new()
    {
        "five cells in lines of two", "bounds divided by the cells per line", "no bounds no wrap",
        "no spacing means the line size", "the bar near an end", "the float minimum keeps an axis", "clear all releases once",
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cases(string edge)
    {
        switch (edge)
        {
            case "five cells in lines of two":
            {
                var list = List(5, sub: 120, min: 1, max: 1); // equal non-zero bounds: unbounded
                Assert.Equal(new Vector3(120, -100, 0), At(list, 3));
                Assert.Equal(new Vector3(0, -200, 0), At(list, 4));
                Assert.Empty(_bound); // placing binds nothing
                // Three lines: extents 150. The view moves down 60: the first line is 160 above the centre and wraps.
                Scroll(list).MoveRelative(new Vector3(0, 60, 0));
                // A wrapped cell moves by the height of all lines, 3 × 100, so y goes from 0 to
                // -300 while x keeps its column.
                Assert.Equal(new Vector3(0, -300, 0), At(list, 0));
                Assert.Equal(new Vector3(120, -300, 0), At(list, 1));
                Assert.Equal(new Vector3(0, -100, 0), At(list, 2));
                break;
            }
            case "bounds divided by the cells per line":
            {
                var list = List(5, sub: 120);
                // SetMinMaxIndex takes entry bounds and stores line bounds: -19 / 2 truncates to
                // -9, so 20 entries become the ten lines -9 to 0.
                list.SetMinMaxIndex(-19, 0);
                Assert.Equal((-9, 0), (list.minIndex, list.maxIndex));
                Scroll(list).MoveRelative(new Vector3(0, 60, 0));
                Assert.Equal(new[] { ("Cell0", 0, 6), ("Cell1", 1, 7) }, _bound);
                break;
            }
            case "no bounds no wrap":
            {
                // Both bounds are zero here, which holds all cells in place, unlike the equal
                // non-zero bounds of the first case.
                var list = List(5, sub: 120);
                // Cell 0 ends 360 above the centre, far beyond the extent of 150, so only the
                // missing bounds can keep it from wrapping.
                Scroll(list).MoveRelative(new Vector3(0, 260, 0));
                Assert.Equal(Vector3.Zero, At(list, 0));
                Assert.Empty(_bound);
                break;
            }
            case "no spacing means the line size":
            {
                // With subItemSize 0 the columns are itemSize apart, so column 1 is at x = 100.
                // The bounds are set on the fields directly and therefore count lines, not
                // entries.
                var list = List(5, min: -9, max: 0);
                Assert.Equal(new Vector3(100, -100, 0), At(list, 3));
                Scroll(list).MoveRelative(new Vector3(0, 60, 0));
                Assert.Equal(new Vector3(100, -300, 0), At(list, 1));
                Assert.Contains(("Cell1", 1, 7), _bound);
                break;
            }
            case "the bar near an end":
            {
                var list = List(12, min: -9, max: 0); // content 1000, view 300
                var bar = _h.Bar("Bar", 250, 0, vertical: true);
                _h.Frame();
                list.SetVerticalScrollBar(bar);
                var panel = Panel(list);
                var scroll = Scroll(list);
                // While restrictWithinPanel is on, the bar snaps to an end: 490 of 700 shows 1 and
                // 350 of 700 shows 0. With it off the bar shows the true fraction, 0.5. The thumb
                // size stays 300 / 1000 = 0.3 throughout.
                foreach (var (fraction, restricted, shown) in new[] { (0.7f, true, 1f), (0.5f, true, 0f), (0.5f, false, 0.5f) })
                {
                    panel.Transform.localPosition = new Vector3(0, fraction * 700f, 0);
                    scroll.restrictWithinPanel = restricted; // as the last wrap leaves it near an end / in the middle
                    _h.Frame();
                    Assert.Equal(shown, bar.value, 4);
                    Assert.Equal(0.3f, bar.barSize, 4);
                }
                break;
            }
            case "the float minimum keeps an axis":
            {
                var list = List(12, min: -9, max: 0);
                var panel = Panel(list);
                panel.Transform.localPosition = new Vector3(7, 0, 0);
                // The first argument is float.MinValue, which leaves the whole x axis untouched:
                // the panel keeps x = 7 and the 999 meant for the clip offset is ignored too.
                list.ScrollToPosition(-3.4028235e38f, 50, 999, -50);
                Assert.Equal(new Vector3(7, 50, 0), panel.Transform.localPosition);
                Assert.Equal(new Vector2(0, -50), panel.clipOffset);
                break;
            }
            case "clear all releases once":
            {
                var env = _h.World.Env;
                // Taken before the lists exist, so the later counts measure just the Lua functions
                // the two lists hold.
                int before = env.HeldReferenceCount;
                var a = List(4, min: -9, max: 0);
                var b = _h.Child(null, "Other").AddComponent<MultiRowWrapContent>();
                env.Global.Set("a", a);
                env.Global.Set("b", b);
                // Each assigned Lua function costs one held reference. Clearing the globals
                // afterwards leaves the handlers as the only thing the script side still ties to
                // the lists.
                env.DoString("a.onInitializeItem = function(go, w, r) end; b.onInitializeItem = function(go, w, r) end; a = nil; b = nil");
                Assert.Equal(before + 2, env.HeldReferenceCount);
                MultiRowWrapContent.ClearAll();
                Assert.Equal(before, env.HeldReferenceCount);
                Assert.True(a.m_b_dised && b.m_b_dised);
                Assert.Null(a.onInitializeItem);
                Assert.Equal(0, MultiRowWrapContent.multiRowWrapContentList.Count);
                GameObject.DestroyImmediate(a.GameObject); // released already: nothing twice
                Assert.Equal(before, env.HeldReferenceCount);
                // Has no assertion: moving the view after its list was cleared and destroyed must
                // simply not throw.
                Scroll(a).MoveRelative(new Vector3(0, 60, 0));
                break;
            }
        }
    }

    [Fact]
    public void A_200_entry_list_dragged_to_its_end_and_back_binds_each_cell_once_per_wrap_and_shows_every_entry()
    {
        // Twelve cells make six lines, 600 high, for a view of 300. The entry bounds -199 to 0
        // become -99 to 0, which is 100 lines or 10000 of content.
        var list = List(12, sub: 120);
        list.SetMinMaxIndex(-199, 0);
        var scroll = Scroll(list);
        // Seeded with 0 to 11 because the initial placement binds nothing, so these entries would
        // not be reported before the way back.
        var seen = new HashSet<int>(Enumerable.Range(0, 12)); // the scripts' own first binding
        for (int dir = 1; dir >= -1; dir -= 2)
        {
            for (int step = 0; step < 194; step++) // 9700 = content 10000 − view 300
            {
                _bound.Clear();
                // A step is half a line, so the list passes through every line position instead of
                // jumping over some.
                scroll.MoveRelative(new Vector3(0, 50 * dir, 0));
                // Equal counts mean that no cell was bound twice within one step.
                Assert.Equal(_bound.Count, _bound.Select(b => b.Cell).Distinct().Count());
                foreach (var b in _bound)
                {
                    Assert.Equal(list.RealIndexOf(list.Transform.Find(b.Cell)!), b.Real);
                    seen.Add(b.Real);
                }
                if (step == 193 && dir == 1) Assert.Superset(new HashSet<int> { 198, 199 }, Shown(list));
            }
        }
        // Comparing the exact sequence also rules out an entry below 0 or above 199.
        Assert.Equal(Enumerable.Range(0, 200), seen.Order());
        Assert.Equal(Enumerable.Range(0, 12).ToHashSet(), Shown(list));
    }

    [Theory]
    [InlineData(UIScrollView.Movement.Vertical)]
    [InlineData(UIScrollView.Movement.Horizontal)]
    public void A_thumb_dragged_to_the_end_shows_the_last_line(UIScrollView.Movement movement)
    {
        var list = List(12, movement, sub: 120);
        bool vertical = movement == UIScrollView.Movement.Vertical;
        // The sign of the range follows the direction of the lines: downwards in y for the
        // vertical list, to the right in x for the horizontal one.
        list.SetMinMaxIndex(vertical ? -199 : 0, vertical ? 0 : 199);
        var bar = _h.Bar("Bar", 250, 0, vertical);
        _h.Frame();
        if (vertical) list.SetVerticalScrollBar(bar); else list.SetHorizontalScrollBar(bar);
        var thumb = UIEventListener.Get(bar.foregroundWidget!.GameObject);
        thumb.OnPress(true);
        // The drag takes its target from the bar's value. The delta of 5 passed to OnDrag could
        // not account for a move of 9700.
        bar.value = 1f;
        thumb.OnDrag(new Vector2(0, -5));
        thumb.OnPress(false);
        Assert.Superset(new HashSet<int> { 198, 199 }, Shown(list));
        var panel = Panel(list);
        if (vertical) Assert.Equal(9700f, panel.Transform.localPosition.Y, 1);
        else Assert.Equal(-9600f, panel.Transform.localPosition.X, 1); // the view is 400 wide

        // The view's own bar handling is detached; the list sets the bar each frame from where the view is.
        Assert.Null(vertical ? Scroll(list).verticalScrollBar : Scroll(list).horizontalScrollBar);
        Assert.Empty(bar.onChange);
        _h.Frame();
        Assert.Equal(1f, bar.value, 3);
    }

    [Fact]
    public void Two_thumb_presses_hold_the_bar_and_the_drag_effect_until_the_second_release()
    {
        var list = List(12, sub: 120);
        list.SetMinMaxIndex(-199, 0);
        var bar = _h.Bar("Bar", 250, 0, vertical: true);
        _h.Frame();
        list.SetVerticalScrollBar(bar);
        var scroll = Scroll(list);
        var thumb = UIEventListener.Get(bar.foregroundWidget!.GameObject);
        thumb.OnPress(true);
        thumb.OnPress(true); // a second touch on the thumb
        Assert.Equal(UIScrollView.DragEffect.None, scroll.dragEffect);
        thumb.OnPress(false);
        Assert.True(list.isPressedScrollBar);
        Assert.Equal(UIScrollView.DragEffect.None, scroll.dragEffect);
        bar.value = 0.25f;
        // The view is put at 0.5 while the bar says 0.25, so the two disagree and the next frame
        // shows whether the list writes the bar.
        scroll.MoveRelative(new Vector3(0, 4850, 0)); // half-way: 4850 of 9700
        _h.Frame();
        Assert.Equal(0.25f, bar.value); // held: the list does not write the bar

        thumb.OnPress(false);
        Assert.False(list.isPressedScrollBar);
        Assert.Equal(UIScrollView.DragEffect.MomentumAndSpring, scroll.dragEffect);
        _h.Frame();
        Assert.Equal(0.5f, bar.value, 3);
    }

    [Theory]
    [InlineData(0, 2, "itemSize=0")]
    [InlineData(100, 0, "RowNum=0")]
    public void A_line_size_or_cells_per_line_below_one_is_one_error_and_no_layout(int itemSize, int rowNum, string field)
    {
        var list = List(6, itemSize: itemSize, rowNum: rowNum, min: -9, max: 0);
        // The first frame, this move and the direct call below are three chances to lay out, yet
        // the log must hold a single error. Cell 5 would stand at (100, -200) with valid settings.
        Scroll(list).MoveRelative(new Vector3(0, 260, 0));
        list.WrapContent();
        Assert.Equal(Vector3.Zero, At(list, 5));
        Assert.Empty(_bound);
        var errors = _h.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(new[] { "MultiRowWrapContent error: Wrap cannot lay out its cells with " + field }, errors);
    }

    [Fact]
    public void A_freely_moving_view_without_bars_measures_nothing_and_logs_nothing_frame_after_frame()
    {
        var list = List(4, min: -9, max: 0);
        // GetScrollContentSize logs an error for this movement, so the per-frame work must not
        // reach it while no bar is set.
        Scroll(list).movement = UIScrollView.Movement.Unrestricted;
        for (int i = 0; i < 60; i++) _h.Frame();
        Assert.DoesNotContain(_h.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Unsupported_movements_and_missing_bars_are_logged_with_the_lists_own_words()
    {
        var list = List(4, min: -9, max: 0);
        var bar = _h.Bar("Bar", 250, 0, vertical: false);
        _h.Frame();
        list.SetHorizontalScrollBar(bar); // a vertical view: the vertical bar is what a thumb drag needs
        var thumb = UIEventListener.Get(bar.foregroundWidget!.GameObject);
        thumb.OnDrag(Vector2.Zero);
        Scroll(list).movement = UIScrollView.Movement.Unrestricted;
        thumb.OnDrag(Vector2.Zero);
        Assert.Equal(Vector3.Zero, list.GetScrollContentSize());
        // These messages are matched literally, spelling included, so a change to the logged text
        // has to be repeated here.
        Assert.True(_h.Log.Contains("MultiRowWrapContent OnDragForeground warning: vertical scroll bar is null", LogLevel.Warning));
        Assert.True(_h.Log.Contains("MultiRowWrapContenwt OnDragForeground error: unsupport type=Unrestricted", LogLevel.Error));
        Assert.True(_h.Log.Contains("MultiRowWrapContent GetScrollContentSize error: unsupport type=Unrestricted", LogLevel.Error));
    }
}
