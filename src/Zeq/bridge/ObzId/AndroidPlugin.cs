using System.Globalization;
using Engine;
using PlatformCommon.Bridge;

namespace Zeq.Quarn.ObzId;

/// <summary>
/// The engine component that talks to the login-ID Android plug-in: login, registration, the user's access
/// token, the login-ID number, relayed OpenSocial calls and the payment dialog. Asynchronous calls are keyed
/// by a fresh id that the plug-in sends back, first among its arguments, in an answer message to this
/// object; they and their answers run on the main thread. Synchronous calls run on the caller's thread.
/// </summary>
public sealed class AndroidPlugin : MonoBehaviour, INativePlugin2
{
    public const string GameObjectName = "Zeq.Quarn.ObzId.AndroidPlugin";
    public const string JavaClassName = "com.zeq.quarn.obzid.AndroidPlugin";

    static AndroidPlugin? instance;

    // A reset engine throws its objects away without destroying them; the bridge goes with them.
    static AndroidPlugin() => EngineHost.RegisterResetHook(() => instance = null);

    AndroidJavaObject? javaObject;
    readonly PluginRequests subjects = new(GameObjectName);
    OAuthConsumerMessage? oauthConsumerCache;

    /// <summary>The bridge while its scene object lives; otherwise an invalid-operation error.</summary>
    public static AndroidPlugin Instance =>
        instance is { IsDestroyed: false } plugin && !plugin.GameObject.IsDestroyed
            ? plugin
            : throw new InvalidOperationException("Zeq.Quarn.ObzId.AndroidPlugin has been destroyed or not initialized");

    /// <summary>
    /// Creates the persistent bridge object and the plug-in with the twelve settings. When the plug-in cannot
    /// be made, the half-made object is destroyed before the error passes on: left behind, it would take
    /// the answers addressed by name meant for the bridge a later call makes.
    /// </summary>
    public static void Initialize(Config config)
    {
        var go = new GameObject(GameObjectName);
        GameObject.DontDestroyOnLoad(go);
        var plugin = go.AddComponent<AndroidPlugin>();
        try
        {
            plugin.javaObject = new AndroidJavaObject(JavaClassName, go.Name, config.AppId, config.ConsumerKey, config.ConsumerSecret,
                config.ClientId, config.ClientSecret, config.OAuthSignaturePublicKey, config.RedirectUrl, config.ValidationCallbackUrl,
                config.Environment, config.IsSandbox ? "sandbox" : "release", config.IsEmulator);
        }
        catch
        {
            GameObject.DestroyImmediate(go);
            throw;
        }
        instance = plugin;
    }

    AndroidJavaObject JavaObject => javaObject ?? throw new InvalidOperationException("Zeq.Quarn.ObzId.AndroidPlugin has been destroyed or not initialized");

    /// <summary>Requests waiting for their answer (diagnostics, tests).</summary>
    internal int PendingCount => subjects.Count;

    // ---- asynchronous calls: the subject id first, then the call's arguments ----

    IObservable<T> Call<T>(string method, string answerMethod, params object?[] args) =>
        subjects.Request<T>(answerMethod, id => JavaObject.Call(method, [id, .. args]));

    IObservable<ResultMessage> Call(string method) => Call<ResultMessage>(method, nameof(OnResult));

    static string? ToJson(IDictionary<string, string>? postData) => postData == null ? null : JsonMapper.Write(postData);

    public IObservable<ResultMessage> ConfigureSDK() => Call("configure");
    public IObservable<ResultMessage> Login() => Call("login");
    public IObservable<ResultMessage> Logout() => Call("logout");
    public IObservable<ResultMessage> RegisterUser() => Call("registerUser");
    public IObservable<ResultMessage> RegisterProfile() => Call("registerProfile");
    public IObservable<ResultMessage> PublishInternalSession() => Call("publishInternalSession");

    /// <summary>Clears the relay's cached security token at once, then asks for the login-ID number.</summary>
    public IObservable<GetObzIdResultMessage> GetObzId(IDictionary<string, string>? postData)
    {
        Net.CoreApi.ClearSecurityToken();
        return Call<GetObzIdResultMessage>("getObzId", nameof(OnGetObzIdResult), ToJson(postData));
    }

