using System.Text.Json.Serialization;
using PlatformCommon;

namespace Zeq.Quarn.Net;

/// <summary>The relay's gadget security token and the local time it was obtained; printed masked.</summary>
public readonly record struct SecurityToken(string Token, DateTime DateTime)
{
    /// <summary>How long a security token is reused, in minutes.</summary>
    public const double ValidDurationMinutes = 30.0;

    public override string ToString() => $"SecurityToken {{ Token = ****, DateTime = {DateTime:o} }}";
}

/// <summary>A relayed call's outcome: the gateway's status, and the game server's status, body and headers.</summary>
public class MakeRequestResult
{
    public int statusCode;
    public int rc;
    public string? body;
    public Dictionary<string, string>? headers;
}

/// <summary>The answer of "Config.Get".</summary>
public readonly record struct ConfigGetResult(string code,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<ConfigGetResult.Result>))] ConfigGetResult.Result result)
{
    public readonly record struct Result(string site, Title title, WebView webview, SocialApi social_api, PortalApp portalapp, Mente mente);
    public readonly record struct Title(string profile, string setting, string invite, string inquiry, string support, string point, string rule);
    public readonly record struct WebView(string profile, string setting, string invite, string inquiry, string support, string point);
    public readonly record struct SocialApi(string scheme, string host, string endpoint);
    public readonly record struct PortalApp(string rule);
    public readonly record struct Mente(int flag, string message);
}

/// <summary>The answer of "User.Check" and "User.St"; the tokens print masked.</summary>
public readonly record struct UserCheckResult(string code,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<UserCheckResult.Result>))] UserCheckResult.Result result)
{
    public readonly record struct Result(string user_id, string oauth_token, string oauth_token_secret, string st)
    {
        public override string ToString() => $"Result {{ user_id = {user_id}, oauth_token = ****, oauth_token_secret = ****, st = **** }}";
    }
}

/// <summary>A lighter shape of a "User.St" answer.</summary>
public readonly record struct UserStResult(string code,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<UserStResult.Result>))] UserStResult.Result result)
{
    public readonly record struct Result(string st)
    {
        public override string ToString() => "Result { st = **** }";
    }
}
