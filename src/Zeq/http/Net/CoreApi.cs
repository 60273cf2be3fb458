using System.Net;
using System.Reactive;
using System.Reactive.Linq;
using Engine;
using PlatformCommon;
using Config = Zeq.Quarn.ObzId.Config;

namespace Zeq.Quarn.Net;

/// <summary>
/// The login-ID layer's HTTP calls: signed raw requests, the core API commands and the makeRequest relay,
/// whose gadget security token lives here rather than in the SDK's login data. Requests are signed, sent and
/// the relay form built by the SDK's one implementation; only what this layer does differently is here.
/// </summary>
public static class CoreApi
{
    /// <summary>Bytes read from a response stream at a time.</summary>
    public const int BUFFER_SIZE = 8192;

    /// <summary>The core API outside sandbox mode (the configuration's "zeq.endpoint").</summary>
    public static string Endpoint => Quarn.CoreApi.Endpoint;

    /// <summary>The sandbox core API (the configuration's "zeq.endpointSandbox").</summary>
    public static string EndpointSandbox => Quarn.CoreApi.EndpointSandbox;

    // One immutable holder swapped whole, so a reader never sees one write's token with another's time.
    sealed class TokenHolder(SecurityToken value)
    {
        public readonly SecurityToken Value = value;
    }

    static TokenHolder? _securityToken;

    /// <summary>The relay's gadget security token, shared by every relay call; empty at start. The later write wins.</summary>
    public static SecurityToken? securityToken
    {
        get => Volatile.Read(ref _securityToken)?.Value;
        set => Volatile.Write(ref _securityToken, value is { } token ? new TokenHolder(token) : null);
    }

    /// <summary>The clock the security token's age is read on (tests set it; request signing keeps real time).</summary>
    internal static TimeProvider RelayClock { get; set; } = TimeProvider.System;

    /// <summary>Empties the security token, so the next relay renews it first.</summary>
    public static void ClearSecurityToken() => securityToken = null;

