/*
 * Tests the navigation drawer: where its menu lies, how it slides, how releases and drags decide
 * between open and shut, and what its buttons do. A DrawerWorld builds the drawer in a headless
 * scene, and Started runs it through its first frames. The tests then call the slide mechanics
 * directly or send synthetic mouse input, and SlideTime steps the world until the slide ends. The
 * menu's x tells its state: 0 is open, minus the width is shut for a left drawer and plus the
 * width for a right one.
 */
using Engine;
using TestSupport;
using Zeq.Quarn;
using static Zeq.Quarn.NavigationDrawer;

namespace Zeq.Tests.Drawer;

[Collection("Engine")]
public sealed class NavigationDrawerTests
{
    const float W = DrawerWorld.MenuWidth;

    /// <summary>
    /// By default the hint counts as already shown, so that tests not about it start without it on
    /// screen.
    /// </summary>
    static DrawerWorld Started(AnimationType side = AnimationType.SlideInLeft, LaunchType launch = LaunchType.Swipe, string games = "[]", bool hintShown = true, int gameButtons = 3)
    {
        var w = new DrawerWorld(games, hintShown);
        w.Build(side, launch, gameButtons);
        // Two frames let the drawer start and lay itself out; before that the menu's position
        // means nothing.
        w.Step(2);
        return w;
    }

    /// <summary>Frames of <paramref name="dt"/> until the slide ends; the time they took.</summary>
    static double SlideTime(DrawerWorld w, double dt = 0.01)
    {
        double t = 0;
        // Returns 0 at once when nothing is sliding, which is how a snap shows. The two-second
        // bound turns a slide that hangs into a failure in place of an endless loop.
        while (w.Drawer.IsSlideAnimating)
        {
            w.Step(1, dt);
            t += dt;
            Assert.True(t < 2, "the slide never ended");
        }
        return t;
    }

    [Fact]
    public void After_start_the_menu_lies_shut_with_the_strip_out_past_its_edge_and_the_glass_pane_lets_the_pointer_through()
    {
        using var w = Started();
        Assert.Equal(-W, w.X);
        Assert.Equal((0f, 0f, 0f), (w.Menu.anchorMin.X, w.Menu.anchorMax.X, w.Menu.pivot.X));
        // The strip hangs on the menu's right edge and reaches 3.6 units beyond it. With the menu
        // shut at minus its width, just those 3.6 units remain on screen for a finger to grab.
        Assert.Equal((1f, 1f, 3.6f), (w.Strip.anchorMin.X, w.Strip.pivot.X, w.Strip.anchoredPosition.X));
        Assert.False(w.Glass.blocksRaycasts);
        Assert.Equal(3.6f, w.Strip.ComputeRect().xMax, 3);
    }

