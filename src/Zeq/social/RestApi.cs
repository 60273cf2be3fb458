/*
 * Turns each social call into one signed HTTP request and its JSON answer into a typed result. A
 * public method checks its arguments, decides whether the signed-in user is named as requestor,
 * and passes the resource, path steps and body to RequestAsObservable. That method builds the URL,
 * sends through CoreApi, turns a 405 into a MethodNotAllowedException and has ReadResult parse the
 * rest. Settings, login and social API info come from SdkPlugin when the method is called, not
 * when the observable is subscribed, so they must be filled in before the call.
 */
using System.Reactive;
using System.Reactive.Linq;
using System.Text.Json;
using PlatformCommon;
using PlatformCommon.Social;
using static PlatformCommon.Social.RestArguments;

namespace Zeq.Quarn;

/// <summary>
/// The platform's social REST API, one call per resource and method. Every argument check raises at once on
/// the caller's thread, before any request exists; request failures arrive through the observable.
/// </summary>
public static partial class RestApi
{
    /// <summary>
    /// Inside RestApi this name hides System.Guid. Me is also compared as plain text to decide on
    /// the requestor, so changing it alters more than the path.
    /// </summary>
    public static class Guid { public static readonly string Me = "@me"; }

    public static class Selector
    {
        public static readonly string Self = "@self";
        public static readonly string Friends = "@friends";
        /// <summary>
        /// The one selector GetIgnorelistAsObservable accepts; the people calls take whatever
        /// non-empty selector they are given.
        /// </summary>
        public static readonly string All = "@all";
    }

    public static class AppId { public static readonly string App = "@app"; }

    public static class MsgCollId { public static readonly string Outbox = "@outbox"; }

    /// <summary>
    /// Text of the MethodNotAllowedException that replaces a 405 answer in RequestAsObservable.
    /// </summary>
    public const string MethodNotAllowedMessage = "method not allowed";

    // ---- people ----

    public static IObservable<RestApiResult<Person>> GetPeopleAsObservable(string guid, string selector, string? pid,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        NotEmpty(guid, "guid");
        NotEmpty(selector, "selector");
        NotNone(oauthKind);
        var requestor = oauthKind == OAuthKind.ThreeLegged || guid == Guid.Me ? UserId() : null;
        return RequestAsObservable<Person>("GET", "people", [guid, selector, pid], queryParams, null, requestor, oauthKind);
    }

    // ---- activities ----

    public static IObservable<RestApiResult<Unit>> PostActivityAsObservable(string guid, string selector, string appId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, Activity activity, OAuthKind oauthKind)
    {
        MustBe(guid, Guid.Me, "guid");
        MustBe(selector, Selector.Self, "selector");
        MustBe(appId, AppId.App, "appId");
        NotNull(activity, "activity");
        // Checked after the path arguments, so a call with both a wrong guid and a wrong kind
        // fails on the guid.
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Unit>("POST", "activities", [guid, selector, appId], queryParams, activity, UserId(), oauthKind);
    }

    // ---- app data ----

    public static IObservable<RestApiResult<AppDataEntry>> GetAppDataAsObservable(string guid, string selector, string appId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        MeSelfApp(guid, selector, appId);
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<AppDataEntry>("GET", "appdata", [guid, selector, appId], queryParams, null, UserId(), oauthKind);
    }

    /// <summary>
    /// The entry travels as the JSON body and the answer is read as Unit, so the caller gets a
    /// status but no entry back; PostAppDataAsObservable reads an AppDataEntry instead.
    /// </summary>
    public static IObservable<RestApiResult<Unit>> PutAppDataAsObservable(string guid, string selector, string appId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, AppDataEntry entry, OAuthKind oauthKind)
    {
        MeSelfApp(guid, selector, appId);
        NotNull(entry, "entry");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Unit>("PUT", "appdata", [guid, selector, appId], queryParams, entry, UserId(), oauthKind);
    }

    public static IObservable<RestApiResult<AppDataEntry>> PostAppDataAsObservable(string guid, string selector, string appId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, AppDataEntry entry, OAuthKind oauthKind)
    {
        MeSelfApp(guid, selector, appId);
        NotNull(entry, "entry");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<AppDataEntry>("POST", "appdata", [guid, selector, appId], queryParams, entry, UserId(), oauthKind);
    }

    /// <summary>
    /// Neither the path nor a body names a field here, so any narrowing of what is deleted has to
    /// come in queryParams.
    /// </summary>
    public static IObservable<RestApiResult<Unit>> DeleteAppDataAsObservable(string guid, string selector, string appId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        MeSelfApp(guid, selector, appId);
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Unit>("DELETE", "appdata", [guid, selector, appId], queryParams, null, UserId(), oauthKind);
    }

