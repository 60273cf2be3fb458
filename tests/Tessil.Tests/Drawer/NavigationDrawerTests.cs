/*
 * Checks how the navigation drawer slides, snaps, follows a drag and settles after a release,
 * along with its swipe hint and the events it reports. Every test first calls Start, which loads
 * the scene with the wanted side and launch type and fills the shared fields. Animation advances
 * with the frames a test steps through, whereas tracking events reach the fake service in real
 * time, so AssertTracked waits for them without running a frame. An event that must not be sent is
 * ruled out by causing a later one and comparing the whole list.
 */
using System.Numerics;
using Engine;
using Tessil.Quarn;
using Widgets.CanvasUI;
using static Tessil.Quarn.NavigationDrawer;

namespace Tessil.Tests.Drawer;

/// <summary>The drawer of the Tessil test scene on the hand-driven clock; its tracking goes to the fake service.</summary>
[Collection("Engine")]
public sealed class NavigationDrawerTests : IDisposable
{
    const string DrawerPath = "Canvas/Navigation Drawer";
    /// <summary>
    /// The menu's width, which fixes the meaning of X: 0 is open, -380 is shut for a left drawer
    /// and 380 is shut for a right one.
    /// </summary>
    const float W = 380f;

    /// <summary>
    /// These fields stay null until Start has run; without it even Dispose would fail on _w.
    /// </summary>
    TessilSceneWorld _w = null!;
    NavigationDrawer _drawer = null!;
    RectTransform _menu = null!;
    CanvasGroup _glass = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The side and launch type are set from the SceneLoaded event, raised while Load runs, so the
    /// drawer has them before its first stepped frame.
    /// </summary>
    void Start(AnimationType side = AnimationType.SlideInLeft, LaunchType launch = LaunchType.Swipe, bool hintShown = true, bool plugin = true)
    {
        _w = new TessilSceneWorld(hintShown, plugin);
        void Configure(string _)
        {
            var drawer = _w.Get<NavigationDrawer>(DrawerPath);
            (drawer.animationType, drawer.launchType) = (side, launch);
        }
        SceneManager.SceneLoaded += Configure;
        // SceneLoaded is static: a handler left behind would reconfigure the drawers of later
        // tests, so it is removed even when Load throws.
        try { _w.Load(); }
        finally { SceneManager.SceneLoaded -= Configure; }
        // After these two frames the drawer has taken its closed position, which the tests use as
        // their starting point.
        _w.Step(2);
        _drawer = _w.Get<NavigationDrawer>(DrawerPath);
        _menu = _drawer.menuList!;
        _glass = _drawer.glassPane!;
    }

    float X
    {
        get => _menu.anchoredPosition.X;
        set => _menu.anchoredPosition = _menu.anchoredPosition with { X = value };
    }

    string[] Tracked => _w.Platform.Tracked.Select(t => t.Action).ToArray();

    /// <summary>Waits, without running a frame, until the service has seen <paramref name="actions"/>.</summary>
    void AssertTracked(params string[] actions)
    {
        // A timeout is not reported here; the comparison below then fails and shows which events
        // did arrive. Waiting for "at least" the expected count lets surplus events show up there
        // too.
        SpinWait.SpinUntil(() => _w.Platform.Tracked.Count >= actions.Length, TimeSpan.FromSeconds(10));
        Assert.Equal(actions, Tracked);
    }

    [Fact]
    public void SlideIn_from_closed_lasts_three_tenths_of_a_second_and_reports_open_once_as_it_starts()
    {
        Start();
        Assert.Equal(-W, X);
        _drawer.SlideIn();
        AssertTracked("open");                 // no frame has run yet
        Assert.True(_glass.blocksRaycasts);
        // 28 frames make 0.28 s, just short of the 0.3 s slide, and the next four make 0.32 s. The
        // ten frames after that give a repeated event the chance to appear.
        _w.Step(28, 0.01);
        Assert.InRange(X, -W, -0.01f);
        _w.Step(4, 0.01);
        Assert.Equal(0f, X);
        _w.Step(10, 0.01);
        Assert.Equal(["open"], Tracked);
    }

