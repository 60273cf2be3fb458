/*
 * Gives scripts one object to call for channel features and settles for each call whether it goes
 * to UlqInlandSDK.instance, is answered here or is dropped. Awake publishes the object, hides the
 * loading content and then starts telemetry if it is configured. A forwarded call that takes a
 * callback leaves it in a slot of the bridge, and the answer later arrives there as a message,
 * without passing through this class again. Dropped calls hand their arguments to Ignore for
 * release. The static constructor registers the teardown release of the script function held in a
 * static field.
 */
using System.Net;
using Engine;
using UlqInland;

/// <summary>
/// The channel facade the scripts call for everything the distribution channel offers. This build is the
/// inland publisher's: its calls go to <see cref="UlqInlandSDK"/>, a few answer at once and the calls of
/// other channels do nothing. It lives on a persistent scene object; main thread only.
/// </summary>
public class SdkManager : MonoBehaviour
{
    /// <summary>A script function without arguments that answers a text.</summary>
    public delegate string? LuaFunc();

    public const string LoadingContentPath = "LoadingLayerTmp/Content";

    /// <summary>
    /// Awake sets this, so GetInstance answers null before then; the Awake of a second component
    /// would replace it.
    /// </summary>
    public static SdkManager? _instance;

    /// <summary>Nothing in this build stores one.</summary>
    public static LuaFunc? luaFuncGetDynamicProperties;

    /// <summary>
    /// The runtime runs this once, before the first access to a static field or the first instance,
    /// so the release is registered before a script can store anything in
    /// luaFuncGetDynamicProperties.
    /// </summary>
    static SdkManager() => ClientTeardown.RegisterCallbackRelease(ReleaseScriptCallbacks);

    public static SdkManager? GetInstance() => _instance;

    // A script may have stored one; it must not outlive the Lua environment.
    private static void ReleaseScriptCallbacks() => ScriptReferences.Release(ref luaFuncGetDynamicProperties);

    protected override void Awake()
    {
        // This comes before the scene lookup, which can throw. After such a failure the manager is
        // still reachable through GetInstance, but the loading content was not hidden and
        // telemetry did not start.
        _instance = this;
        GameObject.DontDestroyOnLoad(gameObject);

        var loading = GameObject.Find(LoadingContentPath)
            ?? throw new InvalidOperationException($"SdkManager: the scene object \"{LoadingContentPath}\" is missing; telemetry is not started");
        loading.SetActive(false);

        StartTelemetry();
    }

    /// <summary>The configuration keys of the channel's telemetry start.</summary>
    internal const string AppKeyKey = "telemetry.appKey", AppSecretKey = "telemetry.appSecret", ChannelKey = "telemetry.channel";

    /// <summary>Telemetry starts only when the build names its key, secret and channel.</summary>
    private static void StartTelemetry()
    {
        // The second argument is the default, so a key that is absent and one that is set to the
        // empty text are treated alike.
        var appKey = Config.Get(AppKeyKey, "");
        var appSecret = Config.Get(AppSecretKey, "");
        var channel = Config.Get(ChannelKey, "");
        // One empty value is enough to stop, and it does so without a log line: a key and a secret
        // with no channel start nothing.
        if (appKey.Length == 0 || appSecret.Length == 0 || channel.Length == 0) return;
        // The delegate is read once into a local, so the null test and the call below use the same
        // value. As the settings were tested first, the warning appears only when all three are
        // present.
        var start = ChannelTelemetry.Start;
        if (start == null)
        {
            Debug.LogWarning("SdkManager: telemetry is configured but this program has no telemetry; it does not start");
            return;
        }
        start(appKey, appSecret, channel);
    }

    // ---- forwarded to the inland publisher bridge

    public void doInit(Action<string?>? rCallBack, string? sJson = null) => UlqInlandSDK.instance.doInit(rCallBack);

    /// <summary>
    /// A second name for doInit, sharing its callback slot. The sJson text goes no further than
    /// doInit, because the bridge's method takes only the callback; onInitSuccess or onInitFail
    /// answers it.
    /// </summary>
    public void InitializeSdk(Action<string?>? rCallBack, string? sJson = null) => doInit(rCallBack, sJson);

    /// <summary>
    /// A failed login leaves the callback in its slot, so after onLoginFailed a later
    /// onLoginSuccess can still reach it; only success clears it. The callback must therefore cope
    /// with more than one answer to a single call. The sJson text is not passed on.
    /// </summary>
    public void doLogin(Action<string?>? rCallBack, string? sJson = null) => UlqInlandSDK.instance.doLogin(rCallBack);

    /// <summary>
    /// This only stores the callback and sends nothing to the activity. Set it before doLogout if
    /// that logout is to be reported; since onLogout does not clear the slot, one registration also
    /// serves later logouts.
    /// </summary>
    public void setLogoutCallBack(Action<string?>? rCallBack) => UlqInlandSDK.instance.setLogoutCallBack(rCallBack);

    /// <summary>
    /// There is no callback parameter because the answer goes to the one given to
    /// setLogoutCallBack.
    /// </summary>
    public void doLogout(string? sJson = null) => UlqInlandSDK.instance.doLogout(sJson);

