using System.Reactive;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Reactive;
using TestScenes.Common;
using Widgets.CanvasUI;

namespace Zeq.Quarn.Sample;

/// <summary>
/// The Zeq SDK's developer test screen: one button per test, a test-all run of 28 tests on the thread pool,
/// the obsolete-API runner, a colour-coded log, the user's id and nickname, and the loading overlay while a
/// test runs. Its test state (profile, friends, payment, user texts, ignore-list candidates) feeds the later
/// tests, and a test's button can be pressed only while that input exists.
/// </summary>
public sealed partial class TestUIController : TestScreen
{
    public const string LoggerName = "Zeq SDK TEST";

    static readonly TestLines Lines = new(" 開始", " 成功", " 失敗");

    // References set in the scene.
    public Text? userIdText;
    public Text? nicknameText;
    public Button? testAllAPIsButton;
    public Button? testObsoleteAPIsButton;
    public Button? batchGetProfileButton, batchGetFriendsButton, batchPostMessageButton, batchGetPaymentButton,
        batchGetInspectionButton, batchGetIgnorelistButton, batchExistsInIgnorelistButton, batchGetThumbnailButton,
        batchPostMakeRequestButton;
    public Button? requestGetMyProfileButton, requestGetMyFriendsButton, requestPostActivityButton, requestPostMessageButton,
        requestPostPaymentButton, requestGetInspectionButton, requestPutInspectionButton, requestPostInspectionButton,
        requestDeleteInspectionButton, requestGetMyIgnorelistButton, requestExistsInMyIgnorelistButton, requestGetThumbnailButton;
    public Button? openInviteViewButton, openPaymentViewButton;

    // The test state; every access holds StateGate.
    readonly ReactiveProperty<Person?> _myProfile = new();
    readonly ReactiveDictionary<string, Person> _myFriends = new();
    readonly ReactiveProperty<Payment?> _payment = new();
    readonly ReactiveDictionary<string, UserText> _userTexts = new();
    readonly ReactiveCollection<string> _ignoreTargetIds = new();

    Dictionary<string, IObservable<Unit>> _tests = new();

    public TestUIController() : base(LoggerName, Lines, LogColours.Standard, fullExceptionText: true) { }

    protected override void Awake()
    {
        SdkPlugin.Initialize();
        RouteLog();
        _tests = Catalogue.ToDictionary(t => t.Builder, t => t.Make(this));
        var testAll = TestAllOrder.Select(b => _tests[b]).Concat().SubscribeOn(ThreadPoolScheduler.Instance);
        WireClearButton();
        Keep(_myProfile.Where(p => p != null).ObserveOnMainThread().SubscribeHandled(p =>
        {
            if (userIdText != null) userIdText.text = p!.id ?? "";
            if (nicknameText != null) nicknameText.text = p!.nickname ?? "";
        }, e => Engine.Debug.LogException(e)));
        Enable(_myFriends.ObserveCountChanged().StartWith(0).Select(n => n > 0),
            batchPostMessageButton, batchGetThumbnailButton, requestPostMessageButton, requestGetThumbnailButton);
        Keep(_myFriends.ObserveAdd().ObserveOnMainThread().SubscribeHandled(added =>
        {
            lock (StateGate)
                if (!_ignoreTargetIds.Contains(added.Value.id)) _ignoreTargetIds.Add(added.Value.id);
        }, e => Engine.Debug.LogException(e)));
        Enable(_payment.Select(p => p != null), batchGetPaymentButton, openPaymentViewButton);
        Enable(_userTexts.ObserveCountChanged().StartWith(0).Select(n => n > 0),
            batchGetInspectionButton, requestGetInspectionButton, requestPutInspectionButton, requestDeleteInspectionButton);
        Enable(_ignoreTargetIds.ObserveCountChanged().StartWith(0).Select(n => n > 0),
            batchExistsInIgnorelistButton, requestExistsInMyIgnorelistButton);
        RunOnClick(testAllAPIsButton, ShowLoading(testAll));
        if (testObsoleteAPIsButton != null) Keep(OnClick(testObsoleteAPIsButton, () => TestObsoleteAPIs.Test(_logger)));
        foreach (var t in Catalogue)
        {
            if (t.Button?.Invoke(this) is not { } button) continue;
            RunOnClick(button, t.Overlay ? ShowLoading(_tests[t.Builder]) : _tests[t.Builder]);
        }
    }

    IObservable<Unit> Built(string builder) => _tests[builder];

    // ---- the test state, for the tests and their recordings ----

    string OwnUserId => SdkPlugin.loginInfo.userId;

    void Locked(Action action)
    {
        lock (StateGate) action();
    }

    internal Person? MyProfile { get { lock (StateGate) return _myProfile.Value; } }
    internal string[] FriendIds { get { lock (StateGate) return _myFriends.Keys.ToArray(); } }
    internal Payment? RecordedPayment { get { lock (StateGate) return _payment.Value; } }
    internal string[] UserTextIds { get { lock (StateGate) return _userTexts.Keys.ToArray(); } }
    internal string[] IgnoreTargetIds { get { lock (StateGate) return _ignoreTargetIds.ToArray(); } }

    /// <summary>Records a user text as the post test does (tests set up state with it).</summary>
    internal void RecordUserText(UserText text) => Locked(() => _userTexts[text.textId] = text);

    // ---- preconditions ----

    /// <summary>A test's input is missing.</summary>
    public sealed class TestException : Exception
    {
        public TestException(string message) : base(message) { }
        public TestException(string message, Exception innerException) : base(message, innerException) { }
    }

    public List<string> CheckAndGetFriendIds()
    {
        lock (StateGate)
        {
            if (_myFriends.Count == 0) throw new TestException("フレンドリストが未取得です");
            return _myFriends.Values.Select(p => p.id).ToList();
        }
    }

    public string CheckAndGetSomeFriendId() => CheckAndGetFriendIds()[^1];

    public Payment CheckAndGetPayment()
    {
        lock (StateGate) return _payment.Value ?? throw new TestException("Paymentが未登録です");
    }

    public List<UserText> CheckAndGetUserTexts()
    {
        lock (StateGate)
        {
            if (_userTexts.Count == 0) throw new TestException("UserTextが未登録です");
            return _userTexts.Values.ToList();
        }
    }

    public UserText CheckAndGetSomeUserText() => CheckAndGetUserTexts()[^1];

    public string CheckAndGetSomeIgnoreTargetId()
    {
        lock (StateGate)
        {
            if (_ignoreTargetIds.Count == 0) throw new TestException("禁止リストの候補となるユーザーIDが未取得です");
            return _ignoreTargetIds[^1];
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _myProfile.Dispose();
        _myFriends.Dispose();
        _payment.Dispose();
        _userTexts.Dispose();
        _ignoreTargetIds.Dispose();
    }
}