    [Fact]
    public void A_snap_reports_nothing_and_SlideOut_from_open_reports_close()
    {
        Start();
        // Two units from open is close enough to snap, so X is 0 without a frame. Had the snap
        // reported "open", it would precede "close" in the list checked below.
        X = -2f;
        _drawer.SlideIn();
        Assert.Equal(0f, X);
        _drawer.SlideOut();
        Assert.False(_glass.blocksRaycasts);   // at once, not only when shut
        AssertTracked("close");
        _w.Step(40, 0.01);
        Assert.Equal(-W, X);
    }

    [Fact]
    public void SlideOut_of_a_closed_menu_releases_the_glass_pane_and_reports_nothing()
    {
        Start();
        _glass.blocksRaycasts = true;
        _drawer.SlideOut();
        Assert.False(_glass.blocksRaycasts);
        Assert.Equal(-W, X);
        _drawer.SlideIn();                     // a real slide afterwards: the only event
        AssertTracked("open");
    }

    /// <summary>
    /// The limit is bracketed from both sides: a left menu at -380 + 3.5 = -376.5 is laid out
    /// without a frame, while one at -376.3 slides and reports. The right drawer mirrors this at
    /// 376.5 and 376.3.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.SlideInLeft, 3.5f, false)]
    [InlineData(AnimationType.SlideInLeft, 3.7f, true)]
    [InlineData(AnimationType.SlideInRight, 3.5f, false)]
    [InlineData(AnimationType.SlideInRight, 3.7f, true)]
    public void SlideOut_within_3_6_units_of_closed_lays_out_at_once_and_reports_nothing(AnimationType side, float distance, bool slides)
    {
        Start(side);
        float shut = side == AnimationType.SlideInLeft ? -W : W;
        X = side == AnimationType.SlideInLeft ? shut + distance : shut - distance;
        _drawer.SlideOut();
        if (slides)
        {
            AssertTracked("close");
            _w.Step(40, 0.01);
        }
        Assert.Equal(shut, X);
        if (slides) return;
        _drawer.SlideIn();                     // a real slide afterwards: the only event
        AssertTracked("open");
    }

    [Fact]
    public void A_drag_cancels_a_running_slide_which_has_still_sent_its_event()
    {
        Start();
        _drawer.SlideIn();
        _w.Step(5, 0.01);
        _drawer.Mechanics.DragMove(new PointerEventData { delta = new Vector2(10f, 0f) });
        float held = X;
        // 0.4 s is longer than a whole slide, so an animation still running would have moved the
        // menu away from the held position.
        _w.Step(40, 0.01);
        Assert.Equal(held, X);
        Assert.InRange(X, -W, -3.6f);
        AssertTracked("open");
    }

    [Fact]
    public void SlideOut_during_an_opening_slide_reports_the_close_after_the_open()
    {
        Start();
        _drawer.SlideIn();
        _w.Step(10, 0.01);
        // The "open" is awaited before SlideOut is called, so the order of arrival can be relied
        // on to show the order of sending.
        AssertTracked("open");
        _drawer.SlideOut();
        AssertTracked("open", "close");
        _w.Step(40, 0.01);
        Assert.Equal(-W, X);
    }

