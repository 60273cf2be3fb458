using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Engine;
using Reactive;
using Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;
using NetApi = Zeq.Quarn.Net.CoreApi;

namespace Zeq.Quarn.ObzId;

/// <summary>
/// The login ID's entry point: starts the login-ID bridge, signs the user in (recovering from a session
/// that is still open, an expired access token and a missing profile), gives the login-ID number, signs
/// out, relays signed posts to the game server and opens the payment confirmation dialog. Meant for the
/// main thread.
/// </summary>
public static class Client
{
    const string NotLoggedIn = "must be logged in";

    static Config config;
    static bool initialized;

    // A reset engine takes the bridge with it; the client starts over.
    static Client() => EngineHost.RegisterResetHook(() => initialized = false);

    /// <summary>Where the relay's time-out is measured (tests put virtual time here).</summary>
    internal static IScheduler scheduler { get; set; } = DefaultScheduler.Instance;

    /// <summary>Time one relay attempt may take.</summary>
    internal static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Relay attempts in all.</summary>
    internal const int Attempts = 3;

    /// <summary>Starts the bridge once; a second call only warns. Without an environment, production.</summary>
    public static void Initialize(Config config)
    {
        if (initialized)
        {
            Debug.LogWarning(typeof(Client).FullName + " has been already initialized");
            return;
        }
        if (string.IsNullOrEmpty(config.Environment)) config.Environment = Environment.Production;
        AndroidPlugin.Initialize(config);
        Client.config = config;
        initialized = true;
    }

    /// <summary>A copy of the configuration.</summary>
    public static Config Config => config;

    /// <summary>The bridge; before <see cref="Initialize"/> an invalid-operation error.</summary>
    public static INativePlugin2 NativePlugin =>
        initialized ? AndroidPlugin.Instance : throw new InvalidOperationException(typeof(Client).FullName + " is not initialized");

    /// <summary>
    /// Signs in and gives the login-ID number. A session still open is resumed (its access token renewed and
    /// extended when expired; signed out and in again when the refresh token has expired too); a user
    /// without a profile gets one registered. On an emulator only the SDK is configured.
    /// </summary>
    public static IObservable<LoginResult> Login(IDictionary<string, string>? postData)
    {
        if (config.IsEmulator) return GetZeqGamesId(postData);
        var plugin = NativePlugin;
        var login = plugin.Login().Catch<ResultMessage, AlreadyLoggedInException>(_ => ResumeSession(plugin));
        var configure = plugin.ConfigureSDK();
        var publish = plugin.PublishInternalSession();
        var obzId = plugin.GetObzId(postData).Catch<GetObzIdResultMessage, ProfileNotRegisteredException>(_ =>
            plugin.RegisterProfile().SelectMany(_ => plugin.GetObzId(postData)));
        return login.SelectMany(_ => configure).SelectMany(_ => publish).SelectMany(_ => obzId).Select(ToLoginResult);
    }

    // Decided when the plug-in says the user is logged in already.
    static IObservable<ResultMessage> ResumeSession(INativePlugin2 plugin)
    {
        if (!plugin.IsAccessTokenExpired()) return Observable.Return(new ResultMessage { resultKind = ResultKind.Succeeded });
        return plugin.UpdateAccessToken().SelectMany(_ => plugin.ExpandAccessTokenExpirationDate())
            .Catch<ResultMessage, RefreshTokenExpiredException>(_ => plugin.Logout().SelectMany(_ => plugin.Login()));
    }

    /// <summary>Configures the SDK and gives the login-ID number, without a login.</summary>
    public static IObservable<LoginResult> GetZeqGamesId(IDictionary<string, string>? postData)
    {
        var plugin = NativePlugin;
        var obzId = plugin.GetObzId(postData);
        return plugin.ConfigureSDK().SelectMany(_ => obzId).Select(ToLoginResult);
    }

    static LoginResult ToLoginResult(GetObzIdResultMessage m) => new(m.obzId, m.callbackStatusCode, m.callbackResponseBody);

    public static IObservable<LogoutResult> Logout()
    {
        if (config.IsEmulator) return Observable.Return(new LogoutResult());
        return NativePlugin.Logout().Select(_ => new LogoutResult());
    }

    /// <summary>
    /// Relays a form post to the game server through the platform's gateway, signed with the game's consumer
    /// key. Each attempt may take 30 s; a failed one is repeated from the start (the token check and renewal
    /// included), three attempts in all. The result arrives on the main thread.
    /// </summary>
    public static IObservable<MakeRequestResult> PostMakeRequest(string callbackUrl, IDictionary<string, string>? postData)
    {
        var plugin = NativePlugin;
        if (!plugin.IsLoggedIn()) return Observable.Throw<MakeRequestResult>(new InvalidOperationException(NotLoggedIn));
        var relay = NetApi.PostMakeRequestAsObservable("", callbackUrl, postData, null, Net.OAuthKind.TwoLegged,
            new Net.OAuthParams(config.ConsumerKey, config.ConsumerSecret, default), plugin.GetExploitId(), config);
        return relay.Timeout(AttemptTimeout, scheduler).Retry(Attempts)
            .Select(result => new MakeRequestResult(result))
            .ObserveOn(MainThreadScheduler.Instance);
    }

    /// <summary>Opens the payment dialog for a payment the payment API created.</summary>
    public static IObservable<PaymentConfirmResult> OpenPaymentConfirmView(ZeqPaymentResponse? payment)
    {
        var plugin = NativePlugin;
        if (!plugin.IsLoggedIn()) return Observable.Throw<PaymentConfirmResult>(new InvalidOperationException(NotLoggedIn));
        if (payment == null) return Observable.Throw<PaymentConfirmResult>(new ArgumentNullException("ZeqPaymentResponse parameter is null"));
        return plugin.OpenPaymentDialog(payment.PaymentId, payment.TransactionUrl)
            .Select(r => new PaymentConfirmResult((int)r.kind, r.paymentId, r.errorKind));
    }
}
