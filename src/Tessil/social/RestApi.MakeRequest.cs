using System.Globalization;
using System.Net;
using System.Reactive;
using System.Reactive.Linq;
using PlatformCommon;
using static PlatformCommon.Social.RestArguments;

namespace Tessil.Quarn;

public static partial class RestApi
{
    static readonly RelayFormat TessilRelay = new(Container: "tessil", RequestTokenFields: false);

    /// <summary>The clock the security token's age is read on (tests set it; request signing keeps real time).</summary>
    internal static TimeProvider RelayClock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Relays a form post to the game server at <paramref name="callbackUrl"/> through the platform's gateway
    /// on the social API's host, which signs it and names the user. <paramref name="postData"/> pairs reach the
    /// game server joined as name=value with "&amp;" and are not escaped here: escape your own values, or an
    /// "&amp;" or "=" inside one arrives as a separator. A gadget security token that is missing or 30 minutes
    /// old is renewed first with "User.St". <paramref name="queryParams"/> become the gateway request's query
    /// and are signed; the form is not.
    /// </summary>
    public static IObservable<MakeRequestResult> PostMakeRequestAsObservable(string? name, string callbackUrl,
        IEnumerable<KeyValuePair<string, string>>? postData, IEnumerable<KeyValuePair<string, string?>>? queryParams, OAuthKind oauthKind)
    {
        if (string.IsNullOrEmpty(callbackUrl)) throw new ArgumentException("callbackUrl must not be Null or Empty");
        MustBeKind(oauthKind, OAuthKind.TwoLegged);
        var settings = SdkPlugin.settings;
        var userId = SdkPlugin.loginInfo.userId;
        var credentials = new OAuthParams(settings.consumerKey, settings.consumerSecret, default);
        var gateway = SdkPlugin.socialApiInfo.getUriBuilder();
        gateway.Path = GadgetRelay.GatewayPath;
        var url = gateway.Uri.AbsoluteUri;
        var query = queryParams?.ToList();

        var relay = new GadgetRelay(TessilRelay, StoredSecurityToken,
            () => RenewSecurityToken(userId, credentials), renewMissingToken: true, RelayClock);
        return relay.Post(name, callbackUrl, postData, settings.oauthSignaturePublicKey, body =>
                CoreApi.RawRequestAsObservable("POST", url, query, [new("Content-Type", "application/x-www-form-urlencoded")], body,
                    OAuthKind.TwoLegged, credentials, null).Select(raw => (raw.statusCode, raw.body)))
            .Select(answer =>
            {
                var result = JsonMapper.Read<MakeRequestResult>(answer.Json);
                result.statusCode = answer.Status;
                return result;
            });
    }

    // The token is read from the facade's cached login record each time, so a renewal's token is the one sent.
    static RelayToken StoredSecurityToken()
    {
        var token = SdkPlugin.loginInfo.securityToken;
        return new RelayToken(token.token, token.dateTime);
    }

    /// <summary>"User.St" for the user; only an answer "ok" is stored, with the relay clock's time.</summary>
    static IObservable<Unit> RenewSecurityToken(string userId, OAuthParams credentials) =>
        CoreApi.UserStAsObservable(userId, credentials.consumerKey, credentials.consumerSecret)
            .Select(answer =>
            {
                if (answer.code != CoreApi.CODE_OK)
                    throw new WebException("Failed to update security token. error_no:" + answer.error_no.ToString(CultureInfo.InvariantCulture));
                SdkPlugin.UpdateSecurityToken(new SecurityToken(answer.result.st, RelayClock.GetLocalNow().DateTime));
                return Unit.Default;
            });
}
