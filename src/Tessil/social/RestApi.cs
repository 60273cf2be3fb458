using System.Reactive;
using System.Reactive.Linq;
using System.Text.Json;
using PlatformCommon;
using PlatformCommon.Social;
using static PlatformCommon.Social.RestArguments;

namespace Tessil.Quarn;

/// <summary>
/// The platform's social REST API (profiles, payments, user-text inspection), one call per resource and
/// method. Every argument check raises at once on the caller's thread, before any request exists; request
/// failures arrive through the observable.
/// </summary>
public static partial class RestApi
{
    public static class Guid { public static readonly string Me = "@me"; }

    public static class Selector
    {
        public static readonly string Self = "@self";
        public static readonly string Friends = "@friends";
        public static readonly string All = "@all";
    }

    public static class AppId { public static readonly string App = "@app"; }

    public const string MethodNotAllowedMessage = "method not allowed";

    public static IObservable<RestApiResult<Person>> GetPeopleAsObservable(string guid, string selector, string? pid,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        NotEmpty(guid, "guid");
        NotEmpty(selector, "selector");
        NotNone(oauthKind);
        var requestor = oauthKind == OAuthKind.ThreeLegged || guid == Guid.Me ? UserId() : null;
        return RequestAsObservable<Person>("GET", "people", [guid, selector, pid], queryParams, null, requestor, oauthKind);
    }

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
        MustBe(guid, Guid.Me, "guid");
        MustBe(selector, Selector.Self, "selector");
        MustBe(appId, AppId.App, "appId");
        NotNull(payment, "payment");
        MustBeKind(oauthKind, OAuthKind.ThreeLegged);
        return RequestAsObservable<Payment>("POST", "payment", [guid, selector, appId, paymentId], queryParams, payment, UserId(), oauthKind);
    }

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

    static string UserId() => SdkPlugin.loginInfo.userId;

    // ---- the common request ----

    /// <summary>
    /// Builds the URL from the social API info (its host may carry a port), signs and sends the request and
    /// reads the answer by the "entry" rule. Template segments are escaped as path segments, so an id cannot
    /// change the path ("." and ".." are refused); null or empty segments leave no step. A 405 fails with
    /// <see cref="MethodNotAllowedException"/>.
    /// </summary>
    public static IObservable<RestApiResult<T>> RequestAsObservable<T>(string method, string apiEndpoint, string?[] templateParams,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, object? body, string? requestorId, OAuthKind oauthKind)
    {
        var api = SdkPlugin.socialApiInfo;
        var settings = SdkPlugin.settings;
        var accessToken = SdkPlugin.loginInfo.accessToken;

        var url = BuildUrl(api, apiEndpoint, templateParams);
        var extra = RestRequestParts.Requestor(requestorId);
        var (headers, bytes) = RestRequestParts.JsonBody(body, JsonMapper.WriteUtf8);
        var query = queryParams?.ToList();

        return CoreApi.RawRequestAsObservable(method, url, query, headers, bytes, oauthKind,
                new OAuthParams(settings.consumerKey, settings.consumerSecret, accessToken), extra)
            .Catch<RawResult, HttpException>(e => Observable.Throw<RawResult>(
                e.result.statusCode == 405 ? new MethodNotAllowedException(MethodNotAllowedMessage, e) : e))
            .Select(ReadResult<T>);
    }

    internal static string BuildUrl(ApiInfo api, string resource, string?[] segments)
    {
        var root = api.getUriBuilder().Uri;
        return RestRequestParts.Url(root.GetLeftPart(UriPartial.Authority), root.AbsolutePath, resource, segments);
    }

    /// <summary>Reads an answer into a result by its "entry": an array is the list, an object a list of one,
    /// anything else (or none) an empty result. The status is the HTTP status.</summary>
    internal static RestApiResult<T> ReadResult<T>(RawResult raw)
    {
        using var doc = JsonDocument.Parse(raw.body);
        var root = doc.RootElement;
        var result = PlatformJson.ShapeOfEntry(root) switch
        {
            EntryShape.List => JsonMapper.Read<RestApiResult<T>>(root),
            EntryShape.Single => RestApiResult<T>.FromSimplex(JsonMapper.Read<RestApiSimplexResult<T>>(root)),
            _ => new RestApiResult<T>(),
        };
        result.statusCode = raw.statusCode;
        return result;
    }
}