    // ---- messages ----

    public static IObservable<RestApiResult<Unit>> PostMessageAsObservable(string guid, string msgCollId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, Message message, OAuthKind oauthKind)
    {
        MustBe(guid, Guid.Me, "guid");
        MustBe(msgCollId, MsgCollId.Outbox, "msgCollId");
        NotNull(message, "message");
        NotNone(oauthKind);
        return RequestAsObservable<Unit>("POST", "messages", [guid, msgCollId], queryParams, message, UserId(), oauthKind);
    }

    // ---- payment ----

    public static IObservable<RestApiResult<Payment>> GetPaymentAsObservable(string guid, string selector, string appId, string paymentId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        NotEmpty(guid, "guid");
        if (guid == Guid.Me) throw new ArgumentException("guid must not be " + Guid.Me);
        MustBe(selector, Selector.Self, "selector");
        MustBe(appId, AppId.App, "appId");
        NotEmpty(paymentId, "paymentId");
        MustBeKind(oauthKind, OAuthKind.TwoLegged);
        return RequestAsObservable<Payment>("GET", "payment", [guid, selector, appId, paymentId], queryParams, null, null, oauthKind);
    }

    public static IObservable<RestApiResult<Payment>> PostPaymentAsObservable(string guid, string selector, string appId, string? paymentId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, Payment payment, OAuthKind oauthKind)
    {
        MeSelfApp(guid, selector, appId);
        NotNull(payment, "payment");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Payment>("POST", "payment", [guid, selector, appId, paymentId], queryParams, payment, UserId(), oauthKind);
    }

    // ---- inspection ----

    public static IObservable<RestApiResult<UserText>> GetInspectionAsObservable(string appId, string textId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        MustBe(appId, AppId.App, "appId");
        NotEmpty(textId, "textId");
        NotNone(oauthKind);
        var requestor = oauthKind == OAuthKind.ThreeLegged ? UserId() : null;
        return RequestAsObservable<UserText>("GET", "inspection", [appId, textId], queryParams, null, requestor, oauthKind);
    }

    public static IObservable<RestApiResult<Unit>> PutInspectionAsObservable(string appId, string textId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, UserText userText, OAuthKind oauthKind)
    {
        MustBe(appId, AppId.App, "appId");
        NotEmpty(textId, "textId");
        NotNull(userText, "userText");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Unit>("PUT", "inspection", [appId, textId], queryParams, userText, UserId(), oauthKind);
    }

    public static IObservable<RestApiResult<UserText>> PostInspectionAsObservable(string appId, string? textId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, UserText userText, OAuthKind oauthKind)
    {
        MustBe(appId, AppId.App, "appId");
        NotNull(userText, "userText");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<UserText>("POST", "inspection", [appId, textId], queryParams, userText, UserId(), oauthKind);
    }

    public static IObservable<RestApiResult<Unit>> DeleteInspectionAsObservable(string appId, string? textId,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        MustBe(appId, AppId.App, "appId");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Unit>("DELETE", "inspection", [appId, textId], queryParams, null, UserId(), oauthKind);
    }

    // ---- ignore list, thumbnails ----

    public static IObservable<RestApiResult<Ignorelist>> GetIgnorelistAsObservable(string guid, string selector, string? pid,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        NotEmpty(guid, "guid");
        MustBe(selector, Selector.All, "selector");
        NotNone(oauthKind);
        var requestor = oauthKind == OAuthKind.ThreeLegged || guid == Guid.Me ? UserId() : null;
        return RequestAsObservable<Ignorelist>("GET", "ignorelist", [guid, selector, pid], queryParams, null, requestor, oauthKind);
    }

    /// <summary>
    /// pid is a single path step even when it holds several ids: RestApiHelper joins them with
    /// commas before calling. Null leaves the step out.
    /// </summary>
    public static IObservable<RestApiResult<Thumbnail>> GetThumbnailAsObservable(string appId, string? pid,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        MustBe(appId, AppId.App, "appId");
        NotNone(oauthKind);
        var requestor = oauthKind == OAuthKind.ThreeLegged ? UserId() : null;
        return RequestAsObservable<Thumbnail>("GET", "thumbnail", [appId, pid], queryParams, null, requestor, oauthKind);
    }

    // ---- checks ----

    static void MeSelfApp(string guid, string selector, string appId)
    {
        // The order decides which argument the error names when several are wrong: guid, then
        // selector, then appId.
        MustBe(guid, Guid.Me, "guid");
        MustBe(selector, Selector.Self, "selector");
        MustBe(appId, AppId.App, "appId");
    }