    /// <summary>
    /// Any of three messages answers this: normalGame, needAntiIndulge or
    /// needRealNameAndAntiIndulge. The callback takes a single text, so it is not told separately
    /// which of them came.
    /// </summary>
    public void antiInfo(Action<string?>? rCallBack) => UlqInlandSDK.instance.antiInfo(rCallBack);

    /// <summary>
    /// Null is passed because the bridge keeps no callback for user data, so a script has no answer
    /// to wait for.
    /// </summary>
    public void setUserData(string? sJson) => UlqInlandSDK.instance.setUserData(sJson, null);

    /// <summary>
    /// onPaySuccess and onPayFail both answer this one callback, so the outcome has to be read from
    /// the JSON text. There is a single payment slot: a second doPay before the answer puts its
    /// callback in place of the first.
    /// </summary>
    public void doPay(string? sJson, Action<string?>? rCallBack) => UlqInlandSDK.instance.doPay(sJson, rCallBack);

    public void Pay(string? rJson, Action<string?>? rCallBack) => doPay(rJson, rCallBack);

    public void doExit() => UlqInlandSDK.instance.doExit();

    // ---- answered at once

    /// <summary>There is no review state: the callback is called with null before this returns.</summary>
    public void CheckIsReview(Action<string?>? rCallBack, string? sJson = null) => CallbackSlot.CallOnce(rCallBack, null);

    public bool doVerAvailable13() => false;

    /// <summary>
    /// The answer is the empty text and not null, unlike that of doTAsGetDySuProFromLua below.
    /// </summary>
    public string doVytGetChannel() => "";

    /// <summary>
    /// The answer is fixed: luaFuncGetDynamicProperties is not consulted, even if a script has set
    /// it.
    /// </summary>
    public string? doTAsGetDySuProFromLua() => null;

    /// <summary>Logs the status code of a web error that carries a response; anything else is ignored.</summary>
    public void DumpError(object? error)
    {
        // A WebException for a 404 page gives 404. One raised before a response arrived, such as a
        // failed name lookup, has a null Response and falls to the last case, as does an
        // HttpRequestException without a status code, or a null error.
        int? status = error switch
        {
            WebException { Response: HttpWebResponse response } => (int)response.StatusCode,
            HttpRequestException { StatusCode: { } code } => (int)code,
            _ => null,
        };
        if (status != null) Debug.LogError("Http Status Code: " + status.Value);
    }

    // ---- calls of other channels: they take whatever the scripts pass and do nothing

