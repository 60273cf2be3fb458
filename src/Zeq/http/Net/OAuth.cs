using PlatformCommon;

namespace Zeq.Quarn.Net;

/// <summary>How a login-ID request is signed.</summary>
public enum OAuthKind
{
    None = 0,
    TwoLegged = 1,
    ThreeLegged = 2,
}

/// <summary>The user's OAuth access token; printed masked.</summary>
public readonly record struct AccessToken(string? token, string? tokenSecret)
{
    public override string ToString() => "AccessToken { token = ****, tokenSecret = **** }";
}

/// <summary>The credentials of a signed login-ID request; printed with the secrets masked.</summary>
public readonly record struct OAuthParams(string? consumerKey, string? consumerSecret, AccessToken accessToken)
{
    public override string ToString() => $"OAuthParams {{ consumerKey = {consumerKey}, consumerSecret = ****, accessToken = {accessToken} }}";

    internal OAuthCredentials ToCredentials() => new(consumerKey, consumerSecret, accessToken.token, accessToken.tokenSecret);
}

/// <summary>The OAuth 1.0 HMAC-SHA1 Authorization header, by the SDK's one signer.</summary>
public static class OAuthUtils
{
    public static string CreateAuthorizationHeader(OAuthKind oauthKind, OAuthParams oauthParams, string method, string url,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, IEnumerable<KeyValuePair<string, string?>>? additionalOAuthHeaderParams) =>
        Quarn.OAuthUtils.Signer.CreateAuthorizationHeader((SigningKind)oauthKind, oauthParams.ToCredentials(), method, url,
            queryParams, additionalOAuthHeaderParams, oauthKind.ToString());
}
