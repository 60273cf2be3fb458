using System.Collections;
using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Engine;
using PlatformCommon.Drawer;
using Reactive;
using Widgets.CanvasUI;
using Zeq.Quarn.Utils;

namespace Zeq.Quarn;

/// <summary>
/// The platform's side menu on a canvas: the pages (game store, charge points, my games, social group,
/// settings, terms of service, inquiry, information) and up to as many recommended games as it has
/// buttons. It lies shut at one side with its edge strip showing; the menu button opens it, the glass pane
/// behind the open menu shuts it, and a drag of the strip moves it and lets it go by speed or position. A
/// swipe hint shows once per installation. The mechanics are shared with the other platform's drawer.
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

    public const string PrefKeyHasSwipeNavigationBeenShown = "Zeq.Quarn.NavigationDrawer.HasSwipeNavigationBeenShown";
    public const float AnimationDuration = DrawerMechanics.AnimationDuration;
    public const float SlideAnimationPositionThreshold = DrawerMechanics.SlideAnimationPositionThreshold;
    const int RecommendedGamesAttempts = 3;

    public AnimationType animationType;
    public LaunchType launchType;
    public RectTransform? menuList;
    public Button? menuButton;
    public RectTransform? draggableRect;
    public CanvasGroup? glassPane;
    public Image? swipeNavigationLeft;
    public Image? swipeNavigationRight;
    public Button? gameStoreButton;
    public Button? chargePointsButton;
    public Button? myGamesButton;
    public Button? communityButton;
    public Button? settingsButton;
    public Button? tosButton;
    public Button? inquiryButton;
    public Button? informationButton;
    public GameObject? recommendedGamesSectionHeader;
    public List<Button> recommendedGameButtons = new();

    static NavigationDrawer? _instance;

    readonly Subject<Unit> _stopDraggingSubject = new();
    bool? _isGuest;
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

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        // The drawer talks to the bridge; a scene that has not set the SDK up yet gets it set up here (once).
        // Without a bridge the menu still works, only unreported.
        try { SdkPlugin.Initialize(); }
        catch (Exception e) { Logger.LogWarning($"Navigation Drawer: the SDK could not be set up: {e.GetType().Name}: {e.Message}"); }
        if (!HasSwipeNavigationBeenShown()) ShowSwipeNavigation();
        var menu = menuList ?? throw new InvalidOperationException($"the drawer on \"{GameObject.Name}\" has no menuList");
        var strip = draggableRect ?? throw new InvalidOperationException($"the drawer on \"{GameObject.Name}\" has no draggableRect");
        yield return DrawerMechanics.WaitForWidths(menu, strip);
        _mechanics = new DrawerMechanics(GameObject, menu, strip, glassPane, IsSlideInLeftAnimation(), launchType == LaunchType.Swipe);
        InitLayout();
        ConnectInput(strip);
        LoadRecommendedGames();
    }

    protected override void OnDestroy()
    {
        _input?.Dispose();
        _mechanics?.CancelSlide();
        SettingsStore.Save();
    }

    /// <summary>Whether a slide is running (the drag filter holds drags back meanwhile).</summary>
    internal bool IsSlideAnimating => _mechanics?.IsSlideAnimating ?? false;

    internal DrawerMechanics Mechanics => _mechanics ?? throw new InvalidOperationException("the drawer has not been laid out yet");

    void InitLayout() => Mechanics.InitLayout();
    void SlideIn() => Mechanics.SlideIn();
    void SlideOut() => Mechanics.SlideOut();

    // ---- input ----

    void ConnectInput(RectTransform strip)
    {
        _input = DrawerInput.Connect(menuButton, glassPane, strip, _stopDraggingSubject, new DrawerHandlers(
            Open: SlideIn,
            Close: SlideOut,
            DragFilter: Mechanics.DragFilter,
            DragMove: Mechanics.DragMove,
            DragSpeed: DrawerMechanics.DragSpeed,
            Release: OnRelease));
        ConnectPage(gameStoreButton, SdkPlugin.OpenGameStore);
        ConnectPage(communityButton, SdkPlugin.OpenCommunity);
        ConnectPage(tosButton, SdkPlugin.OpenTermsOfServiceView);
        ConnectPage(informationButton, SdkPlugin.OpenInfomation);
        ConnectMemberPage(chargePointsButton, () => Observe(SdkPlugin.OpenChargePointViewAsObservable(), "charge points"));
        ConnectMemberPage(myGamesButton, SdkPlugin.OpenMyGames);
        ConnectMemberPage(settingsButton, () => Observe(SdkPlugin.OpenSettingsViewAsObservable(), "settings"));
        ConnectMemberPage(inquiryButton, () => Observe(SdkPlugin.OpenInquiryViewAsObservable(), "inquiry"));
    }

    internal void OnRelease(List<float>? speeds) =>
        Mechanics.Release(speeds == null ? float.NaN : speeds.FloatAverage());

    void ConnectPage(Button? button, Action open)
    {
        button?.OnClickAsObservable().Subscribe(_ =>
        {
            _stopDraggingSubject.OnNext(Unit.Default);
            open();
        });
    }

    void ConnectMemberPage(Button? button, Action openForMember)
    {
        button?.OnClickAsObservable().Subscribe(_ =>
        {
            _stopDraggingSubject.OnNext(Unit.Default);
            GetGuestPlayStateAsObservable().Subscribe(
                isGuest => { if (isGuest) SdkPlugin.OpenUpgradeDialogForGuest(); else openForMember(); },
                e => Logger.LogWarning("Navigation Drawer: the guest check failed: " + e.Message));
        });
    }

    // A page's outcome is not needed here; a failure is still reported instead of thrown on an unwatched stream.
    static void Observe(IObservable<WebViewEvent> page, string name) =>
        page.Subscribe(_ => { }, e => Logger.LogWarning($"Navigation Drawer: the {name} page failed: {e.Message}"));

    /// <summary>
    /// Whether the user plays as a guest: a known "no" at once, otherwise the profile's grade ("1" is a guest),
    /// stored on the main thread. A failed request stores nothing.
    /// </summary>
    IObservable<bool> GetGuestPlayStateAsObservable() => Observable.Defer(() =>
        _isGuest == false
            ? Observable.Return(false)
            : RestApiHelper.Request.GetMyProfile()
                .Select(result => result.GetFirstEntry()?.grade == "1")
                .ObserveOnMainThread()
                .Do(isGuest => _isGuest = isGuest));

    void updateCommunityButtonLabel(string label)
    {
        if (communityButton?.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text) text.text = label;
    }

    // ---- recommended games ----

    void LoadRecommendedGames()
    {
        SdkPlugin.nativeBridge.GetRecommendedGamesAsObservable()
            .Retry(RecommendedGamesAttempts)
            .Subscribe(ShowRecommendedGames, _ => { });
    }

    void ShowRecommendedGames(List<RecommendedGame> games)
    {
        recommendedGamesSectionHeader?.SetActive(games.Count > 0);
        for (int i = 0; i < Math.Min(games.Count, recommendedGameButtons.Count); i++)
        {
            var button = recommendedGameButtons[i];
            var game = games[i];
            button.GameObject.SetActive(true);
            var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.text = game.title;
            button.OnClickAsObservable().Subscribe(_ => SdkPlugin.nativeBridge.OpenRecommendedGame(game.appId));
        }
        for (int i = games.Count; i < recommendedGameButtons.Count; i++) recommendedGameButtons[i].GameObject.SetActive(false);
    }
}
