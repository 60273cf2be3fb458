using System.Net;
using System.Reactive;
using System.Reactive.Linq;
using PlatformCommon;
using static PlatformCommon.Social.RestArguments;

namespace Zeq.Quarn;

public static partial class RestApi
{
    public const string GatewayUrlKey = "zeq.gatewayUrl";
    public const string GatewayUrlSandboxKey = "zeq.gatewayUrlSandbox";
    public const string DefaultGatewayUrl = "https://osapi.zeq.example";
    public const string DefaultGatewayUrlSandbox = "https://sbx-osapi.zeq.example";

    internal static readonly RelayFormat ZeqRelay = new(Container: "zeq", RequestTokenFields: true);

    /// <summary>The clock the security token's age is read on (tests set it; request signing keeps real time).</summary>
    internal static TimeProvider RelayClock { get; set; } = TimeProvider.System;

    /// <summary>The gateway's host outside sandbox mode: the configuration's "zeq.gatewayUrl".</summary>
    public static string GatewayUrl => CoreApi.ConfiguredHost(GatewayUrlKey, DefaultGatewayUrl);

    /// <summary>The gateway's host in sandbox mode: the configuration's "zeq.gatewayUrlSandbox".</summary>
    public static string GatewayUrlSandbox => CoreApi.ConfiguredHost(GatewayUrlSandboxKey, DefaultGatewayUrlSandbox);

    /// <summary>
    /// Relays a form post to the game server at <paramref name="callbackUrl"/> through the platform's gateway,
    /// which signs it and names the user. <paramref name="postData"/> pairs reach the game server joined as
    /// name=value with "&amp;" and are not escaped here: escape your own values, or an "&amp;" or "=" inside
    /// one arrives as a separator. A gadget security token older than 30 minutes is renewed first with
    /// "User.St". <paramref name="queryParams"/> become the gateway request's query and are signed; the form
    /// is not.
    /// </summary>
    public static IObservable<MakeRequestResult> PostMakeRequestAsObservable(string? name, string callbackUrl,
        IEnumerable<KeyValuePair<string, string>>? postData, IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        if (string.IsNullOrEmpty(callbackUrl)) throw new ArgumentException("callbackUrl must not be Null or Empty");
        MustBeKind(oauthKind, OAuthKind.TwoLegged);
        var settings = SdkPlugin.settings;
        var login = SdkPlugin.loginInfo;
        var credentials = new OAuthParams(settings.consumerKey, settings.consumerSecret, default);
        bool sandbox = settings.IsSandbox();
        var gateway = (sandbox ? GatewayUrlSandbox : GatewayUrl) + GadgetRelay.GatewayPath;
        var query = queryParams?.ToList();

        var relay = new GadgetRelay(ZeqRelay, StoredSecurityToken,
            () => RenewSecurityToken(login.exploitId, settings.appId, sandbox, credentials), renewMissingToken: false, RelayClock);
        return relay.Post(name, callbackUrl, postData, settings.oauthSignaturePublicKey, body =>
                CoreApi.RawRequestAsObservable("POST", gateway, query, [new("Content-Type", "application/x-www-form-urlencoded")], body,
                    OAuthKind.TwoLegged, credentials, null).Select(raw => (raw.statusCode, raw.body)))
            .Select(answer =>
            {
                var result = JsonMapper.Read<MakeRequestResult>(answer.Json);
                result.statusCode = answer.Status;
                return result;
            });
    }

    static RelayToken StoredSecurityToken()
    {
        var token = SdkPlugin.loginInfo.securityToken;
        return new RelayToken(token.token, token.dateTime);
    }

    /// <summary>
    /// "User.St", storing the answer's token with the relay clock's time whatever the answer's code. An answer
    /// without a token (an error answer may lack it) stores nothing and fails with a web error naming its
    /// code, so the relay is not sent without "st" and the next call renews again.
    /// </summary>
    static IObservable<Unit> RenewSecurityToken(string exploitId, string appId, bool sandbox, OAuthParams credentials) =>
        CoreApi.UserStAsObservable(exploitId, appId, sandbox, credentials.consumerKey, credentials.consumerSecret)
            .Select(answer =>
            {
                if (string.IsNullOrEmpty(answer.result.st))
                    throw new WebException($"User.St returned no security token, code: {answer.code}");
                SdkPlugin.UpdateSecurityToken(new SecurityToken(answer.result.st, RelayClock.GetLocalNow().DateTime));
                return Unit.Default;
            });
}
