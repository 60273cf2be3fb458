using System.Text.Json.Serialization;
using Engine;

namespace Zeq.Quarn;

/// <summary>
/// The SDK settings the plug-in supplies. The consumer key and secret sign every request; they arrive at
/// run time and are never built into the client, nor logged.
/// </summary>
public class SdkSettings
{
    [JsonInclude] public string appId { get; private set; } = null!;
    [JsonInclude] public string gameName { get; private set; } = null!;
    [JsonInclude] public string developmentMode { get; private set; } = null!;
    [JsonInclude] public string consumerKey { get; private set; } = null!;
    [JsonInclude] public string consumerSecret { get; private set; } = null!;
    [JsonInclude] public string environment { get; private set; } = null!;
    [JsonInclude] public string oauthSignaturePublicKey { get; private set; } = null!;

    public SdkSettings() { }

    public SdkSettings(string appId, string gameName, string developmentMode, string consumerKey, string consumerSecret, string environment)
    {
        this.appId = appId;
        this.gameName = gameName;
        this.developmentMode = developmentMode;
        this.consumerKey = consumerKey;
        this.consumerSecret = consumerSecret;
        this.environment = environment;
    }

    public SdkSettings(string appId, string gameName, string developmentMode, string consumerKey, string consumerSecret,
        string environment, string makeRequestOauthSignaturePublicKey)
        : this(appId, gameName, developmentMode, consumerKey, consumerSecret, environment) =>
        oauthSignaturePublicKey = makeRequestOauthSignaturePublicKey;

    // Each rule compares the lower-cased text; a null text fails with a null-reference error.
    public bool IsSandbox() => developmentMode.ToLowerInvariant().Contains("sandbox");
    internal bool IsProduct() => environment.ToLowerInvariant() == "prod";
    internal bool IsStaging() => environment.ToLowerInvariant() == "stg";
    internal bool IsDevelop() => environment.ToLowerInvariant() == "dev";

    // The secret never reaches a log through a record dump.
    public override string ToString() =>
        $"SdkSettings {{ appId = {appId}, gameName = {gameName}, developmentMode = {developmentMode}, environment = {environment} }}";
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

/// <summary>The signed-in user's login data.</summary>
public readonly record struct LoginInfo(string userId, string exploitId, AccessToken accessToken, SecurityToken securityToken);

/// <summary>Where the social REST API lives.</summary>
public readonly record struct SocialApiInfo(bool adult, string scheme, string host, string endpoint);

public readonly record struct CommunityInfo(bool available, string title);

/// <summary>The platform pages the plug-in opens; the number is what the plug-in receives.</summary>
public enum WebViewPageKind
{
    Profile = 1,
    Support = 2,
    Inquiry = 3,
    Settings = 4,
    Invite = 5,
    Payment = 6,
    Point = 7,
}

public class InitializationException : Exception
{
    public InitializationException() { }
    public InitializationException(string message) : base(message) { }
    public InitializationException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>The platform's advertising wrapper.</summary>
public class DMP
{
    public const string WrapperClassName = "com.zeq.asdk.api.dmp.NoltSdkWrapper";

    /// <summary>Reports an amount spent; fire-and-forget on the caller's thread.</summary>
    public static void Spend(double amount)
    {
        using var wrapper = new AndroidJavaClass(WrapperClassName);
        wrapper.CallStatic("spend", amount);
    }
}
