using System.Reactive;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Reactive;
using Tessil.Quarn;
using TestScenes.Common;
using Widgets.CanvasUI;

/// <summary>
/// The Tessil SDK's developer test screen: one button per test, a test-all run of twelve tests on the thread
/// pool, a colour-coded log, the user's id and nickname, the loading overlay while a test runs, and two
/// buttons that show or hide the navigation drawer's menu button. Its test state (profile, payment, user
/// texts) feeds the later tests, whose buttons can be pressed only while that input exists.
/// </summary>
public sealed partial class TestUIController : TestScreen
{
    public const string LoggerName = "Tessil SDK TEST";
    public const string NavigationDrawerObject = "Navigation Drawer";

    static readonly TestLines Lines = new(" Start", " Success", " Failure");

    // References set in the scene.
    public Text? userIdText;
    public Text? nicknameText;
    public Button? testAllAPIsButton;
    public Button? configGetButton, batchGetProfileButton, batchGetPaymentButton, batchGetInspectionButton, batchPostMakeRequestButton,
        requestGetMyProfileButton, requestPostPaymentButton, requestGetInspectionButton, requestPutInspectionButton,
        requestPostInspectionButton, requestDeleteInspectionButton;
    public Button? openPaymentViewButton;
    // Present in the scene; the screen attaches nothing to them.
    public Button? requestGetMyFriendsButton, openInviteViewButton;
    public Button? menuButtonActive, menuButtonInActive;

    // The test state; every access holds StateGate.
    readonly ReactiveProperty<Person?> _myProfile = new();
    readonly ReactiveDictionary<string, Person> _myFriends = new();
    readonly ReactiveProperty<Payment?> _payment = new();
    readonly ReactiveDictionary<string, UserText> _userTexts = new();

    IObservable<Unit> _testAll = Observable.Empty<Unit>();

    public TestUIController() : base(LoggerName, Lines, LogColours.Standard) { }

    /// <summary>The test-all run, as set up (the twelve tests one after another, subscribed on the thread pool).</summary>
    public IObservable<Unit> TestAll => _testAll;

    protected override void Awake()
    {
        SdkPlugin.Initialize();
        RouteLog();
        _testAll = TestAllOrder().Concat().SubscribeOn(ThreadPoolScheduler.Instance);
        WireClearButton();
        Keep(_myProfile.Where(p => p != null).ObserveOnMainThread().SubscribeHandled(p =>
        {
            if (userIdText != null) userIdText.text = p!.id ?? "";
            if (nicknameText != null) nicknameText.text = p!.nickname ?? "";
        }, e => Engine.Debug.LogException(e)));
        Enable(_payment.Select(p => p != null), batchGetPaymentButton, openPaymentViewButton);
        Enable(_userTexts.ObserveCountChanged().StartWith(0).Select(n => n > 0),
            batchGetInspectionButton, requestGetInspectionButton, requestPutInspectionButton, requestDeleteInspectionButton);
        RunOnClick(testAllAPIsButton, ShowLoading(_testAll));
        foreach (var (button, test) in ButtonTests()) RunOnClick(button, ShowLoading(test));
        RunOnClick(openPaymentViewButton, TestOpenPaymentView());
        if (menuButtonActive != null) Keep(OnClick(menuButtonActive, () => TestMenuButtonActive(true)));
        if (menuButtonInActive != null) Keep(OnClick(menuButtonInActive, () => TestMenuButtonActive(false)));
    }

    /// <summary>Shows or hides the menu button of the scene's navigation drawer; a drawer that is not there is logged.</summary>
    public void TestMenuButtonActive(bool isActive)
    {
        var drawer = Engine.GameObject.Find(NavigationDrawerObject)?.GetComponent<NavigationDrawer>();
        if (drawer == null)
        {
            Engine.Debug.LogError($"TestMenuButtonActive: no object \"{NavigationDrawerObject}\" with a NavigationDrawer in the scene");
            return;
        }
        drawer.setActiveManuButton(isActive);
    }

    // ---- the test state ----

    string OwnUserId => SdkPlugin.loginInfo.userId;

    void Locked(Action action)
    {
        lock (StateGate) action();
    }

    internal Person? MyProfile { get { lock (StateGate) return _myProfile.Value; } }
    internal Payment? RecordedPayment { get { lock (StateGate) return _payment.Value; } }
    internal string[] UserTextIds { get { lock (StateGate) return _userTexts.Keys.ToArray(); } }

    /// <summary>Records a user text as the post test does (tests set up state with it).</summary>
    internal void RecordUserText(UserText text) => Locked(() => _userTexts[text.textId] = text);

    // ---- preconditions ----

    /// <summary>A test's input is missing.</summary>
    public sealed class TestException : Exception
    {
        public TestException(string message) : base(message) { }
        public TestException(string message, Exception innerException) : base(message, innerException) { }
    }

    public Payment CheckAndGetPayment()
    {
        lock (StateGate) return _payment.Value ?? throw new TestException("Payment is unregistered");
    }

    public List<UserText> CheckAndGetUserTexts()
    {
        lock (StateGate)
        {
            if (_userTexts.Count == 0) throw new TestException("User Text is unregistered");
            return _userTexts.Values.ToList();
        }
    }

    public UserText CheckAndGetSomeUserText() => CheckAndGetUserTexts()[^1];

    public List<string> CheckAndGetFriendIds()
    {
        lock (StateGate)
        {
            if (_myFriends.Count == 0) throw new TestException("Friend list is not acquired");
            return _myFriends.Values.Select(p => p.id).ToList();
        }
    }

    public string CheckAndGetSomeFriendId() => CheckAndGetFriendIds()[^1];

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _myProfile.Dispose();
        _myFriends.Dispose();
        _payment.Dispose();
        _userTexts.Dispose();
    }
}
