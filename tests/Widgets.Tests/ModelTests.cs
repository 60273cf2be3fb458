/*
 * Checks the logic beneath the widgets: callback lists, a release registry, animation curves,
 * layout arithmetic, and the placing of grids, tables, wrapped lists and label text. The curve and
 * arithmetic tests call pure functions and need no engine. The others create engine objects or
 * share static state, so their classes belong to the "Engine" collection. LayoutTests owns a
 * UiWorld for the length of a test, and its label tests replace the static text measurer and must
 * put it back.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

[Collection("Engine")]
public class EventDelegateTests
{
    [Fact]
    public void Lists_hold_no_duplicates_and_drop_one_shot_entries_after_running()
    {
        var list = new List<EventDelegate>();
        int a = 0, b = 0;
        // Kept in a variable so that both Add calls and the later Remove pass an equal delegate; a
        // lambda written anew would not match.
        EventDelegate.Callback ca = () => a++;
        EventDelegate.Add(list, ca);
        EventDelegate.Add(list, ca);
        // The last argument marks the entry as one-shot: it runs in the first Execute and is then
        // dropped, so b ends at 1 while a reaches 2.
        EventDelegate.Add(list, () => b++, true);
        Assert.Equal(2, list.Count);
        EventDelegate.Execute(list);
        EventDelegate.Execute(list);
        Assert.Equal(2, a);
        Assert.Equal(1, b);
        Assert.Single(list);
        Assert.True(EventDelegate.Remove(list, ca));
        Assert.Empty(list);
    }

    sealed class Holder : IDisposeOnce
    {
        public bool IsReleased { get; private set; }
        public Action? OnRelease;
        /// <summary>
        /// The flag is set before the callback, so the item already counts as released when it
        /// leaves the registry.
        /// </summary>
        public void ReleaseOnce() { IsReleased = true; OnRelease?.Invoke(); }
    }

    [Fact]
    public void ClearAll_releases_every_instance_even_when_one_leaves_the_registry_during_the_walk()
    {
        var registry = new DisposeOnceRegistry<Holder>();
        var items = new[] { new Holder(), new Holder(), new Holder() };
        foreach (var h in items) registry.Add(h);
        // A second Add of the same instance is ignored, hence the count of 3.
        registry.Add(items[0]);
        Assert.Equal(3, registry.Count);
        // This changes the registry while ClearAll walks it. A plain loop over the live collection
        // could throw or skip the next item, which the check on all three would catch.
        items[0].OnRelease = () => registry.Remove(items[0]); // as a destroyed component does
        registry.ClearAll();
        Assert.All(items, h => Assert.True(h.IsReleased));
        Assert.Equal(0, registry.Count);
    }

    sealed class Target : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Private and without a caller here: the delegate finds it through the string "Hit", so
        /// the two names must stay the same.
        /// </summary>
        void Hit() => Calls++;
    }

    [Fact]
    public void Target_and_method_entries_call_by_name_and_clear_forgets_both()
    {
        using var w = new UiWorld();
        var t = new GameObject("t").AddComponent<Target>();
        var ed = new EventDelegate(t, "Hit");
        var list = new List<EventDelegate> { ed };
        // A different instance, yet a duplicate: entries are compared by target and method name.
        EventDelegate.Add(list, new EventDelegate(t, "Hit"));
        Assert.Single(list);
        EventDelegate.Execute(list);
        Assert.Equal(1, t.Calls);
        ed.Clear();
        Assert.False(ed.isValid);
        Assert.Null(ed.target);
        Assert.Null(ed.methodName);
    }
}

public class AnimationCurveTests
{
    /// <summary>
    /// Times beyond the end keys give the end values: 2 gives 1, and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_tween_default_is_the_identity_and_clamps(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Identity().Evaluate(t), 6);
    }

    [Fact]
    public void Hermite_segments_follow_the_tangents()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 6);
        // At t = 0.25 this is 3 × 0.0625 − 2 × 0.015625 = 0.1875 − 0.03125.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 6); // 3t² − 2t³
        var three = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(2f, 0f));
        Assert.Equal(2f, three.Evaluate(1f));
        // Halfway through a segment, equal end tangents cancel out and leave the mean of the two
        // keys, (2 + 0) / 2.
        Assert.Equal(1f, three.Evaluate(1.5f), 6);
    }
}

public class LayoutMathTests
{
    /// <summary>
    /// The result is what must be added to the content: in the second row the right edge goes from
    /// -100 to -100 + 150 = 50. In the first row content and view are both 100 wide, so an equal
    /// width counts as fitting.
    /// </summary>
    [Theory]
    [InlineData(0, 100, -50, 50, -50f)]   // content smaller than the view aligns with the view's left edge
    [InlineData(-300, -100, -50, 50, 150f)] // wide content left of the view moves right until its right edge meets it
    [InlineData(-100, 300, -50, 50, 0f)]    // wide content covering the view stays
    public void Constrain_offset_on_x(float min, float max, float vmin, float vmax, float expected)
    {
        var o = UIMath.ConstrainOffset(new Vector2(min, 0f), new Vector2(max, 10f), new Vector2(vmin, -100f), new Vector2(vmax, 100f));
        Assert.Equal(expected, o.X);
    }

    [Fact]
    public void Small_content_is_aligned_with_the_top_of_the_view()
    {
        // Y points up, so the top is the larger value: the content's top at 0 must rise by 100 to
        // meet the view's.
        var o = UIMath.ConstrainOffset(new Vector2(0f, -30f), new Vector2(10f, 0f), new Vector2(-50f, -100f), new Vector2(50f, 100f));
        Assert.Equal(100f, o.Y);
    }

    /// <summary>
    /// The inputs are exact halves, where rounding modes differ: rounding away from zero would give
    /// 3 and -3 for 2.5 and -2.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void Rounding_goes_to_even(float v, int expected) => Assert.Equal(expected, UIMath.RoundToInt(v));
}

[Collection("Engine")]
public class LayoutTests : IDisposable
{
    readonly UiWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Cells are 200 units by default and rows grow downwards. With two per line, horizontal child
    /// 4 is in column 4 % 2 = 0 and row 4 / 2 = 2, so y = -400. A limit of 0 means a single line
    /// without wrapping.
    /// </summary>
    [Theory]
    [InlineData(UIGrid.Arrangement.Horizontal, 2, 4, 0f, -400f)]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, 4, 800f, 0f)]
    [InlineData(UIGrid.Arrangement.Vertical, 2, 3, 200f, -200f)]
    [InlineData(UIGrid.Arrangement.Vertical, 0, 3, 0f, -600f)]
    public void Grid_places_children_in_cells(UIGrid.Arrangement arr, int perLine, int child, float x, float y)
    {
        var go = new GameObject("grid");
        var grid = go.AddComponent<UIGrid>();
        grid.arrangement = arr;
        grid.maxPerLine = perLine;
        for (int i = 0; i < 5; i++) UITools.AddChild(go, "c" + i);
        int calls = 0;
        grid.onReposition = () => calls++;
        grid.Reposition();
        var p = go.Transform.GetChild(child).localPosition;
        Assert.Equal(new Vector3(x, y, 0f), p);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Table_rows_follow_the_tallest_cell()
    {
        var go = new GameObject("table");
        var table = go.AddComponent<UITable>();
        table.columns = 2;
        var sizes = new[] { (100, 40), (50, 80), (60, 20) };
        for (int i = 0; i < sizes.Length; i++)
        {
            var cell = UITools.AddChild(go, "c" + i);
            var s = cell.AddComponent<UISprite>();
            // With this pivot a cell's content starts at its local position, so the expected
            // positions are plain sums of widths and heights.
            s.pivot = UIWidget.Pivot.TopLeft;
            s.SetDimensions(sizes[i].Item1, sizes[i].Item2);
        }
        table.Reposition();
        Assert.Equal(new Vector3(0f, 0f, 0f), go.Transform.GetChild(0).localPosition);
        Assert.Equal(new Vector3(100f, 0f, 0f), go.Transform.GetChild(1).localPosition);
        // The first row holds heights 40 and 80, so the second starts at -80; column 0 is 100
        // wide, the larger of 100 and 60.
        Assert.Equal(new Vector3(0f, -80f, 0f), go.Transform.GetChild(2).localPosition);
    }

    [Fact]
    public void Wrap_content_moves_the_item_that_left_the_view_and_binds_it()
    {
        var panelGo = _w.AddSoftClipPanel("list", new Vector4(0f, 0f, 200f, 300f)).GameObject;
        var sv = panelGo.AddComponent<UIScrollView>();
        sv.movement = UIScrollView.Movement.Vertical;
        var content = UITools.AddChild(panelGo, "content");
        for (int i = 0; i < 5; i++) UITools.AddChild(content, "item" + i).Transform.localPosition = new Vector3(0f, -i * 100f, 0f);
        var wrap = content.AddComponent<UIWrapContent>();
        wrap.itemSize = 100;
        wrap.cullContent = false;
        var bound = new List<(string, int, int)>();
        wrap.onInitializeItem = (go, wi, ri) => bound.Add((go.Name, wi, ri));
        _w.Frame();
        // Drops the bindings made while the list was set up, so only those caused by the scroll
        // are checked.
        bound.Clear();
        sv.MoveRelative(new Vector3(0f, 300f, 0f)); // scroll down three rows: item0 leaves the top
        var p0 = content.Transform.GetChild(0).localPosition;
        // Five items of 100 make a cycle of 500, so item0 goes from 0 to -500, which is row -500 /
        // 100 = -5. No frame runs after the move: wrapping happens within the scroll call.
        Assert.Equal(-500f, p0.Y);
        Assert.Contains(("item0", 0, -5), bound);
    }

    [Fact]
    public void Label_fits_one_line_and_reports_its_printed_size()
    {
        // The measurer is static, so the finally block must clear it even after a failed
        // assertion, or later tests would measure with it.
        UILabel.measureOverride = (s, size) => new Vector2(s.Length * size * 0.5f, size);
        try
        {
            var label = _w.AddWidget<UILabel>("l", 0f, 0f, 100, 20);
            label.fontSize = 20; // 10 units per character: 10 characters per line
            label.overflowMethod = UILabel.Overflow.ResizeHeight;
            label.maxLineCount = 1;
            label.text = "abcdefghijklmnop";
            Assert.Equal("abcdefghij", label.processedText);
            Assert.Equal(new Vector2(100f, 20f), label.printedSize);
            // Zero lifts the line limit. "hello world" would need 110 units of the 100 available,
            // so each word gets a line, and three lines of 20 make the height 60.
            label.maxLineCount = 0;
            label.text = "hello world again";
            Assert.Equal("hello\nworld\nagain", label.processedText);
            Assert.Equal(60, label.height);
            // Now the width follows the text as well: three characters of 10 units give 30.
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            label.text = "abc";
            Assert.Equal("abc", label.processedText);
            Assert.Equal(30, label.width);
        }
        finally { UILabel.measureOverride = null; }
    }

    [Fact]
    public void Label_clamps_to_its_height_or_shrinks_its_font_to_fit()
    {
        UILabel.measureOverride = (s, size) => new Vector2(s.Length * size * 0.5f, size);
        try
        {
            var label = _w.AddWidget<UILabel>("l", 0f, 0f, 100, 45);
            label.fontSize = 20;
            label.overflowMethod = UILabel.Overflow.ClampContent;
            label.text = "aaaaaaaaaabbbbbbbbbbcccccccccc"; // three lines of ten at size 20; two fit in 45
            Assert.Equal("aaaaaaaaaa\nbbbbbbbbbb", label.processedText);
            // Changing the mode alone must lay the text out again. Size 15 would do, for instance:
            // 13 characters of 7.5 units fit a line, and three lines take exactly 45.
            label.overflowMethod = UILabel.Overflow.ShrinkContent;
            Assert.True(label.finalFontSize < 20);
            Assert.True(label.printedSize.Y <= 45f);
            // Shrinking may move the line breaks but must not lose a character, unlike clamping,
            // which dropped the third line.
            Assert.Equal("aaaaaaaaaabbbbbbbbbbcccccccccc", label.processedText.Replace("\n", ""));
        }
        finally { UILabel.measureOverride = null; }
    }
}
