using PlatformCommon;

namespace Tessil.Quarn;

/// <summary>How a request is signed.</summary>
public enum OAuthKind
{
    /// <summary>Unsigned.</summary>
    None = 0,
    /// <summary>Signed with the consumer key and secret only.</summary>
    TwoLegged = 1,
    /// <summary>Also signed with the user's access token and token secret.</summary>
    ThreeLegged = 2,
}

/// <summary>The credentials of a signed request: the settings' consumer key and secret and the login's access token.</summary>
public readonly record struct OAuthParams(string consumerKey, string consumerSecret, AccessToken accessToken)
{
    public override string ToString() => $"OAuthParams {{ consumerKey = {consumerKey}, consumerSecret = ****, accessToken = {accessToken} }}";

    internal OAuthCredentials ToCredentials() => new(consumerKey, consumerSecret, accessToken.token, accessToken.tokenSecret);
}

/// <summary>The OAuth 1.0 HMAC-SHA1 Authorization header of one request.</summary>
public static class OAuthUtils
{
    /// <summary>The signer in use; tests install one with a fixed nonce and clock.</summary>
    internal static OAuthSigner Signer
    {
        get => CoreApi.Exchange.Signer;
        set => CoreApi.Exchange.Signer = value;
    }

    /// <summary>
    /// The complete header line "Authorization: OAuth ..." for the request. <paramref name="url"/> is the request
    /// URL without query and fragment; <paramref name="queryParams"/> are the query parameters before escaping.
    /// </summary>
    public static string CreateAuthorizationHeader(OAuthKind oauthKind, OAuthParams oauthParams, string method, string url,
        IEnumerable<KeyValuePair<string, string?>>? queryParams, IEnumerable<KeyValuePair<string, string?>>? additionalOAuthHeaderParams) =>
        Signer.CreateAuthorizationHeader((SigningKind)oauthKind, oauthParams.ToCredentials(), method, url,
            queryParams, additionalOAuthHeaderParams, oauthKind.ToString());
}
