using System.Reactive.Linq;
using PlatformCommon;
using Reactive;

namespace Tessil.Quarn;

/// <summary>
/// The SDK's one HTTP path (signed raw requests) and the platform's core API commands: one signed POST per
/// command with the JSON envelope {"command", "params"} to the core API address the plug-in reports.
/// </summary>
public static partial class CoreApi
{
    /// <summary>Bytes read from a response stream at a time.</summary>
    public const int BUFFER_SIZE = 4096;

    public const string SITE_STRING_ADULT = "adult";
    public const string SITE_STRING_GENERAL = "general";
    public const int ERROR_NO_MOBILEAPI_ACCESS_TOKEN_EXPIRED = 1002;
    public const int ERROR_NO_MOBILEAPI_ACCESS_TOKEN_AUTHORIZATION_FAILED = 1001;
    public const string CODE_OK = "ok";
    public const string CODE_NG = "ng";
    public const int RETRY_COUNT_MAX = 2;
    public const string REFRESH_API_ROUTE = "refresh-token";
    public const string EVENT_TRACKING_SEND_API_ROUTE = "kpi/event-tracking-send";

    public const string UserAgent = "Tessil Quarn SDK";
    public const string MobileapiAccessTokenHeader = "X-MOBILEAPI-ACCESS-TOKEN";
    public const string MobileapiRefreshTokenHeader = "X-MOBILEAPI-REFRESH-TOKEN";

    /// <summary>The exchange every request goes through (30 s per exchange).</summary>
    internal static HttpExchange Exchange { get; } = new(bufferSize: BUFFER_SIZE);