    /// <summary>
    /// Positions are in menu widths, so -0.9 is X = -342, and speeds are signed, positive to the
    /// right. A left drawer opens on speeds above 480 and a right one on speeds below -480. With no
    /// speeds, or an average within those limits, the menu opens if at most half a width is hidden.
    /// For example, 470 and 490 average exactly 480, so the position decides, and at -0.9 the menu
    /// shuts.
    /// </summary>
    public static TheoryData<AnimationType, float, float[]?, bool> Releases => new()
    {
        { AnimationType.SlideInLeft, -0.9f, [500f], true },      // fast right: opens, whatever the position
        { AnimationType.SlideInLeft, -0.6f, [100f], false },     // slow: the position decides
        { AnimationType.SlideInLeft, -0.1f, [-500f], false },
        { AnimationType.SlideInLeft, -0.4f, null, true },
        { AnimationType.SlideInLeft, -0.5f, null, true },        // half way: open
        { AnimationType.SlideInRight, 0.1f, [500f], false },
        { AnimationType.SlideInRight, 0.9f, [-500f], true },
        { AnimationType.SlideInRight, 0.5f, [100f], true },      // half way: open
        { AnimationType.SlideInRight, 0.6f, null, false },
        { AnimationType.SlideInLeft, -0.9f, [481f], true },      // just past 480: the speed decides
        { AnimationType.SlideInLeft, -0.9f, [479f], false },     // just short of it: the position
        { AnimationType.SlideInLeft, -0.9f, [470f, 490f], false }, // an average of 480 is not past it
        { AnimationType.SlideInRight, 0.1f, [481f], false },
        { AnimationType.SlideInRight, 0.1f, [479f], true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_goes_by_the_average_speed_past_480_and_else_by_half_the_width(AnimationType side, float widths, float[]? speeds, bool opens)
    {
        Start(side);
        X = widths * W;
        _drawer.OnRelease(speeds?.ToList());
        _w.Step(40, 0.01);
        Assert.Equal(opens ? 0f : side == AnimationType.SlideInLeft ? -W : W, X);
    }

    [Fact]
    public void A_quick_drag_of_the_edge_strip_moves_the_menu_and_its_release_opens_it()
    {
        Start();
        // The speed is far above 480, so it opens the menu whatever distance was dragged.
        _w.Drag(2f, 400f, 40f, 4);             // from the strip's visible edge, 2000 pixels a second
        Assert.True(_glass.blocksRaycasts);    // the release opened it
        _w.Step(40, 0.01);
        Assert.Equal(0f, X);
        AssertTracked("open");
    }

    [Fact]
    public void The_menu_button_is_hidden_and_shown_again()
    {
        Start();
        _drawer.setActiveManuButton(false);
        Assert.False(_drawer.menuButton!.GameObject.activeSelf);
        _drawer.setActiveManuButton(true);
        Assert.True(_drawer.menuButton.GameObject.activeSelf);
    }

    [Theory]
    [InlineData(LaunchType.Swipe, false, true)]
    [InlineData(LaunchType.Swipe, true, false)]          // shown in an earlier run: not again
    [InlineData(LaunchType.MenuButton, false, false)]    // a button drawer has no hint and writes no key
    public void The_swipe_hint_plays_once_for_a_swipe_drawer_and_is_gone_after_its_time(LaunchType launch, bool shownBefore, bool shows)
    {
        Start(launch: launch, hintShown: shownBefore);
        var hint = _drawer.swipeNavigationLeft!;
        Assert.Equal(shows, hint.GameObject.activeSelf);
        // The key is already written while the hint is still playing, so a run that ends early
        // counts as shown.
        Assert.Equal(shows || shownBefore ? 1 : 0, SettingsStore.GetInt(PrefKeyHasSwipeNavigationBeenShown));
        _w.Step(200, 0.02);
        Assert.Equal(shows, hint.GameObject.activeSelf);   // 4 s of 0.3 + 3.6 + 0.3
        // These 0.3 s bring the total to 4.3 s, past the 4.2 s that the hint lasts.
        _w.Step(15, 0.02);
        Assert.False(hint.GameObject.activeSelf);
        Assert.Equal(shows || shownBefore, _drawer.HasSwipeNavigationBeenShown());
    }

    [Fact]
    public void With_the_settings_unreadable_a_slide_warns_once_and_still_opens()
    {
        Start(plugin: false);
        _drawer.SlideIn();
        _w.Step(40, 0.01);
        Assert.Equal(0f, X);
        // Failing to send the event must neither stop the slide nor be logged more than once.
        Assert.Single(_w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"open\" event was not sent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_that_fails_to_open_is_a_warning_and_its_button_keeps_working()
    {
        Start(plugin: false);
        _drawer.SlideIn();
        // The menu is slid fully open first, so that the button is in place for the clicks. Two
        // clicks must give two warnings, which shows that the first failure did not disable it.
        _w.Step(40, 0.01);
        _w.Click(_drawer.faqButton!);
        _w.Click(_drawer.faqButton!);
        Assert.Equal(2, _w.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("the page did not open", StringComparison.Ordinal)));
    }
}