    public IObservable<OpenSocialApiResultMessage> CallMakeRequest(string tag, string? oauthSignaturePublicKey, IDictionary<string, string>? postData) =>
        Call<OpenSocialApiResultMessage>("callMakeRequest", nameof(OnOpenSocialResult), tag, oauthSignaturePublicKey, ToJson(postData));

    public IObservable<OpenSocialApiResultMessage> CallPayment(string tag, string method, string requestType, string? guid, string? selector, string? id, string parameterJson) =>
        Call<OpenSocialApiResultMessage>("callPaymentApi", nameof(OnOpenSocialResult), tag, method, requestType, guid, selector, id, parameterJson);

    public IObservable<PaymentCallbackResult> OpenPaymentDialog(string? paymentId, string? transactionUrl) =>
        Call<PaymentCallbackResult>("openPaymentDialog", nameof(OnOpenPaymentResult), paymentId, transactionUrl);

    public IObservable<ResultMessage> UpdateAccessToken() => Call("updateAccessToken");
    public IObservable<ResultMessage> ExpandAccessTokenExpirationDate() => Call("expandAccessTokenExpirationDate");

    // ---- synchronous calls, on the caller's thread ----

    public void CancelOpenSocialRequest(string tag) => JavaObject.Call("cancelOpenSocialRequest", tag);
    public bool IsLoggedIn() => JavaObject.Call<bool>("isLoggedIn");
    public bool IsAccessTokenExpired() => JavaObject.Call<bool>("isAccessTokenExpired");
    public bool IsAccessTokenUpdatable() => JavaObject.Call<bool>("isAccessTokenUpdatable");

    /// <summary>No value when the plug-in has no date; its text is read with the invariant culture.</summary>
    public DateTime? GetAccessTokenExpirationDate()
    {
        var text = JavaObject.Call<string?>("getAccessTokenExpirationDate");
        return text == null ? null : DateTime.Parse(text, CultureInfo.InvariantCulture);
    }

    public string? GetExploitId() => JavaObject.Call<string?>("getExploitId");

    /// <summary>Asked of the plug-in once, then kept for the bridge's life.</summary>
    public OAuthConsumerMessage GetOAuthConsumer() =>
        oauthConsumerCache ??= JsonMapper.Read<OAuthConsumerMessage>(JavaObject.Call<string>("getOAuthConsumerAsJson"));

    // ---- answers (invoked by name through engine messages) ----

    public void OnResult(string json) => Settle(JsonMapper.Read<ResultMessage>(json), nameof(OnResult));

    public void OnGetObzIdResult(string json) => Settle(JsonMapper.Read<GetObzIdResultMessage>(json), nameof(OnGetObzIdResult));

    public void OnOpenSocialResult(string json)
    {
        var answer = JsonMapper.Read<OpenSocialApiResultMessage>(json);
        if (!subjects.TryTake<OpenSocialApiResultMessage>(answer.subjectId, nameof(OnOpenSocialResult), out var subject)) return;
        if (answer.kind == ResultKind.Succeeded)
        {
            subject.OnNext(answer);
            subject.OnCompleted();
        }
        else subject.OnError(ExceptionFactory.Create(answer));
    }

    /// <summary>Every dialog outcome is a value; the caller reads its kind and error kind.</summary>
    public void OnOpenPaymentResult(string json)
    {
        var answer = JsonMapper.Read<PaymentCallbackResult>(json);
        if (!subjects.TryTake<PaymentCallbackResult>(answer.subjectId, nameof(OnOpenPaymentResult), out var subject)) return;
        subject.OnNext(answer);
        subject.OnCompleted();
    }

    void Settle<T>(T answer, string answerMethod) where T : ResultMessage
    {
        if (!subjects.TryTake<T>(answer.subjectId, answerMethod, out var subject)) return;
        if (answer.resultKind == ResultKind.Succeeded)
        {
            subject.OnNext(answer);
            subject.OnCompleted();
        }
        else subject.OnError(ExceptionFactory.Create(answer));
    }
}
