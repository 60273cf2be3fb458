using System.Text.Json.Serialization;
using PlatformCommon;

namespace Tessil.Quarn;

// The core API's answers, filled by member name. A "result" the service sends as null or [] with an
// error code reads as empty, so the code still reaches the caller.

/// <summary>The answer of "Config.Get".</summary>
public readonly record struct ConfigGetResult(string code,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<ConfigGetResult.Result>))] ConfigGetResult.Result result)
{
    public readonly record struct Result(int is_adult, Result.Maintenance maintenance, Result.Version version)
    {
        public readonly record struct Maintenance(int is_maintenance, string message);
        public readonly record struct Version(int code, string description, int is_force_update, string update_url);
    }
}

/// <summary>The answer of the sandbox logins.</summary>
public readonly record struct LoginResult(string code, int error_no, string error_message,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<LoginResult.Result>))] LoginResult.Result result)
{
    public readonly record struct Result(string session_id, string autologin_token, string oauth_token, string oauth_token_secret,
        string user_id, string mobileapi_access_token, string mobileapi_refresh_token)
    {
        public override string ToString() => $"Result {{ user_id = {user_id}, tokens = **** }}";
    }
}

/// <summary>The answer of "User.St".</summary>
public readonly record struct UserStResult(string code, int error_no,
    [property: JsonConverter(typeof(EmptyAsDefaultConverter<UserStResult.Result>))] UserStResult.Result result)
{
    public readonly record struct Result(string st)
    {
        public override string ToString() => "Result { st = **** }";
    }
}

/// <summary>The answer of "PromotionMenu".</summary>
public readonly record struct PromotionMenuResult(string code, int error_no, PromotionMenuResult.PromotionItem[]? promotionItems)
{
    public readonly record struct PromotionItem(string componentType, string image, string link, string mainText, string buttonText);
}

/// <summary>The answer of the mobile-API token refresh.</summary>
public readonly record struct RefreshTokensResult(string code, int error_no, string mobileapi_access_token, string mobileapi_refresh_token)
{
    public override string ToString() => $"RefreshTokensResult {{ code = {code}, error_no = {error_no}, tokens = **** }}";
}

/// <summary>The answer of "PromotionMenuEventTrackingSend".</summary>
public readonly record struct EventTrackingSendResult(string code);