    /// <summary>
    /// Read anew at each call, so the call after a change of login names the new user.
    /// </summary>
    static string UserId() => SdkPlugin.loginInfo.userId;

    // ---- the common request ----

    /// <summary>
    /// Builds the URL from the social API info (the host text may carry a port), signs and sends the request
    /// and reads the answer by the "entry" rule. Template segments are escaped as path segments, so an id
    /// cannot change the path ("." and ".." are refused); null or empty segments leave no step.
    /// </summary>
    internal static IObservable<RestApiResult<T>> RequestAsObservable<T>(string method, string resource, string?[] segments,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, object? body, string? requestorId, OAuthKind oauthKind)
    {
        var api = SdkPlugin.socialApiPath;
        var settings = SdkPlugin.settings;
        var login = SdkPlugin.loginInfo;

        // Runs before the observable exists, so missing API info or a refused segment throws at
        // the caller instead of arriving as a request failure.
        var url = BuildUrl(api, resource, segments);
        var extra = RestRequestParts.Requestor(requestorId);
        // The body is written to bytes once, here. Changing the object after the call does not
        // change what is sent, and a repeated subscription sends the same bytes.
        var (headers, bytes) = RestRequestParts.JsonBody(body, JsonMapper.WriteUtf8);
        // Copying the pairs means a lazy sequence is walked once and later changes to the caller's
        // collection cannot reach the request.
        var query = queryParams?.ToList();

        // The access token is fixed here too, so subscribing again signs with the token this call
        // saw. Catch stands before Select, so it handles only failures of the request and never
        // errors from reading the answer.
        return CoreApi.RawRequestAsObservable(method, url, query, headers, bytes, oauthKind,
                new OAuthParams(settings.consumerKey, settings.consumerSecret, login.accessToken), extra)
            .Catch<RawResult, HttpException>(e =>
            {
                // Other statuses pass on unchanged: a 404 reaches the caller as the same
                // HttpException, while a 405 opens the upgrade dialog and arrives as
                // MethodNotAllowedException with the HttpException handed to it.
                if (e.result.statusCode != 405) return Observable.Throw<RawResult>(e);
                OpenUpgradeDialog();
                return Observable.Throw<RawResult>(new MethodNotAllowedException(MethodNotAllowedMessage, e));
            })
            .Select(ReadResult<T>);
    }

    /// <summary>
    /// Only InvalidOperationException and its subclasses are logged and dropped. Another exception
    /// would leave the Catch handler, and Rx would deliver it in place of
    /// MethodNotAllowedException.
    /// </summary>
    static void OpenUpgradeDialog()
    {
        // The refusal must still reach the caller when the dialog cannot open (no bridge any more).
        try { SdkPlugin.OpenUpgradeDialogForGuest(); }
        catch (InvalidOperationException e) { Logger.LogWarning("guest upgrade dialog not opened: " + e.Message); }
    }

    /// <summary>
    /// The endpoint loses its outer slashes, so "/social/rest/" becomes "social/rest" and joins
    /// without doubled slashes; a null endpoint counts as empty. The host is used as it stands,
    /// because escaping could alter the colon before a port.
    /// </summary>
    internal static string BuildUrl(SocialApiInfo api, string resource, string?[] segments)
    {
        if (string.IsNullOrEmpty(api.scheme) || string.IsNullOrEmpty(api.host))
            throw new InvalidOperationException("the social API info has no scheme or host");
        return RestRequestParts.Url(api.scheme + "://" + api.host, UriEscape.EscapeUriString((api.endpoint ?? "").Trim('/')), resource, segments);
    }

    /// <summary>Reads an answer into a result by its "entry": an array is the list, an object a list of one,
    /// anything else (or none) an empty result. The status is the HTTP status.</summary>
    internal static RestApiResult<T> ReadResult<T>(RawResult raw)
    {
        // The elements can be read only until the document is disposed at the end of this method,
        // so all mapping must finish before the return. A body that is not JSON, an empty one
        // included, throws JsonException, which Select passes on as the observable's error.
        using var doc = JsonDocument.Parse(raw.body);
        var root = doc.RootElement;
        var result = PlatformJson.ShapeOfEntry(root) switch
        {
            EntryShape.List => JsonMapper.Read<RestApiResult<T>>(root),
            EntryShape.Single => RestApiResult<T>.FromSimplex(JsonMapper.Read<RestApiSimplexResult<T>>(root)),
            _ => new RestApiResult<T>(),
        };
        // Set after the mapping, so the HTTP status replaces whatever the mapping left in this
        // field, and the empty result carries it too.
        result.statusCode = raw.statusCode;
        return result;
    }
}
