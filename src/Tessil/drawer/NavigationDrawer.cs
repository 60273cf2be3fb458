using System.Collections;
using Engine;
using PlatformCommon.Drawer;
using Reactive;
using Tessil.Quarn.Utils;
using Widgets.CanvasUI;

namespace Tessil.Quarn;

/// <summary>
/// The platform's side menu on a canvas: its pages (top, FAQ, game support, website contact, terms of use,
/// about, update) and, inside, the promotion menu. It lies shut at one side with its edge strip showing; the
/// menu button opens it, the glass pane behind the open menu shuts it, and a drag of the strip moves it and
/// lets it go by speed or position. Each real slide (not the snap of a menu nearly there) reports "open" or
/// "close" as it starts. A swipe hint shows once per installation. The mechanics are shared with the other
/// platform's drawer.
/// </summary>
public sealed class NavigationDrawer : MonoBehaviour
{
    public enum AnimationType
    {
        SlideInLeft = 0,
        SlideInRight = 1,
    }

    public enum LaunchType
    {
        Swipe = 0,
        MenuButton = 1,
    }

    public const string PrefKeyHasSwipeNavigationBeenShown = "Tessil.Quarn.NavigationDrawer.HasSwipeNavigationBeenShown";
    public const float AnimationDuration = DrawerMechanics.AnimationDuration;
    public const float SlideAnimationPositionThreshold = DrawerMechanics.SlideAnimationPositionThreshold;

    public AnimationType animationType;
    public LaunchType launchType;
    public RectTransform? menuList;
    public Button? menuButton;
    public RectTransform? draggableRect;
    public CanvasGroup? glassPane;
    public Image? swipeNavigationLeft;
    public Image? swipeNavigationRight;
    public Button? tessilTopButton;
    public Button? faqButton;
    public Button? gameSupportButton;
    public Button? websiteContactButton;
    public Button? termsOfUseButton;
    public Button? aboutTessilButton;
    public Button? updateButton;

    static NavigationDrawer? _instance;

    // The running slide lives in the mechanics.
    DrawerMechanics? _mechanics;
    IDisposable? _input;

    static NavigationDrawer() => EngineHost.RegisterResetHook(() => _instance = null);

    static NavigationDrawer instance => DrawerLookup.Find(ref _instance);

    /// <summary>Shows the swipe hint of the scene's drawer (only a drawer opened by swiping has one) and remembers it was shown.</summary>
    public static void ShowSwipeNavigation()
    {
        var drawer = instance;
        if (drawer.launchType != LaunchType.Swipe) return;
        SwipeHint.ShowOnce(PrefKeyHasSwipeNavigationBeenShown, drawer.IsSlideInLeftAnimation() ? drawer.swipeNavigationLeft : drawer.swipeNavigationRight,
            drawer.GameObject.Name);
    }

    public bool IsSlideInLeftAnimation() => animationType switch
    {
        AnimationType.SlideInLeft => true,
        AnimationType.SlideInRight => false,
        _ => throw new InvalidOperationException("invalid AnimationType"),
    };

    public bool HasSwipeNavigationBeenShown() => SettingsStore.GetInt(PrefKeyHasSwipeNavigationBeenShown, 0) != 0;

    /// <summary>Shows or hides the menu button (a scene that opens the menu otherwise hides it).</summary>
    public void setActiveManuButton(bool activeFlag) => menuButton?.GameObject.SetActive(activeFlag);

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        // The slides report to the platform through the bridge; a scene that has not set the SDK up yet gets
        // it set up here (once). Without a bridge the menu still works, only unreported.
        try { SdkPlugin.Initialize(); }
        catch (Exception e) { Logger.LogWarning($"Navigation Drawer: the SDK could not be set up: {e.GetType().Name}: {e.Message}"); }
        if (!HasSwipeNavigationBeenShown()) ShowSwipeNavigation();
        var menu = menuList ?? throw new InvalidOperationException($"the drawer on \"{GameObject.Name}\" has no menuList");
        var strip = draggableRect ?? throw new InvalidOperationException($"the drawer on \"{GameObject.Name}\" has no draggableRect");
        yield return DrawerMechanics.WaitForWidths(menu, strip);
        _mechanics = new DrawerMechanics(GameObject, menu, strip, glassPane, IsSlideInLeftAnimation(), launchType == LaunchType.Swipe, new DrawerVariant
        {
            GlassPaneReleasedByLayout = false,
            GlassPaneReleasedWhenClosing = true,
            GlassPaneCaughtByDrag = false,
            TracksSliding = false,
            DragCancelsSlide = true,
            SlideStarted = SendSlideTracking,
        });
        InitLayout();
        ConnectInput(strip);
    }

    protected override void OnDestroy()
    {
        _input?.Dispose();
        _mechanics?.CancelSlide();
        SettingsStore.Save();
    }

    internal DrawerMechanics Mechanics => _mechanics ?? throw new InvalidOperationException("the drawer has not been laid out yet");

    void InitLayout() => Mechanics.InitLayout();
    internal void SlideIn() => Mechanics.SlideIn();
    internal void SlideOut() => Mechanics.SlideOut();

    // A tracking call needs the SDK settings; when they cannot be read the slide still runs.
    static void SendSlideTracking(bool opening)
    {
        var action = opening ? PromotionMenuGaEventSettings.EVENT_ACTION_OPEN_MENU : PromotionMenuGaEventSettings.EVENT_ACTION_CLOSE_MENU;
        try
        {
            var settings = SdkPlugin.settings;
            CoreApi.PostPromotionMenuEventTrackingSendAsObservable(action, settings.consumerKey, settings.consumerSecret);
        }
        catch (Exception e)
        {
            Logger.LogWarning($"Navigation Drawer: the \"{action}\" event was not sent: {e.GetType().Name}: {e.Message}");
        }
    }

    // ---- input ----

    void ConnectInput(RectTransform strip)
    {
        // No stop signal: a page button leaves a drag in progress alone.
        _input = DrawerInput.Connect(menuButton, glassPane, strip, null, new DrawerHandlers(
            Open: SlideIn,
            Close: SlideOut,
            DragFilter: Mechanics.DragFilter,
            DragMove: Mechanics.DragMove,
            DragSpeed: DrawerMechanics.DragSpeed,
            Release: OnRelease));
        ConnectPage(tessilTopButton, SdkPlugin.OpenTessilTop);
        ConnectPage(faqButton, SdkPlugin.OpenFaq);
        ConnectPage(gameSupportButton, SdkPlugin.OpenGameSupport);
        ConnectPage(websiteContactButton, SdkPlugin.OpenWebsiteContact);
        ConnectPage(termsOfUseButton, SdkPlugin.OpenTermsOfUse);
        ConnectPage(aboutTessilButton, SdkPlugin.OpenAboutTessil);
        ConnectPage(updateButton, SdkPlugin.OpenUpdateDialog);
    }

    internal void OnRelease(List<float>? speeds) =>
        Mechanics.Release(speeds == null ? float.NaN : speeds.FloatAverage());

    static void ConnectPage(Button? button, Action open)
    {
        button?.OnClickAsObservable().Subscribe(_ =>
        {
            // A page that fails to open is reported; the button keeps working.
            try { open(); }
            catch (Exception e) { Logger.LogWarning($"Navigation Drawer: the page did not open: {e.GetType().Name}: {e.Message}"); }
        });
    }
}
