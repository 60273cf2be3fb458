using System.Reactive.Linq;
using System.Text;
using System.Text.Json;
using Engine;
using PlatformCommon;

namespace Zeq.Quarn;

/// <summary>
/// The SDK's one HTTP path (signed raw requests) and the platform's core API commands: one signed POST per
/// command with the JSON envelope {"command", "params"}.
/// </summary>
public static partial class CoreApi
{
    /// <summary>Bytes read from a response stream at a time.</summary>
    public const int BUFFER_SIZE = 8192;

    public const string EndpointKey = "zeq.endpoint";
    public const string EndpointSandboxKey = "zeq.endpointSandbox";
    public const string DefaultEndpoint = "https://www.zeq.example/service/freegame/-/app/=/env=develop/";
    public const string DefaultEndpointSandbox = "https://sandbox.zeq.example/sp/api/android";

    /// <summary>The exchange every request goes through (30 s per exchange).</summary>
    internal static HttpExchange Exchange { get; } = new(bufferSize: BUFFER_SIZE);

    /// <summary>The core API outside sandbox mode: the configuration's "zeq.endpoint".</summary>
    public static string Endpoint => ConfiguredUrl(EndpointKey, DefaultEndpoint);

    /// <summary>The sandbox core API and smartphone login: the configuration's "zeq.endpointSandbox".</summary>
    public static string EndpointSandbox => ConfiguredUrl(EndpointSandboxKey, DefaultEndpointSandbox);

    internal static string ConfiguredUrl(string key, string fallback) => CheckedUri(key, fallback).OriginalString;

    /// <summary>A configured scheme, host and optional port with nothing after them, as "scheme://host[:port]".</summary>
    internal static string ConfiguredHost(string key, string fallback)
    {
        var uri = CheckedUri(key, fallback);
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ConfigException(key, $"config key \"{key}\" must be a scheme, a host and an optional port only, not \"{uri.OriginalString}\"");
        return uri.GetLeftPart(UriPartial.Authority);
    }

    static Uri CheckedUri(string key, string fallback)
    {
        var value = Config.Get(key, fallback);
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ConfigException(key, $"config key \"{key}\" must be an absolute http or https URL, not \"{value}\"");
        return uri;
    }

    /// <summary>
    /// Sends one request and yields its status and whole body, or fails: <see cref="HttpException"/> for a
    /// status of 400 or more and for a redirect (never followed), a <see cref="System.Net.WebException"/> with its status when no response came
    /// (refused connection, unknown host, the 30 s time-out), and the signer's argument errors. Deferred:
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
        return Exchange.SendSignedAsObservable(method, url, queryParams, headers, body, (SigningKind)oauthKind, oauthKind.ToString(), oauthParams.ToCredentials(),
                additionalOAuthHeaderParams)
            .Select(reply => reply.IsRefusal
                ? throw new HttpException(reply.ToWebException())
                : new RawResult(reply.StatusCode, reply.Body));
    }

    /// <summary>Reads a stream to its end in chunks of <see cref="BUFFER_SIZE"/> bytes; null for a null stream.</summary>
    public static byte[]? ToBytesFromStream(Stream? stream) => HttpExchange.ReadAll(stream, BUFFER_SIZE);

    public static void DumpRequestHeaderFields(HttpRequestMessage request) => Logger.LogFormat("{0}", HttpDump.RequestHeaderFields(request));

    public static void DumpRequestBody(byte[]? body) => Logger.LogFormat("{0}", HttpDump.RequestBody(body));

    public static void DumpResponseHeaderFields(HttpResponseMessage response) => Logger.LogFormat("{0}", HttpDump.ResponseHeaderFields(response));

    public static void DumpResponseBody(byte[]? body) => Logger.LogFormat("{0}", HttpDump.ResponseBody(body));

    // ---- commands ----

    public static IObservable<ConfigGetResult> GetConfigAsObservable(bool isSandbox, string consumerKey, string consumerSecret) =>
        PostCommandAsObservable<ConfigGetResult>("Config.Get", [], isSandbox, consumerKey, consumerSecret);

    public static IObservable<UserCheckResult> CheckUserAsObservable(string exploitId, bool isSandbox, string consumerKey, string consumerSecret) =>
        PostCommandAsObservable<UserCheckResult>("User.Check", [new("exploit_id", exploitId)], isSandbox, consumerKey, consumerSecret);

    public static IObservable<UserCheckResult> UserStAsObservable(string exploitId, string appId, bool isSandbox, string consumerKey, string consumerSecret) =>
        PostCommandAsObservable<UserCheckResult>("User.St", [new("exploit_id", exploitId), new("app_id", appId)], isSandbox, consumerKey, consumerSecret);

    /// <summary>Posts a command, two-legged, to <see cref="EndpointSandbox"/> or <see cref="Endpoint"/> as
    /// <paramref name="isSandbox"/> says, and reads the answer into <typeparamref name="TResult"/>.</summary>
    public static IObservable<TResult> PostCommandAsObservable<TResult>(string command, IEnumerable<KeyValuePair<string, object?>>? commandParams,
        bool isSandbox, string consumerKey, string consumerSecret)
    {
        var body = Envelope(command, commandParams);
        var url = isSandbox ? EndpointSandbox : Endpoint;
        return RawRequestAsObservable("POST", url, null, [new("Content-Type", "application/json")], body,
                OAuthKind.TwoLegged, new OAuthParams(consumerKey, consumerSecret, default), null)
            .Select(raw => JsonMapper.Read<TResult>(raw.body));
    }

    internal static byte[] Envelope(string command, IEnumerable<KeyValuePair<string, object?>>? commandParams) =>
        PlatformJson.CommandEnvelope(command, commandParams, JsonMapper.Options);

    /// <summary>
    /// Signs in a sandbox test account. Outside sandbox mode it raises at once. The form's "params" field is
    /// the percent-encoded JSON of the login parameters; the form fields are not part of the signature.
    /// </summary>
    public static IObservable<AuthLoginSmartPhoneResult> LoginAsObservable(string userId, string password, bool isAdult, string consumerKey, string consumerSecret)
    {
        if (!SdkPlugin.settings.IsSandbox())
            throw new InvalidOperationException("this method can be called in only sandbox mode");

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("loginId", userId);
            w.WriteString("password", password);
            w.WriteString("jpStatus", "1");
            w.WriteString("isAdult", isAdult ? "1" : "0");
            w.WriteString("remoteAddress", "");
            w.WriteString("loginKind", "zeqportal");
            w.WriteString("httpAcceptLanguage", "ja");
            w.WriteEndObject();
        }
        var form = "message=Auth.LoginSmartPhone&appid=&params=" + Uri.EscapeDataString(Encoding.UTF8.GetString(buffer.ToArray()));
        return RawRequestAsObservable("POST", EndpointSandbox, null, [new("Content-Type", "application/x-www-form-urlencoded")],
                Encoding.UTF8.GetBytes(form), OAuthKind.TwoLegged, new OAuthParams(consumerKey, consumerSecret, default), null)
            .Select(raw => JsonMapper.Read<AuthLoginSmartPhoneResult>(raw.body));
    }
}