    /// <summary>
    /// Sends one request and yields its status and whole body, or fails: <see cref="HttpException"/> for a
    /// refused status (a redirect too, never followed), a <see cref="System.Net.WebException"/> with its status
    /// when no response came, and the signer's argument errors. The query always replaces the URL's own (none
    /// clears it). Deferred: every subscription builds and sends a new request, starting on a pool thread.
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
        return Exchange.SendSignedAsObservable(method, url, queryParams ?? [], headers, body, (SigningKind)oauthKind, oauthKind.ToString(),
                oauthParams.ToCredentials(), additionalOAuthHeaderParams)
            .Select(reply => reply.IsRefusal
                ? throw new HttpException(reply.ToWebException())
                : new RawResult(reply.StatusCode, reply.Body));
    }

    /// <summary>The raw request of the three-legged commands and the refresh; the same behaviour.</summary>
    public static IObservable<RawResult> PromotionMenuRawRequestAsObservable(
        string method,
        string url,
        IEnumerable<KeyValuePair<string, string?>>? queryParams,
        IEnumerable<KeyValuePair<string, string>>? headers,
        byte[]? body,
        OAuthKind oauthKind,
        OAuthParams oauthParams,
        IEnumerable<KeyValuePair<string, string?>>? additionalOAuthHeaderParams) =>
        RawRequestAsObservable(method, url, queryParams, headers, body, oauthKind, oauthParams, additionalOAuthHeaderParams);

    /// <summary>Reads a stream to its end in chunks of <see cref="BUFFER_SIZE"/> bytes; null for a null stream.</summary>
    public static byte[]? ToBytesFromStream(Stream? stream) => HttpExchange.ReadAll(stream, BUFFER_SIZE);

    // ---- dumps (diagnostics; tokens and secrets never appear in them) ----

    // Header values as written (a user agent keeps its blanks), not as parsed.
    public static void DumpRequestHeaderFields(HttpRequestMessage request)
    {
        var headers = request.Headers.NonValidated.Concat(request.Content?.Headers.NonValidated ?? default)
            .Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString()));
        Logger.LogFormat("{0}", HttpDump.RequestHeaderFields(request.Method.Method, request.RequestUri!, headers));
    }

    public static void DumpRequestBody(byte[]? body) => Logger.LogFormat("{0}", HttpDump.RequestBody(body));

    public static void DumpResponseHeaderFields(HttpResponseMessage response)
    {
        var headers = response.Headers.NonValidated.Concat(response.Content.Headers.NonValidated)
            .Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString()));
        Logger.LogFormat("{0}", HttpDump.ResponseHeaderFields((int)response.StatusCode, headers));
    }

    public static void DumpResponseBody(byte[]? body) => Logger.LogFormat("{0}", HttpDump.ResponseBody(body));

    // ---- commands ----

    public static IObservable<ConfigGetResult> GetConfigAsObservable(string consumerKey, string consumerSecret) =>
        PostCommandAsObservable<ConfigGetResult>("Config.Get", [new("versionCode", SdkPlugin.settings.versionCode)], consumerKey, consumerSecret);

    /// <summary>Signs in a sandbox test account by e-mail and password; outside a sandbox it raises at once.</summary>
    public static IObservable<LoginResult> LoginAsObservable(string email, string password, string consumerKey, string consumerSecret)
    {
        SandboxOnly();
        return PostCommandAsObservable<LoginResult>("Login", [new("email", email), new("password", password)], consumerKey, consumerSecret);
    }

    /// <summary>Signs in a sandbox test account again with its autologin token; outside a sandbox it raises at once.</summary>
    public static IObservable<LoginResult> AutologinAsObservable(string autologinToken, string consumerKey, string consumerSecret)
    {
        SandboxOnly();
        return PostCommandAsObservable<LoginResult>("Login", [new("autologin_token", autologinToken)], consumerKey, consumerSecret);
    }

    /// <summary>A new gadget security token for the relay.</summary>
    public static IObservable<UserStResult> UserStAsObservable(string userId, string consumerKey, string consumerSecret) =>
        PostCommandAsObservable<UserStResult>("User.St", [new("user_id", userId)], consumerKey, consumerSecret);

    static void SandboxOnly()
    {
        if (!SdkPlugin.settings.IsSandbox())
            throw new InvalidOperationException("this method can be called in only sandbox mode");
    }

    /// <summary>Posts a command, two-legged, to the core API and reads the answer into <typeparamref name="TResult"/>.</summary>
    public static IObservable<TResult> PostCommandAsObservable<TResult>(string command, IEnumerable<KeyValuePair<string, object?>>? commandParams,
        string consumerKey, string consumerSecret)
    {
        var body = PlatformJson.CommandEnvelope(command, commandParams, JsonMapper.Options);
        return RawRequestAsObservable("POST", CommandUrl(null), null, CommandHeaders(null, null), body,
                OAuthKind.TwoLegged, new OAuthParams(consumerKey, consumerSecret, default), null)
            .Select(raw => JsonMapper.Read<TResult>(raw.body));
    }

    /// <summary>Posts a command three-legged with the user's access token and mobile-API access token, to the
    /// core API address followed directly by <paramref name="apiRoute"/> when one is given.</summary>
    public static IObservable<TResult> PostCommandAsObservableThreelegged<TResult>(string command, IEnumerable<KeyValuePair<string, object?>>? commandParams,
        string consumerKey, string consumerSecret, AccessToken accessToken, string mobileapiAccessToken, string? apiRoute)
    {
        var body = PlatformJson.CommandEnvelope(command, commandParams, JsonMapper.Options);
        return PromotionMenuRawRequestAsObservable("POST", CommandUrl(apiRoute), null, CommandHeaders(MobileapiAccessTokenHeader, mobileapiAccessToken), body,
                OAuthKind.ThreeLegged, new OAuthParams(consumerKey, consumerSecret, accessToken), null)
            .Select(raw => JsonMapper.Read<TResult>(raw.body));
    }

    /// <summary>The mobile-API token refresh: an empty JSON object to the refresh route, three-legged, with the refresh token.</summary>
    public static IObservable<TResult> PostCommandAsObservableThreeleggedWithMobileapiRefreshToken<TResult>(string consumerKey, string consumerSecret,
        AccessToken accessToken, string mobileapiRefreshToken) =>
        PromotionMenuRawRequestAsObservable("POST", CommandUrl(REFRESH_API_ROUTE), null, CommandHeaders(MobileapiRefreshTokenHeader, mobileapiRefreshToken), "{}"u8.ToArray(),
                OAuthKind.ThreeLegged, new OAuthParams(consumerKey, consumerSecret, accessToken), null)
            .Select(raw => JsonMapper.Read<TResult>(raw.body));

    // The route is appended to the address as it is, without a separator.
    static string CommandUrl(string? route) => SdkPlugin.coreApiInfo.getUri() + route;

    static KeyValuePair<string, string>[] CommandHeaders(string? tokenHeader, string? token) => tokenHeader == null
        ? [new("Content-Type", "application/json"), new("User-Agent", UserAgent)]
        : [new("Content-Type", "application/json"), new("User-Agent", UserAgent), new(tokenHeader, token ?? "")];

    /// <summary>
    /// Reports a promotion-menu event (category, action, label), three-legged; nothing is sent inside the
    /// engine's editor. Nobody observes the answer: a failure is logged as a warning and goes no further.
    /// </summary>
    public static void PostPromotionMenuEventTrackingSendAsObservable(string eventAction, string consumerKey, string consumerSecret)
    {
        if (SdkPlugin.settings.isQuarnEditor) return;
        var login = SdkPlugin.loginInfo;
        PostCommandAsObservableThreelegged<EventTrackingSendResult>("PromotionMenuEventTrackingSend",
                [
                    new("event_category", PromotionMenuGaEventSettings.EVENT_CATEGORY_PROMOTION_MENU),
                    new("event_action", eventAction),
                    new("event_label", PromotionMenuGaEventSettings.EVENT_LABEL_PROMOTION_MENU),
                ],
                consumerKey, consumerSecret, login.accessToken, login.mobileapiAccessToken, EVENT_TRACKING_SEND_API_ROUTE)
            .SubscribeHandled(_ => { }, e => Logger.LogWarning($"PromotionMenuEventTrackingSend \"{eventAction}\" failed: {e.GetType().Name}: {e.Message}"));
    }
}
