namespace Zeq.Quarn.ObzId;

/// <summary>
/// The login ID's settings, handed to the bridge at start. The keys and secrets come from the game at run
/// time; none is built into the client, and a printed configuration shows them masked.
/// </summary>
public record struct Config(string AppId, string ConsumerKey, string ConsumerSecret, string ClientId, string ClientSecret,
    string OAuthSignaturePublicKey, string RedirectUrl, string ValidationCallbackUrl, string Environment, bool IsSandbox, bool IsEmulator)
{
    public override readonly string ToString() =>
        $"Config {{ AppId = {AppId}, ConsumerKey = {ConsumerKey}, ConsumerSecret = ****, ClientId = {ClientId}, ClientSecret = ****, " +
        $"RedirectUrl = {RedirectUrl}, ValidationCallbackUrl = {ValidationCallbackUrl}, Environment = {Environment}, IsSandbox = {IsSandbox}, IsEmulator = {IsEmulator} }}";
}

/// <summary>The login ID's environments, as the plug-in names them.</summary>
public static class Environment
{
    public const string Production = "prod";
    public const string Staging = "stg";
    public const string Develop = "dev";
}
