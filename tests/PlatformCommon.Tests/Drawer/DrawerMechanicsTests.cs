/*
 * Drives DrawerMechanics on a small object tree, with a manual clock in place of real time. A test
 * places the menu, calls a slide, release or drag, runs frames, and reads back the positions, the
 * glass pane's flag and the list of reported slides. The engine host is reached through static
 * state, so it is reset before and after each test. A left drawer is shut at x = -300 and a right
 * one at 300; both are open at 0.
 */
using System.Numerics;
using Engine;
using PlatformCommon.Drawer;
using Widgets.CanvasUI;

namespace PlatformCommon.Tests.Drawer;

/// <summary>The shared mechanics under the other platform's switches: what its drawer changes must be reachable here.</summary>
public sealed class DrawerMechanicsTests : IDisposable
{
    const float W = 300f;
    readonly ManualClock _clock = new();
    readonly EngineHost _host;
    readonly RectTransform _menu;
    readonly CanvasGroup _glass;
    readonly List<bool> _slides = new();
    /// <summary>
    /// This left-hand drawer serves the facts; the theories build their own through Make and leave
    /// it unmoved.
    /// </summary>
    readonly DrawerMechanics _m;

    public DrawerMechanicsTests()
    {
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "drawer-mechanics-tests");
        _host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = _clock, LoadConfig = false, OpenSettings = false });
        (_m, _menu, _, _glass) = Make(slideInLeft: true);
    }

    (DrawerMechanics, RectTransform Menu, RectTransform Strip, CanvasGroup Glass) Make(bool slideInLeft)
    {
        var drawer = new GameObject("Drawer");
        drawer.AddComponent<RectTransform>();
        drawer.AddComponent<Widgets.CanvasUI.Canvas>();
        var menu = Child(drawer, "Menu", new Vector2(W, 0));
        var strip = Child(menu.GameObject, "Strip", new Vector2(40, 0));
        var glass = Child(drawer, "Glass", Vector2.Zero).GameObject.AddComponent<CanvasGroup>();
        var m = new DrawerMechanics(drawer, menu, strip, glass, slideInLeft, swipe: true, new DrawerVariant
        {
            GlassPaneReleasedByLayout = false,
            GlassPaneReleasedWhenClosing = true,
            GlassPaneCaughtByDrag = false,
            TracksSliding = false,
            DragCancelsSlide = true,
            SlideStarted = _slides.Add,
        });
        // Layout runs before the drawer is handed out, so tests start from a laid-out, shut menu.
        m.InitLayout();
        return (m, menu, strip, glass);
    }

    static RectTransform Child(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    public void Dispose() => EngineHost.Reset();

    /// <summary>
    /// Moves the clock 0.02 s before each frame, so 20 frames cover 0.4 s, long enough here for a
    /// slide to finish.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _clock.Advance(0.02);
            _host.Frame();
        }
    }

    float X => _menu.anchoredPosition.X;

    // side, opening or closing, distance from where the slide would end -> a real slide (reported) or a snap.
    // Shutting ends in the layout step, which puts the strip back at the menu's edge.
    public static TheoryData<bool, bool, float, bool> Snaps => new()
    {
        { true, false, 0f, false },
        { true, false, 3.5f, false },
        { true, false, 3.6f, true },       // 3.6 away is no longer nearly shut
        { true, false, 3.7f, true },
        { false, false, 3.5f, false },
        { false, false, 3.6f, true },
        { true, true, 3.5f, false },
        { true, true, 3.6f, true },
        { false, true, 3.5f, false },
        { false, true, 3.6f, true },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Within_3_6_units_of_its_end_a_slide_snaps_there_at_once_unreported_and_otherwise_eases_there_reported(bool slideInLeft,
        bool opening, float distance, bool slides)
    {
        var (m, menu, strip, _) = Make(slideInLeft);
        float shut = slideInLeft ? -W : W, end = opening ? 0f : shut;
        // Places the menu the given distance short of its end, on the side it comes from. Closing
        // a left drawer with distance 3.5 starts at -300 + 3.5 = -296.5; opening a right one with
        // 3.6 starts at 3.6.
        float from = opening ? (slideInLeft ? -distance : distance) : (slideInLeft ? -W + distance : W - distance);
        menu.anchoredPosition = new Vector2(from, 0);
        // 99 is a marker no layout gives, so a strip still at 99 shows that the layout step has
        // not run.
        strip.anchoredPosition = new Vector2(99f, 0);
        float laidOut = slideInLeft ? 3.6f : -3.6f, stripAtEnd = opening ? 99f : laidOut;

        if (opening) m.SlideIn(); else m.SlideOut();

        // No frame has run yet: a snap must already be at its end, while a real slide still stands
        // at its start with the strip untouched.
        Assert.Equal(slides ? (from, 99f) : (end, stripAtEnd), (menu.anchoredPosition.X, strip.anchoredPosition.X));
        Assert.Equal(slides ? [opening] : [], _slides);
        Frames(20);
        Assert.Equal((end, stripAtEnd), (menu.anchoredPosition.X, strip.anchoredPosition.X));
        // Checked again after the frames, because finishing must not add a second report.
        Assert.Equal(slides ? [opening] : [], _slides);
    }

    // side, average speed, start x as a share of the width (the position alone would decide the other way) -> open after
    public static TheoryData<bool, float, float, bool> Flings => new()
    {
        { true, 481f, -0.9f, true },
        { true, 480f, -0.9f, false },      // 480 itself leaves it to the position
        { true, 479f, -0.9f, false },
        { true, -481f, -0.1f, false },
        { true, -480f, -0.1f, true },
        { true, -479f, -0.1f, true },
        { false, 481f, 0.1f, false },
        { false, 479f, 0.1f, true },
        { false, -481f, 0.9f, true },
        { false, -479f, 0.9f, false },
    };

    [Theory]
    [MemberData(nameof(Flings))]
    public void A_release_faster_than_480_goes_by_its_direction_and_a_slower_one_by_the_position(bool slideInLeft, float speed, float share, bool open)
    {
        var (m, menu, _, _) = Make(slideInLeft);
        menu.anchoredPosition = new Vector2(share * W, 0);
        m.Release(speed);
        Frames(20);
        Assert.Equal(open ? 0f : slideInLeft ? -W : W, menu.anchoredPosition.X);
    }

    [Fact]
    public void Only_a_real_slide_is_reported_and_no_slide_is_flagged()
    {
        _menu.anchoredPosition = new Vector2(-2, 0);
        _m.SlideIn();                                            // a snap: not reported
        // The snap left the menu at 0, a full 300 from shut, so this one is a real slide and puts
        // the first entry, false, in the list.
        _m.SlideOut();
        Assert.False(_m.IsSlideAnimating);
        Frames(20);
        _m.SlideIn();
        Assert.False(_m.IsSlideAnimating);                       // this variant keeps no flag; the drag filter lets all through
        Assert.True(_m.DragFilter(new PointerEventData()));
        Frames(20);
        Assert.Equal(0f, X);
        Assert.Equal([false, true], _slides);
    }

    [Fact]
    public void Closing_releases_the_glass_pane_at_once_even_when_already_shut_and_the_layout_leaves_it()
    {
        _glass.blocksRaycasts = true;
        // A second layout with the pane blocking shows that layout does not release it, so the
        // change below can only come from SlideOut.
        _m.InitLayout();
        Assert.True(_glass.blocksRaycasts);
        _m.SlideOut();                                           // already shut
        Assert.False(_glass.blocksRaycasts);
        Assert.Empty(_slides);
    }

    [Fact]
    public void A_drag_cancels_the_running_slide_and_leaves_the_glass_pane()
    {
        _m.SlideIn();
        // Five frames are 0.1 s, which leaves the slide under way when the drag arrives.
        Frames(5);
        float during = X;
        // Cleared first, so that a drag that caught the pane would show as true.
        _glass.blocksRaycasts = false;
        _m.DragMove(new PointerEventData { delta = new Vector2(10, 0) });
        Frames(20);
        Assert.Equal(during + 10, X, 3);                         // no slide moved it after the drag
        Assert.False(_glass.blocksRaycasts);
    }
}