    public void InitShushuThinkingAnalytics(params object?[] args) => Ignore(args);
    /// <summary>
    /// The params array lets a script pass any number and kind of arguments to this and the methods
    /// below. None of them returns a value or calls a callback it was given, so a script must not
    /// wait for an answer from them.
    /// </summary>
    public void doUlvaronLog(params object?[] args) => Ignore(args);
    public void GetDeviceId(params object?[] args) => Ignore(args);
    /// <summary>
    /// This is not another name for doLogin: no login starts, and a callback passed here is
    /// released without being answered.
    /// </summary>
    public void Login(params object?[] args) => Ignore(args);
    public void doSetPayCBFun(params object?[] args) => Ignore(args);
    public void doAddObserveApplePayAndCheckPay(params object?[] args) => Ignore(args);
    public void doQueryBillingClient(params object?[] args) => Ignore(args);
    public void doQueryPurchases(params object?[] args) => Ignore(args);
    public void doRestart(params object?[] args) => Ignore(args);
    public void doSubmitRoleInfo(params object?[] args) => Ignore(args);
    public void doUpdateRoleInfo(params object?[] args) => Ignore(args);
    public void doCallUserCenter(params object?[] args) => Ignore(args);
    public void getFBUser(params object?[] args) => Ignore(args);
    public void callFacebookShare(params object?[] args) => Ignore(args);
    public void shareToTiwtter(params object?[] args) => Ignore(args);
    public void shareToLine(params object?[] args) => Ignore(args);
    public void doInitIronSource(params object?[] args) => Ignore(args);
    /// <summary>
    /// This returns nothing, not false, so a script gets no value to test for availability.
    /// </summary>
    public void doGetRewardedVideoAvailable(params object?[] args) => Ignore(args);
    public void doShowRewardedVideo(params object?[] args) => Ignore(args);
    public void doReviewInfo(params object?[] args) => Ignore(args);
    public void doGetFirebaseToken(params object?[] args) => Ignore(args);
    public void doAppsflyerSetDebug(params object?[] args) => Ignore(args);
    public void doAppsflyerPay(params object?[] args) => Ignore(args);
    public void doAppsflyerLoadEnd(params object?[] args) => Ignore(args);
    public void doAppsflyerCompleteReg(params object?[] args) => Ignore(args);
    public void doAppsflyerCreateRole(params object?[] args) => Ignore(args);
    public void doAppsflyerStartTrial(params object?[] args) => Ignore(args);
    public void doAppsflyerCompleteTutorial(params object?[] args) => Ignore(args);
    public void doAppsflyerGoogleADS(params object?[] args) => Ignore(args);
    public void doAppsflyerSetCustomUID(params object?[] args) => Ignore(args);
    public void doFenwaAppsflyerEvent(params object?[] args) => Ignore(args);
    public void doFenwaFirebaseEvent(params object?[] args) => Ignore(args);
    public void doPellamAppsFlyerEvent(params object?[] args) => Ignore(args);
    public void doPellamFaceBookEvent(params object?[] args) => Ignore(args);
    public void doPellamFaceBookShare(params object?[] args) => Ignore(args);
    public void doFenwiDataLoginPlat(params object?[] args) => Ignore(args);
    public void doFenwiDataCreateRole(params object?[] args) => Ignore(args);
    public void doFenwiDataEnterGame(params object?[] args) => Ignore(args);
    public void doFenwiDataUpdataLevel(params object?[] args) => Ignore(args);
    public void doOpenPayURL(params object?[] args) => Ignore(args);
    public void doVytOpenCustomerService(params object?[] args) => Ignore(args);
    public void doVytSetUser(params object?[] args) => Ignore(args);
    public void doVytSetName(params object?[] args) => Ignore(args);
    public void doVytSetLevel(params object?[] args) => Ignore(args);
    public void doVytSetServer(params object?[] args) => Ignore(args);
    public void doTapDBPay(params object?[] args) => Ignore(args);
    public void doVytTrackEvent(params object?[] args) => Ignore(args);
    public void doVytOpenMall(params object?[] args) => Ignore(args);
    public void doVytOpenChangePsw(params object?[] args) => Ignore(args);
    public void doVytOpenGW(params object?[] args) => Ignore(args);
    public void doAppsflyerRegist(params object?[] args) => Ignore(args);
    public void doAppsflyerUserLogin(params object?[] args) => Ignore(args);
    public void doTAsLogin(params object?[] args) => Ignore(args);
    public void doTAsLogout(params object?[] args) => Ignore(args);
    public void doTAsIdentify(params object?[] args) => Ignore(args);
    public void doTAsSetSuperProperties(params object?[] args) => Ignore(args);
    public void doTAsUnsetSuperProperty(params object?[] args) => Ignore(args);
    public void doTAsClearSuperProperties(params object?[] args) => Ignore(args);
    /// <summary>
    /// What is passed here is released and not stored in luaFuncGetDynamicProperties.
    /// </summary>
    public void doTAsSetDynamicSuperProperties(params object?[] args) => Ignore(args);
    public void doTAsEventNormal(params object?[] args) => Ignore(args);
    public void doTAsEventFirst(params object?[] args) => Ignore(args);
    public void doTAsEventUpdatable(params object?[] args) => Ignore(args);
    public void doTAsEventOverWritable(params object?[] args) => Ignore(args);
    public void doTAsEventSelf(params object?[] args) => Ignore(args);
    public void doTAsEventSelfAndTime(params object?[] args) => Ignore(args);
    public void doTAsUserSet(params object?[] args) => Ignore(args);
    public void doTAsUserSetOnce(params object?[] args) => Ignore(args);
    public void doTAsUserAdd(params object?[] args) => Ignore(args);
    public void doTAsUserUnset(params object?[] args) => Ignore(args);
    public void doTAsUserDelete(params object?[] args) => Ignore(args);
    public void doTAsUserAppend(params object?[] args) => Ignore(args);
    public void doTAsEnableTracking(params object?[] args) => Ignore(args);
    public void doTAsOptOutTracking(params object?[] args) => Ignore(args);
    public void doTAsOptInTracking(params object?[] args) => Ignore(args);
    public void doTAsCalibrateTime(params object?[] args) => Ignore(args);
    public void doTAsEnableAutoTrack(params object?[] args) => Ignore(args);
    public void doUlvaronEventTrack(params object?[] args) => Ignore(args);
    public void showUlvaronCustomerService(params object?[] args) => Ignore(args);
    public void doUlvaronBindAccount(params object?[] args) => Ignore(args);
    public void doCanSettingDeviceCodePwd(params object?[] args) => Ignore(args);
    public void doCheckDeviceCodeBind(params object?[] args) => Ignore(args);
    public void doBindDeviceCode(params object?[] args) => Ignore(args);
    public void doDeviceCodeSetPwdWithDeviceCode(params object?[] args) => Ignore(args);
    /// <summary>
    /// Unlike doPay and Pay, this starts no payment and leaves the bridge's payment slot as it was.
    /// </summary>
    public void ZeqPay(params object?[] args) => Ignore(args);
    public void CallSaldriDataMethodByWebgl(params object?[] args) => Ignore(args);

    /// <summary>Releases at once the script values an ignored call was given.</summary>
    private static void Ignore(object?[]? args)
    {
        // A C# caller that passes a bare null to a params method passes a null array, not an array
        // holding one null. A call without arguments gives an empty array, and the loop then does
        // nothing.
        if (args == null) return;
        // Release happens here because an ignored call stores its arguments nowhere, so
        // ReleaseScriptCallbacks could not find them at teardown. Each element is passed by
        // reference to its place in the array.
        for (int i = 0; i < args.Length; i++) ScriptReferences.Release(ref args[i]);
    }
}