    public static TheoryData<LaunchType, bool, bool, bool> Hints => new()
    {
        { LaunchType.Swipe, false, true, true },        // first start: shown, key written
        { LaunchType.Swipe, true, false, true },        // the key holds 1: not again
        { LaunchType.MenuButton, false, false, false }, // a button drawer has no hint and writes nothing
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_swipe_hint_shows_once_per_installation_for_swipe_drawers(LaunchType launch, bool shownBefore, bool shows, bool keyAfter)
    {
        using var w = Started(launch: launch, hintShown: shownBefore);
        Assert.Equal(shows, w.HintLeft.GameObject.activeSelf);
        // The drawer is a left one, so the hint for the right side has to stay hidden whatever the
        // row says.
        Assert.False(w.HintRight.GameObject.activeSelf);
        Assert.Equal(keyAfter, SettingsStore.GetInt(PrefKeyHasSwipeNavigationBeenShown) == 1);
        if (!shows) return;
        w.Step(10, 0.02);
        Assert.InRange(w.HintLeft.color.a, 200, 255);            // faded in after 0.2 s of 0.3
        // Brings the time to about 0.6 s, past the 0.3 s fade-in and well within the 3.6 s hold.
        // The 200 frames after it add 4 s and pass the end at 4.2 s.
        w.Step(20, 0.02);
        Assert.Equal(255, w.HintLeft.color.a);                   // held
        w.Step(200, 0.02);                                       // 0.3 + 3.6 + 0.3 s are over
        Assert.False(w.HintLeft.GameObject.activeSelf);
    }

    public static TheoryData<AnimationType, float, double> Slides => new()
    {
        { AnimationType.SlideInLeft, -2f, 0 },       // within 3.6 of open: snaps
        { AnimationType.SlideInLeft, -W, 0.3 },
        { AnimationType.SlideInLeft, -W / 2, 0.15 },
        { AnimationType.SlideInRight, W, 0.3 },
        { AnimationType.SlideInRight, 3f, 0 },
    };

    /// <summary>
    /// The full width takes 0.3 s and a shorter way takes its share: from half the width, 0.3 x 0.5
    /// = 0.15 s. Within 3.6 units of open there is no slide, so -2 and 3 take no time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slides))]
    public void SlideIn_lasts_the_share_of_the_width_left_and_snaps_when_nearly_open(AnimationType side, float from, double seconds)
    {
        using var w = Started(side);
        // Moves the menu along x alone and keeps y, so the slide starts from a chosen place
        // without a drag.
        w.Menu.anchoredPosition = w.Menu.anchoredPosition with { X = from };
        w.Drawer.Mechanics.SlideIn();
        Assert.Equal(seconds > 0, w.Drawer.IsSlideAnimating);
        // The glass pane takes the pointer from the moment the menu is told to open, not only once
        // it is open.
        Assert.True(w.Glass.blocksRaycasts);
        // SlideTime counts whole frames of 0.01 s, so the upper bound allows two frames more, plus
        // rounding.
        Assert.InRange(SlideTime(w), seconds, seconds + 0.0201);
        Assert.Equal(0f, w.X);
    }

    [Theory]
    [InlineData(AnimationType.SlideInLeft, -1f)]
    [InlineData(AnimationType.SlideInRight, 1f)]
    public void SlideOut_eases_in_to_the_shut_place_and_lays_out_again(AnimationType side, float sign)
    {
        using var w = Started(side);
        w.Drawer.Mechanics.SlideIn();
        SlideTime(w);
        w.Drawer.Mechanics.SlideOut();
        Assert.True(w.Drawer.IsSlideAnimating);
        // Shutting from fully open covers the whole width, hence the full 0.3 s.
        Assert.InRange(SlideTime(w), 0.3, 0.3201);
        Assert.Equal(sign * W, w.X);
        Assert.False(w.Glass.blocksRaycasts);
    }

    // side, speeds (null: none gathered), start x as a share of the width -> open after
    public static TheoryData<AnimationType, float[]?, float, bool> Releases => new()
    {
        { AnimationType.SlideInLeft, [500], -0.9f, true },
        { AnimationType.SlideInLeft, [100], -0.6f, false },
        { AnimationType.SlideInLeft, [-500, -500], -0.1f, false },
        { AnimationType.SlideInLeft, [], -0.4f, true },        // not a number: the position decides
        { AnimationType.SlideInLeft, null, -0.6f, false },
        { AnimationType.SlideInRight, [500], 0.1f, false },
        { AnimationType.SlideInRight, [-500], 0.9f, true },
        { AnimationType.SlideInRight, [], 0.5f, true },        // at half the width a right drawer opens
        { AnimationType.SlideInRight, [0], 0.6f, false },
        { AnimationType.SlideInLeft, [481], -0.9f, true },     // just past 480: the speed decides
        { AnimationType.SlideInLeft, [479], -0.9f, false },    // just short of it: the position
        { AnimationType.SlideInLeft, [470, 490], -0.9f, false }, // an average of 480 is not past it
        { AnimationType.SlideInLeft, [470, 492], -0.9f, true },
        { AnimationType.SlideInRight, [-481], 0.9f, true },
        { AnimationType.SlideInRight, [-479], 0.9f, false },
    };

    /// <summary>
    /// The average speed is tried first: 470 and 492 average 481, past 480, so a left menu opens
    /// from nine tenths shut, while 470 and 490 average exactly 480 and leave it to the position. A
    /// right drawer mirrors the signs, so -481 opens it. An empty list averages to NaN, which
    /// passes no comparison, and so falls back to the position as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_opens_or_shuts_by_speed_and_else_by_position(AnimationType side, float[]? speeds, float share, bool open)
    {
        using var w = Started(side);
        w.Menu.anchoredPosition = w.Menu.anchoredPosition with { X = share * W };
        // The ?. passes a null list on as null, so that no speeds and an empty list are tested as
        // separate cases.
        w.Drawer.OnRelease(speeds?.ToList());
        SlideTime(w);
        Assert.Equal(open ? 0f : (side == AnimationType.SlideInLeft ? -W : W), w.X);
    }

    [Fact]
    public void A_menu_button_drawer_ignores_drags_and_releases()
    {
        using var w = Started(launch: LaunchType.MenuButton);
        w.Drag(1, 360, 20, 10);
        // A speed of 900 is well past 480 and would open a left swipe drawer, so the menu staying
        // shut shows that the launch type is what stops it.
        w.Drawer.OnRelease([900]);
        w.Step(30);
        Assert.Equal(-W, w.X);
    }

    /// <summary>
    /// The number shown is the smaller of games and buttons, and the header appears only if there
    /// is a game to show.
    /// </summary>
    public static TheoryData<int, int, bool, int> GameLists => new()
    {
        { 5, 3, true, 3 },
        { 2, 3, true, 2 },
        { 0, 3, false, 0 },
    };

    [Theory]
    [MemberData(nameof(GameLists))]
    public void Recommended_games_fill_as_many_buttons_as_there_are_games(int games, int buttons, bool header, int shown)
    {
        var list = "[" + string.Join(",", Enumerable.Range(0, games).Select(i => $"{{\"appId\":\"g{i}\",\"title\":\"Game {i}\"}}")) + "]";
        using var w = Started(games: list, gameButtons: buttons);
        // The list arrives some frames after the start, so the test waits for header and buttons
        // together.
        w.StepUntil(() => w.Header.activeSelf == header && w.Games.Count(b => b.GameObject.activeSelf) == shown);
        for (int i = 0; i < shown; i++)
            Assert.Equal($"Game {i}", w.Games[i].GameObject.GetComponentInChildren<Widgets.CanvasUI.Text>()!.text);
        if (shown == 0) return;
        // The buttons lie on the menu, which is off screen while shut, so it has to be fully open
        // before a click can hit one.
        w.Drawer.Mechanics.SlideIn();
        SlideTime(w);
        ClickOn(w, w.Games[shown - 1]);
        w.StepUntil(() => w.Plugin.Calls.Contains("openRecommendedGame"));
        Assert.Contains($"Zeq desktop plug-in: openRecommendedGame g{shown - 1}", w.Log.Entries.Select(e => e.Message));
    }

    /// <summary>A click at the middle of a control, as the synthetic mouse sees it.</summary>
    static void ClickOn(DrawerWorld w, Widgets.CanvasUI.Button button)
    {
        var r = button.GetComponent<Widgets.CanvasUI.RectTransform>()!.ComputeRect();
        // Rectangles count y upwards and the mouse counts it downwards, so y is flipped within the
        // 720 pixel height: a centre at 700 is clicked at 20.
        w.Click(r.center.X, 720 - r.center.Y);
    }

    [Fact]
    public void By_synthetic_input_the_menu_button_opens_and_the_glass_pane_shuts()
    {
        using var w = Started(launch: LaunchType.MenuButton);
        w.Click(40, 40);
        SlideTime(w);
        Assert.Equal(0f, w.X);
        w.Click(W + 300, 360);                                   // beside the open menu: the glass pane
        SlideTime(w);
        Assert.Equal(-W, w.X);
        w.Click(W + 300, 360);                                   // shut, the pane lets the click through
        // Twenty frames give a slide started by mistake time to show before the position is
        // checked.
        w.Step(20);
        Assert.Equal(-W, w.X);
    }

    /// <summary>
    /// By the first row's note, 30 pixels a frame make 1500 a second, so a frame lasts 0.02 s and 6
    /// pixels make 300, below 480. The slow rows are therefore decided by position against half the
    /// width, 160: 120 falls short and 240 passes.
    /// </summary>
    [Theory]
    [InlineData(30f, 5, true)]      // 1500 pixels a second: opens by speed after 150 of 320
    [InlineData(6f, 20, false)]     // slow, 120 of 320: shuts by position
    [InlineData(6f, 40, true)]      // slow, 240 of 320: opens by position
    public void By_synthetic_input_a_strip_drag_opens_by_speed_or_by_position(float perFrame, int frames, bool open)
    {
        using var w = Started();
        w.Drag(1, 360, perFrame, frames);
        // Only the rows that open are checked here; for the one that shuts, the condition holds
        // whatever the pane does.
        Assert.True(w.Glass.blocksRaycasts || !open);
        SlideTime(w);
        Assert.Equal(open ? 0f : -W, w.X);
    }

    [Fact]
    public void A_drag_never_pulls_the_menu_past_open()
    {
        using var w = Started();
        // The pointer first rests on the strip without a press. x = 1 lies inside the 3.6 units
        // that stay visible, so the press that follows lands on the strip.
        w.Step(1, x: 1, y: 360);
        w.Step(1, x: 1, y: 360, down: true);
        w.Step(1, x: 300, y: 360, down: true);
        // The pointer has now travelled 699 pixels, far more than the menu's 320, and the menu has
        // to stop at 0.
        w.Step(1, x: 700, y: 360, down: true);
        Assert.Equal(0f, w.X);
        w.Step(1, x: 700, y: 360);
        SlideTime(w);
        Assert.Equal(0f, w.X);
    }

    // page, grade of the profile ("" : the request fails) -> what the plug-in is asked
    public static TheoryData<string, string, string> PageCases => new()
    {
        { "gameStore", "1", "openGameStore" },
        { "community", "1", "openCommunity" },
        { "tos", "1", "openTermsOfService" },
        { "information", "1", "openInformation" },
        { "myGames", "0", "openMyGames" },
        { "myGames", "1", "openUpgradeDialogForGuest" },
        { "chargePoints", "0", "openWebView" },
        { "chargePoints", "1", "openUpgradeDialogForGuest" },
        { "settings", "0", "openWebView" },
        { "inquiry", "0", "openWebView" },
        { "inquiry", "1", "openUpgradeDialogForGuest" },
    };

    [Theory]
    [MemberData(nameof(PageCases))]
    public void Page_buttons_open_their_page_and_guests_get_the_upgrade_dialog(string page, string grade, string call)
    {
        using var w = Started(launch: LaunchType.MenuButton);
        // The profile answer must be scripted before the click, because the click is what sends
        // the guest check. Grade "1" counts as a guest and "0" as a member.
        w.AnswerProfile(200, grade);
        w.Drawer.Mechanics.SlideIn();
        SlideTime(w);
        ClickOn(w, w.Pages[page]);
        w.StepUntil(() => w.Plugin.Calls.Contains(call));
        // These four pages ask the server for the profile before they open. The others must open
        // without a single request.
        bool guestCheck = page is "myGames" or "chargePoints" or "settings" or "inquiry";
        Assert.Equal(guestCheck ? 1 : 0, w.Server.Received.Count);
        if (guestCheck) Assert.Equal("/social/rest/people/@me/@self", w.Server.Single().RawUrl);
    }

    [Fact]
    public void A_member_is_remembered_a_guest_is_asked_again_and_a_failed_check_stores_nothing()
    {
        using var w = Started(launch: LaunchType.MenuButton);
        w.Drawer.Mechanics.SlideIn();
        SlideTime(w);
        // Counts calls instead of looking for one, so that a second click can be told from the
        // first.
        int Opened(string call) => w.Plugin.Calls.Count(c => c == call);

        w.AnswerProfile(500);
        ClickOn(w, w.Pages["myGames"]);
        w.StepUntil(() => w.Log.Entries.Any(e => e.Message.Contains("the guest check failed")));
        // A failed check opens neither the page nor the upgrade dialog, since it is not known
        // which of them applies.
        Assert.Equal(0, Opened("openMyGames") + Opened("openUpgradeDialogForGuest"));

        w.AnswerProfile(200, "1");
        ClickOn(w, w.Pages["myGames"]);
        w.StepUntil(() => Opened("openUpgradeDialogForGuest") == 1);
        ClickOn(w, w.Pages["myGames"]);
        w.StepUntil(() => Opened("openUpgradeDialogForGuest") == 2);

        // A guest may become a member, so the guest answer was not kept and this new profile takes
        // effect at the next click. From then on the member answer is kept, and the last click
        // sends no request.
        w.AnswerProfile(200, "0");
        ClickOn(w, w.Pages["myGames"]);
        w.StepUntil(() => Opened("openMyGames") == 1);
        ClickOn(w, w.Pages["myGames"]);
        w.StepUntil(() => Opened("openMyGames") == 2);
        Assert.Equal(3 + 2 + 1, w.Server.Received.Count);         // the failure (three attempts), the guest twice, the member once
    }

    [Fact]
    public void A_page_button_pressed_during_a_drag_releases_the_menu_so_it_never_stays_half_open()
    {
        using var w = Started();
        w.Step(1, x: 1, y: 360);
        w.Step(1, x: 1, y: 360, down: true);
        w.Step(1, x: 100, y: 360, down: true);
        // The drag stops about a third of the way out, where a menu that nobody releases would
        // stay.
        w.Step(1, x: 104, y: 360, down: true);
        w.Pages["gameStore"].onClick.Invoke();                   // another pointer presses a page
        SlideTime(w);
        // Open and shut both pass, because the end depends on the speeds gathered during the drag.
        // What counts is that the menu does not rest in between.
        Assert.True(w.X == 0f || w.X == -W, $"half open at {w.X}");
        w.Step(1, x: 400, y: 360, down: true);                    // the rest of that drag moves nothing
        Assert.True(w.X == 0f || w.X == -W, $"moved to {w.X}");
    }

    [Fact]
    public void Without_a_drawer_in_the_scene_the_hint_says_so()
    {
        // Build is not called, so the scene has no drawer for the hint to find.
        using var w = new DrawerWorld();
        var e = Assert.Throws<InvalidOperationException>(ShowSwipeNavigation);
        Assert.Equal("'Navigation Drawer' not found in the scene", e.Message);
    }
    [Fact]
    public void A_bridge_that_cannot_be_set_up_is_a_warning_and_the_drawer_still_starts()
    {
        using var w = new DrawerWorld(hintShown: true);
        // Order matters: the SDK state is dropped and the raising plug-in registered before Build,
        // because the drawer sets up the SDK when it starts.
        SdkPlugin.ResetForTests();
        JavaPlugins.Register(AndroidNativePlugin.JavaClassName, _ => throw new InvalidOperationException("no bridge on this desktop"));
        w.Build();
        w.Step(2);

        // Exactly one warning is allowed and, below, no error or exception, so a missing bridge is
        // reported once and does not stop the start.
        Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Navigation Drawer: the SDK could not be set up: ", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Equal(-W, w.X);                                    // laid out shut, as after any start
    }
}
