using System.Text.Json.Serialization;
using PlatformCommon;

namespace Zeq.Quarn;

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

/// <summary>The answer of "User.Check" and "User.St".</summary>
public readonly record struct UserCheckResult(string code,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<UserCheckResult.Result>))] UserCheckResult.Result result)
{
    public readonly record struct Result(string user_id, string oauth_token, string oauth_token_secret, string st)
    {
        public override string ToString() => $"Result {{ user_id = {user_id}, oauth_token = ****, oauth_token_secret = ****, st = **** }}";
    }
}

/// <summary>A lighter shape of a "User.St" answer.</summary>
public class UserStResult
{
    public string code = null!;
    [JsonConverter(typeof(EmptyAsDefaultConverter<Result>))] public Result result;

    public struct Result
    {
        public string st;
    }
}

/// <summary>The answer of the sandbox smartphone login.</summary>
public readonly record struct AuthLoginSmartPhoneResult(int error,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<AuthLoginSmartPhoneResult.Data>))] AuthLoginSmartPhoneResult.Data data)
{
    public readonly record struct Data(string memberId, string uniqueId, string secureId, string autoLoginToken, string sendMailFlg,
        string loginDevice, string appToken, string url, string grade)
    {
        public override string ToString() => $"Data {{ memberId = {memberId}, uniqueId = {uniqueId}, grade = {grade} }}";
    }
}