    /// <summary>
    /// Sends one request and yields its status and whole body, or fails (<see cref="HttpException"/> for a
    /// status of 400 or more and for a redirect). The URL's own query is always replaced by
    /// <paramref name="queryParams"/> (none when null), which are also what the signature covers. Deferred:
    /// every subscription builds and sends a new request, starting on a pool thread.
    /// </summary>
    public static IObservable<RawResult> RawRequestAsObservable(
        string method,
        string url,
        IEnumerable<KeyValuePair<string, string?>>? queryParams,
        IEnumerable<KeyValuePair<string, string>>? headers,
        byte[]? body,
        OAuthKind oauthKind,
        OAuthParams oauthParams,
        IEnumerable<KeyValuePair<string, string?>>? additionalOAuthHeaderParams)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);
        return Quarn.CoreApi.Exchange.SendSignedAsObservable(method, url, queryParams ?? [], headers, body, (SigningKind)oauthKind, oauthKind.ToString(),
                oauthParams.ToCredentials(), additionalOAuthHeaderParams)
            .Select(reply => reply.IsRefusal
                ? throw new HttpException(reply.ToWebException())
                : new RawResult(reply.StatusCode, reply.Body));
    }

    /// <summary>Pairs with a null value left out, names and values escaped as data strings, joined in order.</summary>
    public static string ToQueryString(IEnumerable<KeyValuePair<string, string?>>? queryParams) => QueryText.ToQueryString(queryParams);

    public static byte[]? ToBytesFromStream(Stream? stream) => HttpExchange.ReadAll(stream, BUFFER_SIZE);

    // The dumps write to the engine's log; the shared dump texts leave out "Authorization" and mask the secrets.
    public static void DumpRequestHeaderFields(HttpRequestMessage request) => Debug.Log(HttpDump.RequestHeaderFields(request));
    public static void DumpRequestBody(byte[]? body) => Debug.Log(HttpDump.RequestBody(body));
    public static void DumpResponseHeaderFields(HttpResponseMessage response) => Debug.Log(HttpDump.ResponseHeaderFields(response));
    public static void DumpResponseBody(byte[]? body) => Debug.Log(HttpDump.ResponseBody(body));

    // ---- commands ----

    public static IObservable<ConfigGetResult> GetConfigAsObservable(bool isSandbox, string? consumerKey, string? consumerSecret) =>
        PostCommandAsObservable<ConfigGetResult>("Config.Get", [], isSandbox, consumerKey, consumerSecret);

    public static IObservable<UserCheckResult> CheckUserAsObservable(string? exploitId, bool isSandbox, string? consumerKey, string? consumerSecret) =>
        PostCommandAsObservable<UserCheckResult>("User.Check", [new("exploit_id", exploitId)], isSandbox, consumerKey, consumerSecret);

    public static IObservable<UserCheckResult> UserStAsObservable(string? exploitId, string? appId, bool isSandbox, string? consumerKey, string? consumerSecret) =>
        PostCommandAsObservable<UserCheckResult>("User.St", [new("exploit_id", exploitId), new("app_id", appId)], isSandbox, consumerKey, consumerSecret);

    /// <summary>Posts a command, two-legged, to the sandbox or production endpoint, and reads the answer.</summary>
    public static IObservable<TResult> PostCommandAsObservable<TResult>(string command, IEnumerable<KeyValuePair<string, object?>>? commandParams,
        bool isSandbox, string? consumerKey, string? consumerSecret)
    {
        var body = Quarn.CoreApi.Envelope(command, commandParams);
        return RawRequestAsObservable("POST", isSandbox ? EndpointSandbox : Endpoint, null, [new("Content-Type", "application/json")], body,
                OAuthKind.TwoLegged, new OAuthParams(consumerKey, consumerSecret, default), null)
            .Select(raw => JsonMapper.Read<TResult>(raw.Body));
    }

    // ---- the relay ----

    /// <summary>
    /// Relays a form post to the game server at <paramref name="callbackUrl"/> through the platform's gateway.
    /// Argument checks raise at once. Each subscription checks the security token again, renews it first with
    /// "User.St" when there is none or it is 30 minutes old, then builds the form with the stored token and
    /// sends it, signed with <paramref name="oauthParams"/>.
    /// </summary>
    public static IObservable<MakeRequestResult> PostMakeRequestAsObservable(string? name, string callbackUrl,
        IEnumerable<KeyValuePair<string, string>>? postData, IEnumerable<KeyValuePair<string, string?>>? queryParams,
        OAuthKind oauthKind, OAuthParams oauthParams, string? exploitId, Config config)
    {
        if (string.IsNullOrEmpty(callbackUrl)) throw new ArgumentException("callbackUrl must not be Null or Empty");
        if (oauthKind != OAuthKind.TwoLegged) throw new ArgumentException("oauthKind must be " + OAuthKind.TwoLegged);
        var gateway = (config.IsSandbox ? RestApi.GatewayUrlSandbox : RestApi.GatewayUrl) + GadgetRelay.GatewayPath;
        var query = queryParams?.ToList();
        var relay = new GadgetRelay(RestApi.ZeqRelay, StoredToken, () => RenewSecurityToken(exploitId, config), renewMissingToken: true, RelayClock);
        return Observable.Defer(() => relay.Post(name, callbackUrl, postData, config.OAuthSignaturePublicKey, body =>
            {
                // Emptied between the renewal and the form: the form went without "st"; it is not sent.
                if (securityToken == null) throw new InvalidOperationException("Nullable object must have a value.");
                return RawRequestAsObservable("POST", gateway, query, [new("Content-Type", "application/x-www-form-urlencoded")], body,
                    oauthKind, oauthParams, null).Select(raw => (raw.StatusCode, raw.Body));
            }))
            .Select(answer =>
            {
                var result = JsonMapper.Read<MakeRequestResult>(answer.Json);
                result.statusCode = answer.Status;
                return result;
            });
    }

    static RelayToken StoredToken() => securityToken is { } token ? new RelayToken(token.Token, token.DateTime) : new RelayToken(null, DateTime.MinValue);

    /// <summary>
    /// "User.St", storing the answer's token with the relay clock's time whatever the answer's code. An answer
    /// without a token stores nothing and fails with a web error naming its code, so no relay goes without "st".
    /// </summary>
    static IObservable<Unit> RenewSecurityToken(string? exploitId, Config config) =>
        UserStAsObservable(exploitId, config.AppId, config.IsSandbox, config.ConsumerKey, config.ConsumerSecret)
            .Select(answer =>
            {
                if (string.IsNullOrEmpty(answer.result.st))
                    throw new WebException($"User.St returned no security token, code: {answer.code}");
                securityToken = new SecurityToken(answer.result.st, RelayClock.GetLocalNow().DateTime);
                return Unit.Default;
            });
}
