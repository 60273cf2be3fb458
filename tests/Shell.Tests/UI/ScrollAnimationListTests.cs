/*
 * Drives a centring scroll list through refills, clicks, frames and script calls, and checks where
 * the panel and its items end up. Each test starts with Build, which makes the panel, grid and
 * item template, wires three callbacks that write to _calls and runs one frame. The test then
 * calls OnRefresh and either reads the list at once or lets frames pass first. The helpers share
 * one world, whose clock only moves when a test asks for a frame, and disposing that world ends
 * the test.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The centring list: shaping by distance, looping, the centre callbacks and refills.</summary>
[Collection("Engine")]
public sealed class ScrollAnimationListTests : IDisposable
{
    readonly LuaHostWorld _w = new();
    /// <summary>
    /// Callback calls in the order they came. Tests clear it between steps so that a check sees one
    /// step alone.
    /// </summary>
    readonly List<string> _calls = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// panelSize is the clip length along the scroll axis; the other side is fixed at 300. cell
    /// sets both grid sides, so it is also the distance between neighbouring items.
    /// </summary>
    UIScrollAnimationList Build(UIScrollView.Movement movement, float cell, float panelSize, bool loop = false)
    {
        bool horizontal = movement == UIScrollView.Movement.Horizontal;
        var go = new GameObject("Stages");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = horizontal ? new Vector4(0f, 0f, panelSize, 300f) : new Vector4(0f, 0f, 300f, panelSize);
        go.AddComponent<UIScrollView>().movement = movement;
        var gridGo = new GameObject("Grid");
        gridGo.Transform.SetParent(go.Transform, false);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = horizontal ? UIGrid.Arrangement.Horizontal : UIGrid.Arrangement.Vertical;
        grid.cellWidth = grid.cellHeight = cell;
        var item = new GameObject("Item");
        item.Transform.SetParent(gridGo.Transform, false);
        item.AddComponent<UILabel>();
        var list = go.AddComponent<UIScrollAnimationList>();
        list.isLoop = loop;
        // The first word of an entry tells which callback ran, so one list shows both the order
        // and the arguments.
        list.OnInit(
            (g, d) => _calls.Add("refresh " + g.Name + " " + d),
            (g, d) => _calls.Add("center " + g.Name + " " + d),
            (g, d) => _calls.Add("last " + g.Name + " " + d));
        // The center-on-child component centres what it finds at its start: let that pass on the empty list.
        _w.Frame();
        return list;
    }

    static List<object?> Entries(int n) => Enumerable.Range(0, n).Select(i => (object?)("e" + i)).ToList();

    /// <summary>
    /// Runs a fixed number of frames and does not look for rest, so the checks after it rely on the
    /// movement having ended by then.
    /// </summary>
    void Settle(int frames = 300)
    {
        for (int i = 0; i < frames; i++) _w.Frame();
    }

    /// <summary>
    /// Items carry their index as name. An inactive item is found as well, which the refill test
    /// needs to see the hidden ones.
    /// </summary>
    GameObject Item(UIScrollAnimationList list, string name) => list.content!.Transform.Find(name)!.GameObject;

    /// <summary>
    /// Before its limits the result is 1 − |distance| × 1.5: 0.2 and −0.2 both give 1 − 0.3 = 0.7,
    /// and 0.9 gives −0.35, which ends at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.7f)]
    [InlineData(-0.2f, 0.7f)]
    [InlineData(0.01f, 1f)]   // 0.985 is raised to 1
    [InlineData(0.9f, 0.1f)]  // never below 0.1
    public void The_shrink_follows_the_distance(float distance, float expected) =>
        Assert.Equal(expected, UIScrollAnimationList.ScaleAt(distance, 1.5f), 4);

    [Fact]
    public void Items_beside_the_centre_turn_and_fade_by_their_distance()
    {
        // Cells of 267 units: the neighbours of the centred item are 0.2 of the design width away.
        var list = Build(UIScrollView.Movement.Horizontal, 267f, 800f);
        list.alphaValue = 1f;
        list.isUsedRote = true;
        list.OnRefresh(Entries(3), 1);
        Settle();
        // Item 1 rests at one cell, 267, so the panel moves the same way back to bring it to the
        // middle.
        Assert.Equal(-267f, list.Transform.localPosition.X, 0);
        var left = Item(list, "0");
        // The angle of a unit quaternion is 2 × acos(W). The clamp matters because rounding can
        // push W just past 1, where Acos gives NaN.
        float turn = 2f * MathF.Acos(Math.Clamp(left.Transform.rotation.W, -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(27f, turn, 0);                    // (1 − 0.7) × 90 degrees
        Assert.True(left.Transform.rotation.Y > 0f);   // towards the centre on the left side
        Assert.True(Item(list, "2").Transform.rotation.Y < 0f);
        // With alphaValue at 1 the fade equals the distance: 1 − 0.2 = 0.8.
        Assert.Equal(0.8f, left.GetComponent<AnimatedAlpha>()!.alpha, 2);
        Assert.Equal(1f, Item(list, "1").GetComponent<AnimatedAlpha>()!.alpha, 3);
    }

    [Theory]
    [InlineData(0.3, 1f / 3)]
    [InlineData(0.5, 1f)]       // a frame the engine lets count half a second
    public void A_long_frame_carries_the_panel_to_the_centre_and_never_past_it(double frame, float maximumDelta)
    {
        var list = Build(UIScrollView.Movement.Horizontal, 200f, 800f);
        // This is the longest time one frame may count for. The 0.3 case fits under a third of a
        // second, while the 0.5 case needs the limit raised to 1.
        Time.maximumDeltaTime = maximumDelta;
        list.OnRefresh(Entries(5), 4);                 // the last item rests at 800: the panel goes to -800
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            _w.Frame(frame);
            seen.Add(list.Transform.localPosition.X);
        }
        // Each frame is checked, not just the last, so a panel that overshoots and comes back
        // still fails. The extra 0.01 is for rounding.
        Assert.All(seen, x => Assert.InRange(x, -800.01f, 0f));
        Assert.Equal(-800f, seen[^1], 1);
    }

    [Theory]
    // Eight items 150 apart: a whole turn is 1200 units, so the wrapped item is moved.
    [InlineData(8, 150f, -1200f, true)]
    // Seven items 100 apart: 700 units is not a jump the list writes; the item stays where it was.
    [InlineData(7, 100f, -700f, false)]
    public void The_top_item_wraps_to_the_bottom_of_a_vertical_loop(int count, float spacing, float rest, bool moved)
    {
        var list = Build(UIScrollView.Movement.Vertical, spacing, 400f, loop: true);
        // A negative index centres entry count / 2, so the list moves down from the top and item 0
        // has to wrap.
        list.OnRefresh(Entries(count), -1);
        Assert.True(list.isCanLoop);
        Settle();
        // PosArr holds the place the list works out, one turn below the start: 8 × 150 = 1200 or 7
        // × 100 = 700. The transform is read separately because in the second case the two differ.
        Assert.Equal(rest, list.PosArr[0].Y, 1);
        float shown = Item(list, "0").Transform.localPosition.Y;
        if (moved) Assert.True(shown < -500f, "the wrapped item was not moved: " + shown);
        else Assert.Equal(0f, shown);
    }

    [Fact]
    public void The_previous_centre_is_told_first_and_the_same_centre_twice_tells_nobody()
    {
        var list = Build(UIScrollView.Movement.Horizontal, 200f, 800f);
        list.OnRefresh(Entries(3), 0);
        Assert.Equal(["refresh 0 e0", "refresh 1 e1", "refresh 2 e2", "center 0 e0"], _calls);
        _calls.Clear();

        list.OnCenterClick(Item(list, "1"));
        list.OnCenterClick(Item(list, "1"));
        // A jump to the item already centred is as silent as a second click on it.
        list.JumpToCenter(Item(list, "1"));
        Assert.Equal(["last 0 e0", "center 1 e1"], _calls);

        _calls.Clear();
        // A null list refills from the entries already held, so e0 to e2 are told again, and no
        // centre callback follows.
        list.OnRefresh(null, 0);
        Assert.Equal(["refresh 0 e0", "refresh 1 e1", "refresh 2 e2"], _calls);
    }

    [Fact]
    public void A_refill_with_fewer_entries_hides_the_rest_and_any_negative_index_centres_the_middle()
    {
        var list = Build(UIScrollView.Movement.Horizontal, 200f, 800f);
        list.OnRefresh(Entries(5), -2);
        Assert.True(list.isInited);
        Assert.Equal("2", list.lastOnClickItem!.Name);

        _calls.Clear();
        // Index 9 lies outside three entries and falls back to the middle, 3 / 2 = 1. Item 2 was
        // centred before, yet no "last" call comes after a refill.
        list.OnRefresh(Entries(3), 9);
        Assert.Equal(["refresh 0 e0", "refresh 1 e1", "refresh 2 e2", "center 1 e1"], _calls);
        // ItemsArr shrinks to the entries in use; the two spare objects stay under the grid,
        // inactive.
        Assert.Equal(3, list.ItemsArr.Length);
        Assert.False(Item(list, "3").activeSelf);
        Assert.False(Item(list, "4").activeSelf);
        Assert.True(Item(list, "2").activeSelf);
    }

    [Fact]
    public void A_second_OnInit_from_the_scripts_lets_go_of_the_callbacks_it_replaces()
    {
        var list = Build(UIScrollView.Movement.Horizontal, 200f, 800f);
        _w.Env.Global.Set("list", list);
        const string init = "list:OnInit(function() end, function() end, function() end)";
        // As the checks below use them, before is the count of held script references without the
        // callbacks and once the count with a single set in place.
        var (before, once) = _w.RunTwiceHoldingOnce(init);
        // The same callbacks given again are kept, not let go.
        list.OnInit(list.OnRefreshCallBack, list.OnCenterCallBack, list.OnLastCenterCallBack);
        Assert.Equal(once, _w.Env.HeldReferenceCount);
        // This refill runs through the callbacks that were just given again, so one released by
        // mistake would show here or in the log.
        list.OnRefresh(Entries(1), 0);
        Assert.Null(Record.Exception(() => _w.Frame()));
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level >= LogLevel.Error);
        list.Dispose();
        Assert.Equal(before, _w.Env.HeldReferenceCount);
    }

    [Fact]
    public void The_test_fill_logs_its_eight_items()
    {
        var list = Build(UIScrollView.Movement.Horizontal, 200f, 800f);
        list.OnRefreshGo();
        Assert.Contains(_w.Log.Entries, e => e.Message == "list.cout = 8");
        Assert.Contains(_w.Log.Entries, e => e.Message == "list[7] = iLabel_7");
        // The fill makes its own eight entries, numbered 0 to 7, and centres the middle one, 8 / 2
        // = 4.
        Assert.Equal(8, list.itemCount);
        Assert.Equal("4", list.lastOnClickItem!.Name);
    }
}
