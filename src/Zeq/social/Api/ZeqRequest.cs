using System.Collections;
using System.Globalization;
using System.Reactive.Linq;
using System.Text;
using Engine;
using PlatformCommon;

namespace Zeq.Quarn.Api;

/// <summary>
/// One request of the older API: built from its properties, signed and sent anew by each
/// <see cref="Execute"/> (blocking) or <see cref="ExecuteAsync(Action{T}, Action{Exception}?, Action?)"/>
/// (callbacks on the main thread). HTTP error statuses are answers, not failures.
/// </summary>
public abstract class ZeqRequest<T> : IZeqRequest where T : ZeqResponse
{
    const string RequestorIdKey = "xoauth_requestor_id";

    string method;

    protected ZeqRequest(ZeqApi api)
    {
        method = "GET";
        Api = api;
        Timeout = ZeqApi.DefaultTimeout;
        Parameters = new Dictionary<string, object?>();
    }

    /// <summary>Milliseconds the whole exchange may take.</summary>
    public int Timeout { get; set; }

    public virtual ZeqApi Api { get; set; }

    /// <summary>Query parameters (GET, DELETE) or body members (POST, PUT), in insertion order.</summary>
    public Dictionary<string, object?> Parameters { get; set; }

    /// <summary>The HTTP method, stored upper-cased; null or empty is refused.</summary>
    public string Method
    {
        get => method;
        set
        {
            if (string.IsNullOrEmpty(value)) throw new ArgumentException();
            method = value.ToUpperInvariant();
        }
    }

    public string ContentType => "application/json";

    public int AuthLegged => Api.AuthLegged;

    /// <summary>The social API's scheme, host and endpoint path.</summary>
    public virtual UriBuilder? GetBaseUri()
    {
        var api = SdkPlugin.socialApiPath;
        return new UriBuilder(api.scheme + "://" + api.host) { Path = api.endpoint };
    }

    /// <summary>Appends the request's path segments to <paramref name="uri"/>.</summary>
    protected abstract void BuildEndpoint(UriBuilder uri);

    /// <summary>The body of POST and PUT: <see cref="Parameters"/> as a JSON object, or null when there are none.</summary>
    public virtual string? GetJson() => Parameters.Count == 0 ? null : JsonMapper.Write(Parameters);

    protected abstract T GetZeqResponse(RawResult response);

    /// <summary>The value under <paramref name="key"/>; <paramref name="def"/> when absent or null. A value of
    /// another type raises an invalid-cast error.</summary>
    public TV GetParameter<TV>(string key, TV def) =>
        Parameters.TryGetValue(key, out var value) && value != null ? (TV)value : def;

    /// <summary>Sends the request and blocks the calling thread until the response is ready.</summary>
    public virtual T Execute() => Send().Select(GetZeqResponse).Wait();

    public void ExecuteAsync(Action<T> success) => ExecuteAsync(success, null, null);

    public void ExecuteAsync(Action<T> success, Action<Exception>? error) => ExecuteAsync(success, error, null);

    /// <summary>Sends the request and returns at once. On the main thread <paramref name="success"/> gets the
    /// response; any failure (its own included) goes to <paramref name="error"/>; <paramref name="complete"/>
    /// runs last either way.</summary>
    public virtual void ExecuteAsync(Action<T> success, Action<Exception>? error, Action? complete)
    {
        ArgumentNullException.ThrowIfNull(success, "success");
        RespondOnMainThread(Send, GetZeqResponse, success, error, complete);
    }

    /// <summary>
    /// Sends through <paramref name="send"/> (its build errors included) and hands the outcome to the main
    /// thread: the response made there goes to <paramref name="success"/>, any failure (its own too) to
    /// <paramref name="error"/>, and <paramref name="complete"/> runs last. An exception from error or
    /// complete is left to the dispatch, which logs it.
    /// </summary>
    private protected static void RespondOnMainThread<TAnswer>(Func<IObservable<TAnswer>> send, Func<TAnswer, T> respond,
        Action<T> success, Action<Exception>? error, Action? complete)
    {
        Observable.Defer(send).Subscribe(
            answer => MainThread.Post(() => Deliver(() => success(respond(answer)), error, complete)),
            e => MainThread.Post(() => Deliver(() => throw e, error, complete)));
    }

    static void Deliver(Action outcome, Action<Exception>? error, Action? complete)
    {
        try { outcome(); }
        catch (Exception e)
        {
            error?.Invoke(e);
        }
        complete?.Invoke();
    }

    /// <summary>Builds, signs and sends; argument errors of the build raise here, before anything is sent.</summary>
    IObservable<RawResult> Send()
    {
        var settings = SdkPlugin.settings;
        var login = SdkPlugin.loginInfo;
        var oauth = new OAuthParams(settings.consumerKey, settings.consumerSecret, login.accessToken);

        var uri = GetBaseUri()!;
        BuildEndpoint(uri);

        List<KeyValuePair<string, string?>>? query = null;
        KeyValuePair<string, string>[]? headers = null;
        byte[]? body = null;
        if (Method is "POST" or "PUT")
        {
            body = Encoding.UTF8.GetBytes(GetJson()!);
            headers = [new("Content-Type", ContentType)];
        }
        else
        {
            query = Parameters.Select(p => new KeyValuePair<string, string?>(p.Key, ToString(p.Value))).ToList();
        }

        KeyValuePair<string, string?>[]? extra = Api.AdditionalParameters.TryGetValue(RequestorIdKey, out var requestor)
            ? [new(RequestorIdKey, requestor)]
            : null;
        var kind = AuthLegged == 3 ? OAuthKind.ThreeLegged : OAuthKind.TwoLegged;

        // Timeout disposes the exchange it cuts, which cancels the HTTP request.
        return CoreApi.RawRequestAsObservable(Method, uri.Uri.AbsoluteUri, query, headers, body, kind, oauth, extra)
            .Timeout(TimeSpan.FromMilliseconds(Timeout))
            .Catch<RawResult, HttpException>(e =>
            {
                if (e.result.statusCode == 405) SdkPlugin.OpenUpgradeDialogForGuest();
                return Observable.Return(e.result);
            });
    }

    /// <summary>
    /// Appends one path segment, escaped so that it stays one segment ("/", "?", "#" and "%" encoded; "@" and
    /// "," kept). Null or empty adds nothing; "." and ".." are refused.
    /// </summary>
    protected static void AppendSegment(UriBuilder uri, string? segment)
    {
        if (string.IsNullOrEmpty(segment)) return;
        var escaped = UriEscape.EscapePathSegment(segment, nameof(segment));
        var path = uri.Path;
        uri.Path = path.EndsWith('/') ? path + escaped : path + "/" + escaped;
    }

    /// <summary>The query text of a value: texts as they are, sequences joined with ",", numbers and
    /// enumeration members in their invariant text form; null stays null.</summary>
    public static string? ToString(object? value) => value switch
    {
        null => null,
        string s => s,
        IEnumerable<string> texts => string.Join(",", texts),
        IEnumerable items => JoinValues(items),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    public static string JoinValues(IEnumerable sequence) => string.Join(",", sequence.Cast<object?>().Select(ToString));
}
