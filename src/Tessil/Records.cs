using System.Text.Json.Serialization;

namespace Tessil.Quarn;

/// <summary>
/// The SDK settings the plug-in supplies at set-up. The consumer key and secret sign every request; they
/// arrive at run time and are never built into the client, nor logged.
/// </summary>
public class SdkSettings
{
    [JsonInclude] public string appId { get; private set; } = null!;
    [JsonInclude] public string gameName { get; private set; } = null!;
    [JsonInclude] public string environment { get; private set; } = null!;
    [JsonInclude] public bool isDevelopmentMode { get; private set; }
    [JsonInclude] public int versionCode { get; private set; }
    [JsonInclude] public bool canUpdate { get; private set; }
    [JsonInclude] public string consumerKey { get; private set; } = null!;
    [JsonInclude] public string consumerSecret { get; private set; } = null!;
    [JsonInclude] public bool isQuarnEditor { get; private set; }
    [JsonInclude] public string? oauthSignaturePublicKey { get; private set; }
    [JsonInclude] public bool isAdult { get; private set; }
    [JsonInclude] public string quarnSdkVersion { get; private set; } = null!;

    public SdkSettings() { }

    public SdkSettings(string appId, string gameName, string environment, bool isDevelopmentMode, int versionCode, bool canUpdate,
        string consumerKey, string consumerSecret, bool isAdult, string quarnSdkVersion)
    {
        this.appId = appId;
        this.gameName = gameName;
        this.environment = environment?.ToLowerInvariant()!;
        this.isDevelopmentMode = isDevelopmentMode;
        this.versionCode = versionCode;
        this.canUpdate = canUpdate;
        this.consumerKey = consumerKey;
        this.consumerSecret = consumerSecret;
        this.isAdult = isAdult;
        this.quarnSdkVersion = quarnSdkVersion;
    }

    public SdkSettings(string appId, string gameName, string environment, bool isDevelopmentMode, int versionCode, bool canUpdate,
        string consumerKey, string consumerSecret, string? makeRequestOauthSignaturePublicKey, bool isAdult, string quarnSdkVersion)
        : this(appId, gameName, environment, isDevelopmentMode, versionCode, canUpdate, consumerKey, consumerSecret, isAdult, quarnSdkVersion) =>
        oauthSignaturePublicKey = makeRequestOauthSignaturePublicKey;

    /// <summary>Whether the environment names a sandbox ("sandbox" or "sbox", any letter case). A record
    /// without an environment is not one.</summary>
    public bool IsSandbox()
    {
        var name = environment?.ToLowerInvariant();
        return name != null && (name.Contains("sandbox") || name.Contains("sbox"));
    }

    // The secret never reaches a log through a record dump.
    public override string ToString() =>
        $"SdkSettings {{ appId = {appId}, gameName = {gameName}, environment = {environment}, versionCode = {versionCode}, quarnSdkVersion = {quarnSdkVersion} }}";
}

/// <summary>The user's OAuth access token for three-legged signing.</summary>
public readonly record struct AccessToken(string token, string tokenSecret)
{
    public override string ToString() => "AccessToken { token = ****, tokenSecret = **** }";
}

/// <summary>The gadget security token and when it was obtained.</summary>
public readonly record struct SecurityToken(string token, DateTime dateTime)
{
    /// <summary>How long a security token is reused, in minutes.</summary>
    public const double ValidDurationMinutes = 30.0;

    public override string ToString() => $"SecurityToken {{ token = ****, dateTime = {dateTime:o} }}";
}

/// <summary>
/// The signed-in user's login data. One shared, mutable record: the promotion menu's token refresh writes
/// the two mobile-API tokens into the cached record in place (through the facade's lock).
/// </summary>
public class LoginInfo
{
    public string userId { get; set; } = null!;
    public AccessToken accessToken { get; set; }
    public SecurityToken securityToken { get; set; }
    public string mobileapiAccessToken { get; set; } = null!;
    public string mobileapiRefreshToken { get; set; } = null!;

    public LoginInfo() { }

    public LoginInfo(string userId, AccessToken accessToken)
    {
        this.userId = userId;
        this.accessToken = accessToken;
    }

    public LoginInfo(string userId, AccessToken accessToken, SecurityToken securityToken) : this(userId, accessToken) =>
        this.securityToken = securityToken;

    public LoginInfo(string userId, AccessToken accessToken, SecurityToken securityToken, string mobileapiAccessToken, string mobileapiRefreshToken)
        : this(userId, accessToken, securityToken)
    {
        this.mobileapiAccessToken = mobileapiAccessToken;
        this.mobileapiRefreshToken = mobileapiRefreshToken;
    }

    public LoginInfo(string userId, AccessToken accessToken, string mobileapiAccessToken, string mobileapiRefreshToken)
        : this(userId, accessToken)
    {
        this.mobileapiAccessToken = mobileapiAccessToken;
        this.mobileapiRefreshToken = mobileapiRefreshToken;
    }

    public void setMobileapiAccessToken(string value) => mobileapiAccessToken = value;
    public void setMobileapiRefreshToken(string value) => mobileapiRefreshToken = value;

    public override string ToString() => $"LoginInfo {{ userId = {userId}, accessToken = {accessToken}, securityToken = {securityToken}, mobileapi tokens = **** }}";
}

/// <summary>Where one of the platform's services lives: scheme, host (which may carry a port) and endpoint path.</summary>
public class ApiInfo
{
    public string scheme { get; set; } = null!;
    public string host { get; set; } = null!;
    public string endpoint { get; set; } = null!;

    public ApiInfo() { }

    public ApiInfo(string scheme, string host, string endpoint)
    {
        this.scheme = scheme;
        this.host = host;
        this.endpoint = endpoint;
    }

    /// <summary>A builder with the scheme, the host, the port when the host names one, and the endpoint as path.</summary>
    public UriBuilder getUriBuilder()
    {
        var authority = new Uri(scheme + "://" + host, UriKind.Absolute);
        return new UriBuilder(authority.Scheme, authority.Host, authority.IsDefaultPort ? -1 : authority.Port, endpoint ?? "");
    }

    /// <summary>Scheme, host and path as text; the path always begins with "/".</summary>
    public string getUri() => getUriBuilder().Uri.AbsoluteUri;
}

public class InitializationException : Exception
{
    public InitializationException() { }
    public InitializationException(string message) : base(message) { }
    public InitializationException(string message, Exception innerException) : base(message, innerException) { }
}
