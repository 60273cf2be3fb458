using Engine;

namespace UlqInland;

/// <summary>
/// The inland publisher bridge: calls the publisher's methods on the current activity by name and receives
/// its answers as messages to the persistent object "UlqInlandSDK", each answer completing a callback slot.
/// Main thread only.
/// </summary>
public class UlqInlandSDK : MonoBehaviour
{
    public const string ObjectName = "UlqInlandSDK";

    public static UlqInlandSDK? _instance;

    public AndroidJavaClass? jc;
    public AndroidJavaObject? jo;

    public Action<string?>? doCheckIsReviewCBFun;
    public Action<string?>? initCBFun;
    public Action<string?>? logionCBFun;
    public Action<string?>? logoutCBFun;
    public Action<string?>? antiInfoCBFun;
    public Action<string?>? payCBFun;

    // Set when the teardown released the slots: an answer arriving later has nobody to reach.
    private static bool s_tornDown;

    // The login callback stays after a failure; replacing it then loses no answer.
    private bool _loginFailedAnswered;

    static UlqInlandSDK() => ClientTeardown.RegisterCallbackRelease(ReleaseScriptCallbacks);

    /// <summary>The bridge; the first use creates it on a persistent object named "UlqInlandSDK".</summary>
    public static UlqInlandSDK instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var go = new GameObject(ObjectName);
                _instance = go.AddComponent<UlqInlandSDK>();
                go.name = ObjectName;
                GameObject.DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    protected override void Awake()
    {
        jc = new AndroidJavaClass(JavaPlugins.PlayerClassName);
        jo = jc.GetStatic<AndroidJavaObject>("currentActivity");
    }

    protected override void OnDestroy() => ReleaseSlots();

    private void ReleaseSlots()
    {
        CallbackSlot.Release(ref doCheckIsReviewCBFun);
        CallbackSlot.Release(ref initCBFun);
        CallbackSlot.Release(ref logionCBFun);
        CallbackSlot.Release(ref logoutCBFun);
        CallbackSlot.Release(ref antiInfoCBFun);
        CallbackSlot.Release(ref payCBFun);
    }

    // ---- calls into the activity

    public void doInit(Action<string?>? rCallBack)
    {
        SetSlot(ref initCBFun, rCallBack, nameof(doInit));
        Activity.Call("doInit");
    }

    public void doLogin(Action<string?>? rCallBack)
    {
        SetSlot(ref logionCBFun, rCallBack, nameof(doLogin), previousWaiting: !_loginFailedAnswered);
        _loginFailedAnswered = false;
        Activity.Call("doLogin");
    }

    /// <summary>The logout callback is a standing listener (every "onLogout" reaches it), so replacing it is
    /// not a lost answer.</summary>
    public void setLogoutCallBack(Action<string?>? rCallBack) =>
        SetSlot(ref logoutCBFun, rCallBack, nameof(setLogoutCallBack), previousWaiting: false);

    public void doLogout(string? sJson) => Activity.Call("doLogout", sJson);

    public void antiInfo(Action<string?>? rCallBack)
    {
        SetSlot(ref antiInfoCBFun, rCallBack, nameof(antiInfo));
        Activity.Call("antiInfo");
    }

    /// <summary>The publisher does not answer user data; the callback is not kept.</summary>
    public void setUserData(string? sJson, Action<string?>? rCallBack)
    {
        LuaBinding.LuaDelegates.Release(rCallBack);
        Activity.Call("setUserData", sJson);
    }

    public void doPay(string? sJson, Action<string?>? rCallBack)
    {
        SetSlot(ref payCBFun, rCallBack, nameof(doPay));
        Activity.Call("doPay", sJson);
    }

    public void doExit() => Activity.Call("doExit");

    public void doCheckIsReview(Action<string?>? rCallBack, string? sJson) =>
        SetSlot(ref doCheckIsReviewCBFun, rCallBack, nameof(doCheckIsReview));

    // ---- answers, one JSON text each

    public void onCheckIsReview(string? json) => Answer(ref doCheckIsReviewCBFun, json, clear: true, nameof(onCheckIsReview));
    public void onInitSuccess(string? json) => Answer(ref initCBFun, json, clear: true, nameof(onInitSuccess));
    public void onInitFail(string? json) => Answer(ref initCBFun, json, clear: true, nameof(onInitFail));
    public void onLoginSuccess(string? json)
    {
        _loginFailedAnswered = false;
        Answer(ref logionCBFun, json, clear: true, nameof(onLoginSuccess));
    }

    public void onLoginFailed(string? json)
    {
        _loginFailedAnswered = logionCBFun != null;
        Answer(ref logionCBFun, json, clear: false, nameof(onLoginFailed));
    }
    public void onLogout(string? json) => Answer(ref logoutCBFun, json, clear: false, nameof(onLogout));
    public void normalGame(string? json) => Answer(ref antiInfoCBFun, json, clear: true, nameof(normalGame));
    public void needAntiIndulge(string? json) => Answer(ref antiInfoCBFun, json, clear: true, nameof(needAntiIndulge));
    public void needRealNameAndAntiIndulge(string? json) => Answer(ref antiInfoCBFun, json, clear: true, nameof(needRealNameAndAntiIndulge));
    public void onPaySuccess(string? json) => Answer(ref payCBFun, json, clear: true, nameof(onPaySuccess));
    public void onPayFail(string? json) => Answer(ref payCBFun, json, clear: true, nameof(onPayFail));

    private AndroidJavaObject Activity =>
        jo ?? throw new AndroidJavaException("java.lang.NullPointerException: UlqInlandSDK has no current activity");

    private static void SetSlot(ref Action<string?>? slot, Action<string?>? callback, string call, bool previousWaiting = true)
    {
        if (callback != null) s_tornDown = false;
        CallbackSlot.Set(ref slot, callback, ObjectName, call, previousWaiting);
    }

    private static void Answer(ref Action<string?>? slot, string? json, bool clear, string answer) =>
        CallbackSlot.Answer(ref slot, json, clear, s_tornDown, ObjectName, answer);

    /// <summary>The teardown's release of the six slots. It stays registered, so a client started later in the
    /// same process (tests) is released at its teardown too.</summary>
    private static void ReleaseScriptCallbacks()
    {
        s_tornDown = true;
        var bridge = _instance;
        bridge?.ReleaseSlots();
    }
}
