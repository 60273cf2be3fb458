/*
 * Builds a world for testing the navigation drawer from two sides: the SDK behind it and the scene
 * around it. The constructor writes zeq.json with the fake platform's own ids and keys, points the
 * config at it and initializes SdkPlugin. Build then creates the canvas, the menu and the drawer
 * and hands the drawer its references. A test picks the profile reply with AnswerProfile, calls
 * Build and lets frames run, then reads X or the exposed elements.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Widgets.CanvasUI;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>
/// A headless 1280x720 world with the Zeq desktop plug-in (its social API on a loopback server) and a
/// canvas holding a navigation drawer built as a scene would hold it; the mouse is synthetic input.
/// </summary>
public sealed class DrawerWorld : ScreenWorld
{
    public const float MenuWidth = 320f;
    /// <summary>
    /// These names are the keys of Pages, and Build looks them up again as literals, so renaming
    /// one here alone makes Build fail with a KeyNotFoundException.
    /// </summary>
    public static readonly string[] PageNames = ["gameStore", "chargePoints", "myGames", "community", "settings", "tos", "inquiry", "information"];

    /// <summary>
    /// Property initializers run before the base constructor, so the server is already there when
    /// the constructor body writes its host into the data file.
    /// </summary>
    public FakeZeqPlatform Platform { get; } = new();
    public SigningServer Server => Platform.Server;
    public GameObject CanvasObject { get; private set; } = null!;
    public NavigationDrawer Drawer { get; private set; } = null!;
    public RectTransform Menu { get; private set; } = null!;
    public RectTransform Strip { get; private set; } = null!;
    public CanvasGroup Glass { get; private set; } = null!;
    public Button MenuButton { get; private set; } = null!;
    public Image HintLeft { get; private set; } = null!;
    public Image HintRight { get; private set; } = null!;
    public GameObject Header { get; private set; } = null!;
    public Dictionary<string, Button> Pages { get; } = new();
    public List<Button> Games { get; } = new();

    /// <summary>
    /// games is raw JSON placed unquoted in the file, so it must be a valid array such as []. The
    /// hint flag is stored as 1 in the settings file from the callback given to the base class, not
    /// in this body.
    /// </summary>
    public DrawerWorld(string games = "[]", bool hintShown = false)
        : base("zeq-drawer-", "drawer", SdkPlugin.ResetForTests, root =>
        {
            if (hintShown) File.WriteAllText(Path.Combine(root, SettingsStore.FileName), $"{{\"{NavigationDrawer.PrefKeyHasSwipeNavigationBeenShown}\": 1}}");
        })
    {
        ZeqDesktopPlugin.Register();
        // With two dollar signs, single braces are literal JSON and only double braces insert a
        // value. The credentials come from FakeZeqPlatform, so the client signs with the same
        // values the fake platform holds, and scheme and host lead to the loopback server.
        File.WriteAllText(Path.Combine(Root, "zeq.json"), $$"""
        {
          "loginInfo": { "userId": "{{FakeZeqPlatform.UserId}}", "exploitId": "{{FakeZeqPlatform.ExploitId}}",
                         "accessToken": { "token": "{{FakeZeqPlatform.Token}}", "tokenSecret": "{{FakeZeqPlatform.TokenSecret}}" },
                         "securityToken": { "token": "st", "dateTime": "2026-12-01 08:30:00" } },
          "settings": { "appId": "{{FakeZeqPlatform.AppId}}", "gameName": "Landscape", "developmentMode": "sandbox",
                        "consumerKey": "{{FakeZeqPlatform.ConsumerKey}}", "consumerSecret": "{{FakeZeqPlatform.ConsumerSecret}}", "environment": "dev" },
          "socialApiInfo": { "adult": true, "scheme": "http", "host": "{{Server.HostText}}", "endpoint": "{{FakeZeqPlatform.RestPath}}" },
          "communityInfo": { "available": true, "title": "Guild" },
          "webView": { "default": { "kind": 1 } },
          "recommendedGames": { "isError": false, "games": {{games}} }
        }
        """);
        // Initialize comes last, when the plug-in is registered, the file is written and the
        // config key points to it.
        Config.Set(ZeqDesktopPlugin.ConfigKey, "zeq.json", Root);
        SdkPlugin.Initialize();
    }

    /// <summary>
    /// Reads the private bridge field by name, so a rename of that field shows up here at run time
    /// and not when compiling.
    /// </summary>
    public ZeqDesktopPlugin Plugin =>
        (ZeqDesktopPlugin)((AndroidJavaObject)typeof(AndroidNativePlugin)
            .GetField("_nativeBridge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(AndroidNativePlugin.instance)!).DesktopInstance!;

    /// <summary>The profile the fake platform answers: a guest has grade "1"; another status fails the request.</summary>
    public void AnswerProfile(int status, string grade = "0") =>
        Platform.Before = r => !r.RawUrl.Contains("/people/") ? null
            : new Answer(status, status == 200 ? $"{{\"entry\":[{{\"id\":\"{FakeZeqPlatform.UserId}\",\"grade\":\"{grade}\"}}]}}" : "{\"error\":\"down\"}");

    /// <summary>Builds the canvas and the drawer; the drawer starts with the next frame.</summary>
    public NavigationDrawer Build(NavigationDrawer.AnimationType side = NavigationDrawer.AnimationType.SlideInLeft,
        NavigationDrawer.LaunchType launch = NavigationDrawer.LaunchType.Swipe, int gameButtons = 3)
    {
        // The elements are created before the drawer component, which is added to its object last.
        // gameButtons is independent of the number of games in the JSON, so a test can have more
        // buttons than games or fewer.
        CanvasObject = new GameObject("Canvas");
        CanvasObject.AddComponent<RectTransform>();
        CanvasObject.AddComponent<Canvas>();
        Element("Game", CanvasObject, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(40, 60, 40));
        MenuButton = Element("MenuButton", CanvasObject, new(0, 1), new(0, 1), new(0, 1), new(60, 60), new(16, -16), Color.White).AddComponent<Button>();

        var drawerGo = Element("Navigation Drawer", CanvasObject, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, null);
        var glass = Element("GlassPane", drawerGo, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        Glass = glass.AddComponent<CanvasGroup>();
        // The anchors pin the menu to the left edge over the full height, with MenuWidth as its
        // width. As the pivot is on its left side, an x of 0 puts it flush with the edge and -320
        // just outside.
        var menu = Element("MenuList", drawerGo, new(0, 0), new(0, 1), new(0, 0.5f), new(MenuWidth, 0), Vector2.Zero, new Color(20, 24, 32));
        Menu = menu.GetComponent<RectTransform>()!;
        var pages = Element("Pages", menu, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, null);
        pages.AddComponent<VerticalLayoutGroup>().spacing = 4;
        foreach (var name in PageNames) Pages[name] = Labelled(name, pages, name);
        Header = Element("RecommendedHeader", pages, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 30), Vector2.Zero, null);
        // The label "?" is a placeholder, so a button that was given a game's title can be told
        // from an untouched one.
        for (int i = 0; i < gameButtons; i++) Games.Add(Labelled("Game" + i, pages, "?"));
        Strip = Element("DraggableRect", menu, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40, 0), Vector2.Zero, new Color(255, 255, 255, 40)).GetComponent<RectTransform>()!;
        HintLeft = Element("SwipeLeft", drawerGo, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(80, 80), Vector2.Zero, Color.White).GetComponent<Image>()!;
        HintRight = Element("SwipeRight", drawerGo, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(80, 80), Vector2.Zero, Color.White).GetComponent<Image>()!;
        // Both hints start hidden, so a test that finds one active knows it was switched on after
        // Build set up the scene.
        HintLeft.GameObject.SetActive(false);
        HintRight.GameObject.SetActive(false);

        // The references are assigned after AddComponent, which works because the drawer does not
        // start until the next frame. Running a frame before these lines are done would start it
        // with missing references.
        Drawer = drawerGo.AddComponent<NavigationDrawer>();
        Drawer.animationType = side;
        Drawer.launchType = launch;
        Drawer.menuList = Menu;
        Drawer.menuButton = MenuButton;
        Drawer.draggableRect = Strip;
        Drawer.glassPane = Glass;
        Drawer.swipeNavigationLeft = HintLeft;
        Drawer.swipeNavigationRight = HintRight;
        Drawer.gameStoreButton = Pages["gameStore"];
        Drawer.chargePointsButton = Pages["chargePoints"];
        Drawer.myGamesButton = Pages["myGames"];
        Drawer.communityButton = Pages["community"];
        Drawer.settingsButton = Pages["settings"];
        Drawer.tosButton = Pages["tos"];
        Drawer.inquiryButton = Pages["inquiry"];
        Drawer.informationButton = Pages["information"];
        Drawer.recommendedGamesSectionHeader = Header;
        Drawer.recommendedGameButtons = Games;
        return Drawer;
    }

    /// <summary>
    /// A null color adds no Image, while Color.Clear adds an invisible one, so the glass pane has a
    /// graphic and the drawer's root object has none.
    /// </summary>
    static GameObject Element(string name, GameObject parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos, Color? color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition) = (min, max, pivot, size, pos);
        if (color is { } c) go.AddComponent<Image>().color = c;
        return go;
    }

    /// <summary>
    /// The button shares its object with the background Image. The text is a child stretched to the
    /// button's full size by anchors from 0 to 1 and a zero size offset.
    /// </summary>
    static Button Labelled(string name, GameObject parent, string label)
    {
        var go = Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 44), Vector2.Zero, new Color(50, 56, 70));
        var text = Element("Text", go, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, null).AddComponent<Text>();
        text.text = label;
        return go.AddComponent<Button>();
    }

    /// <summary>The menu's anchored x.</summary>
    public float X => Menu.anchoredPosition.X;


    /// <summary>
    /// Stops the fake platform, which this world owns, and then clears the static SDK state that
    /// would otherwise still refer to its host.
    /// </summary>
    protected override void Release()
    {
        Platform.Dispose();
        SdkPlugin.ResetForTests();
    }
}
