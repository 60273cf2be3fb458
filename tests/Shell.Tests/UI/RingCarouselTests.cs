/*
 * Tests two carousels: a ring whose items sit on a circle, and a loop whose items take their
 * places from a grid. Both clone an inactive template and keep parallel lists of items, places and
 * depths, which a turn shifts by one. The helpers Kebab and Loop build the objects, and the tests
 * then turn them by method, button, key or drag and compare KebabDepthList with the depths on the
 * panels. For the ring these differ for a while, since the panels follow only half-way through the
 * tween.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

[Collection("Engine")]
public sealed class RingCarouselTests : IDisposable
{
    readonly UiHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>An inactive item template: a panel, both tweens (0.4 s, off), a collider, an "img_chapter" sprite and a label.</summary>
    GameObject Template()
    {
        var t = _h.Child(null, "Chapter");
        t.AddComponent<UIPanel>();
        var tp = t.AddComponent<TweenPosition>();
        var ts = t.AddComponent<TweenScale>();
        tp.duration = ts.duration = 0.4f;
        // The tweens start switched off, so a fresh clone stays where it is placed until a turn
        // starts them.
        tp.Enabled = ts.Enabled = false;
        t.AddComponent<BoxCollider>();
        var img = _h.Widget<UISprite>(t, "img_chapter", 0, 0, 120, 160);
        img.GameObject.AddComponent<BoxCollider>();
        _h.Widget<UILabel>(t, "Name", 0, -100, 160, 30);
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// The ring derives its scale step from the Children count seen in its first frame. A number
    /// sets that count and runs the frame, and null skips the frame so that the ring is built
    /// before it.
    /// </summary>
    KebabScrollView Kebab(int? childrenAtFirstFrame, bool buttons = false)
    {
        var go = _h.Child(null, "Ring");
        go.SetActive(false);
        var k = go.AddComponent<KebabScrollView>();
        k.childPrefab = Template();
        if (buttons)
        {
            k.LeftButton = _h.Widget<UISprite>(null, "Left", -300, -250, 80, 80);
            k.RightButton = _h.Widget<UISprite>(null, "Right", 300, -250, 80, 80);
            k.LeftButton.GameObject.AddComponent<BoxCollider>();
            k.RightButton.GameObject.AddComponent<BoxCollider>();
        }
        if (childrenAtFirstFrame is int c) k.Children = c;
        go.SetActive(true);
        if (childrenAtFirstFrame != null) _h.Frame();
        return k;
    }

    static int[] Depths(RingCarousel r) => r.KebabTransList.Select(t => t.GameObject.GetComponent<UIPanel>()!.depth).ToArray();

    [Theory]
    [InlineData(4, 0.075f)]   // the first frame saw 4 items: (1.2 − 0.9) / 4
    [InlineData(null, 0f)]    // built before the first frame: every item at the end scale
    [InlineData(0, 0.01f)]    // the first frame saw none
    public void Four_items_at_radius_500_sit_on_the_circle_with_their_depths_and_scales(int? seen, float step)
    {
        var k = Kebab(seen);
        k.InitKebabItem(4, null);
        // Item i is at angle i × 90° from the front, at (500 sin, 0, -500 cos). Item 0 is nearest
        // with z = -500.
        Assert.Equal(new[] { new Vector3(0, 0, -500), new Vector3(500, 0, 0), new Vector3(0, 0, 500), new Vector3(-500, 0, 0) },
            k.KebabTransList.Select(t => Round(t.localPosition)));
        Assert.Equal(new[] { 2, 1, 0, 1 }, Depths(k));
        // Scale is 0.9 + step × depth: with the step 0.075 the front item of depth 2 gets 1.05 and
        // the back item of depth 0 gets 0.9.
        Assert.Equal(new[] { 2, 1, 0, 1 }.Select(d => MathF.Round(0.9f + step * d, 4)), k.KebabTransList.Select(t => MathF.Round(t.localScale.X, 4)));
        Assert.Equal(new[] { "0", "1", "2", "3" }, k.KebabTransList.Select(t => t.GameObject.Name));
        Assert.Equal("レベルの3", k.KebabTransList[3].GameObject.GetComponentInChildren<UILabel>()!.text);
        Assert.True(_h.Log.Contains("this localScale was " + (0.9f + step * 2).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Removes the tiny remainders sine and cosine leave where the exact coordinate is 0.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void A_forward_turn_tweens_every_item_into_its_successors_place_and_changes_the_depths_half_way()
    {
        var k = Kebab(4);
        k.InitKebabItem(4, null);
        k.ScrollKebabRight();
        var tp0 = k.KebabTransList[0].GameObject.GetComponent<TweenPosition>()!;
        Assert.Equal(new Vector3(500, 0, 0), Round(tp0.to));
        Assert.Equal(new Vector3(0, 0, -500), Round(k.KebabTransList[3].GameObject.GetComponent<TweenPosition>()!.to));
        // Each item takes its successor's depth, so 2, 1, 0, 1 shifts to 1, 0, 1, 2. The list
        // holds the result at once, while the panels still show the old depths.
        Assert.Equal(new[] { 1, 0, 1, 2 }, k.KebabDepthList);
        Assert.Equal(new[] { 2, 1, 0, 1 }, Depths(k)); // not yet
        Assert.True(_h.Log.Contains("this headScale is 1.05"));
        _h.Frames(9);  // 0.15 s
        Assert.Equal(new[] { 2, 1, 0, 1 }, Depths(k));
        // Nine and four frames at 1/60 s make about 0.217 s, just past half of the 0.4 s tween.
        // The 20 frames after that carry it beyond its end.
        _h.Frames(4);  // past 0.2 s: half of item 0's tween
        Assert.Equal(new[] { 1, 0, 1, 2 }, Depths(k));
        _h.Frames(20);
        Assert.Equal(new Vector3(500, 0, 0), Round(k.KebabTransList[0].localPosition));
    }

    [Fact]
    public void Without_tweens_the_depths_change_at_once_and_two_quick_turns_end_with_the_last_ones_depths()
    {
        var k = Kebab(4);
        // Removed from the template before the build, so the clones have no tween whose half-way
        // point could delay the depths.
        foreach (var tween in k.childPrefab!.GetComponents<UITweener>()) GameObject.DestroyImmediate(tween);
        k.InitKebabItem(4, null);
        k.ScrollKebabRight();
        Assert.Equal(new[] { 1, 0, 1, 2 }, Depths(k));          // at once
        Assert.Equal(new Vector3(0, 0, -500), Round(k.KebabTransList[0].localPosition)); // no tween: no move

        var tweened = Kebab(4);
        tweened.InitKebabItem(4, null);
        tweened.ScrollKebabRight();
        // The second turn comes before the first one's depth change is due. After 20 frames, 0.33
        // s, both are past and the panels must match the list, not the first turn's 1, 0, 1, 2.
        tweened.ScrollKebabRight();
        _h.Frames(20);
        Assert.Equal(new[] { 0, 1, 2, 1 }, tweened.KebabDepthList);
        Assert.Equal(new[] { 0, 1, 2, 1 }, Depths(tweened));
    }

    [Fact]
    public void Five_items_get_depths_3_2_1_1_2_and_a_second_build_replaces_the_ring()
    {
        var k = Kebab(5);
        k.InitKebabItem(3, null);
        var first = k.KebabTransList.ToArray();
        k.InitKebabItem(5, null);
        // The depth falls by one per step away from item 0 in either direction. With five items, 2
        // and 3 are both two steps away and share depth 1.
        Assert.Equal(new[] { 3, 2, 1, 1, 2 }, Depths(k));
        Assert.Equal(5, k.KebabPosList.Count);
        Assert.All(first, t => Assert.True(t.GameObject.IsDestroyed));
        // The old items count as destroyed at once, but the child count is read only after a
        // frame.
        _h.Frame();
        Assert.Equal(5, k.Transform.ChildCount);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(-2f, false)]
    [InlineData(2.5f, true)]
    public void Only_a_first_drag_step_longer_than_2_turns_the_ring(float firstStep, bool turns)
    {
        var k = Kebab(4);
        k.InitKebabItem(4, null);
        var img = UIEventListener.Get(k.KebabTransList[1].Find("img_chapter")!.GameObject);
        img.OnDragStart();
        img.OnDrag(new Vector2(firstStep, 0));
        // With a first step of 2 the drag adds up to 42 and still does not turn, so the distance
        // is not accumulated.
        img.OnDrag(new Vector2(40, 0)); // later steps never count
        img.OnDragEnd();
        Assert.Equal(turns ? new[] { 1, 0, 1, 2 } : new[] { 2, 1, 0, 1 }, k.KebabDepthList);
        Assert.True(_h.Log.Contains("OnDragEnd"));
    }

    [Fact]
    public void A_turn_button_click_turns_the_ring_and_plays_the_default_sound_and_an_item_click_reports_2_and_sdkdssdk()
    {
        _h.World.Env.DoString("""
            G_SoundManager = {}
            function G_SoundManager:playSound(path) record("play " .. path) end
            function G_SoundManager:resetPlayedSoundFlag() return false end
            """);
        var k = Kebab(4, buttons: true);
        k.InitKebabItem(4, (i, s) => CallLog.Add($"{i} {s}"));
        _h.Click(-300, -250); // the left button: backward
        // Backward, each item takes its predecessor's depth: item 1 gets the front's 2 and item 3
        // gets the 0 of item 2.
        Assert.Equal(new[] { 1, 2, 1, 0 }, k.KebabDepthList);
        Assert.Contains("play Audio/SoundEffect/Sound_buttondown", _h.World.Calls());
        // The R key turns forward and so undoes the click. It is released straight after the frame
        // so that it cannot turn the ring again.
        _h.Keys.Add(KeyCode.R);
        _h.Frame();
        _h.Keys.Clear();
        Assert.Equal(new[] { 2, 1, 0, 1 }, k.KebabDepthList);

        UIEventListener.Get(k.KebabTransList[3].Find("img_chapter")!.GameObject).OnClick();
        // Item 3 was clicked and 2 is reported, so the number is not the item's index.
        Assert.Contains("2 sdkdssdk", _h.World.Calls());
        Assert.True(_h.Log.Contains("img_chapter was click"));
    }

    /// <summary>
    /// Builds a loop with its grid and a hidden shade, and checks that the callback ran once per
    /// item, in order, with a number counted from 1 and a clone named from 0.
    /// </summary>
    UIScrolViewLoop Loop(int items, out GameObject shade)
    {
        var go = _h.Child(null, "Loop");
        go.SetActive(false);
        var loop = go.AddComponent<UIScrolViewLoop>();
        loop.childPrefab = Template();
        var grid = _h.Child(go, "Grid").AddComponent<UIGrid>();
        grid.cellWidth = 150;
        loop.m_Grid = grid;
        shade = _h.Child(go, "Shade");
        loop.shadePanel = shade.AddComponent<UIPanel>();
        shade.SetActive(false);
        go.SetActive(true);
        _h.Frame();
        var seen = new List<string>();
        loop.InitKebabItem(items, (i, s, t) => seen.Add($"{i} {s} {t.GameObject.Name}"));
        Assert.Equal(Enumerable.Range(0, items).Select(i => $"{i + 1} test{i} {i}"), seen);
        return loop;
    }

    /// <summary>
    /// Six and seven items lie on either side of a limit: only the seven get drag handlers and a
    /// visible shade. The shade's depth 1 stays below the lowest item depth, 2.
    /// </summary>
    [Theory]
    [InlineData(6, false, 0, false, new[] { 2, 3, 4, 4, 3, 2 }, new[] { 0.9f, 1.0f, 1.1f, 1.1f, 1.0f, 0.9f })]
    [InlineData(7, true, 1, true, new[] { 2, 3, 4, 5, 4, 3, 2 }, new[] { 0.9f, 1.0f, 1.1f, 1.1f, 1.0f, 0.9f, 0.8f })]
    public void The_loop_gets_drag_handlers_a_shade_depths_and_scales_by_its_count(int items, bool drags, int shadeDepth, bool shadeShown, int[] depths, float[] scales)
    {
        var loop = Loop(items, out var shade);
        var img = loop.KebabTransList[0].Find("img_chapter")!.GameObject.GetComponent<UIEventListener>()!;
        Assert.Equal(drags, img.onDrag != null);
        Assert.NotNull(img.onClick);
        Assert.Equal(shadeDepth, loop.shadePanel!.depth);
        Assert.Equal(shadeShown, shade.ActiveSelf);
        Assert.Equal(depths, Depths(loop));
        Assert.Equal(scales, loop.KebabTransList.Select(t => MathF.Round(t.localScale.X, 4)));
        Assert.Equal(new Vector3(150, 0, 0), loop.KebabPosList[1]); // the places the grid gave
    }

    [Fact]
    public void A_short_first_drag_step_leaves_the_loop_locked_until_a_turn_tween_reports_its_end()
    {
        var loop = Loop(7, out _);
        var img = UIEventListener.Get(loop.KebabTransList[2].Find("img_chapter")!.GameObject);
        img.OnDragStart();
        img.OnDrag(new Vector2(1, 0)); // too short: no turn, and the lock stays
        img.OnDragEnd();
        Assert.True(loop.isTweenPlay);
        img.OnDragStart();
        img.OnDrag(new Vector2(30, 0));
        img.OnDragEnd();
        // Index 3 is the middle of seven items. A drag that turned the loop would have moved it.
        Assert.Equal(3, loop.currScaleIdx); // ignored

        // A direct turn works in spite of the lock, and it is OnTweenFinish that lets drags
        // through again.
        loop.ScrollKebabRight(); // a button turn
        loop.OnTweenFinish();
        img.OnDragStart();
        // A positive step calls ScrollKebabLeft here, whereas in the ring it has the effect of
        // ScrollKebabRight.
        img.OnDrag(new Vector2(30, 0)); // forward: ScrollKebabLeft
        Assert.Equal(3, loop.currScaleIdx);
        Assert.True(_h.Log.Contains("向左滑动", LogLevel.Warning));
        Assert.True(_h.Log.Contains("ScrollKebabLeft.currScaleIdx is3"));
        Assert.Equal(new[] { 2, 3, 4, 5, 4, 3, 2 }, loop.KebabDepthList); // back, then forward again
    }
}
