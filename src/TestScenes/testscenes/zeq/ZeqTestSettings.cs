using Engine;

namespace Zeq.Quarn.Sample;

/// <summary>The Zeq test screens' configuration and the placeholder addresses of their sample records.</summary>
public static class ZeqTestSettings
{
    /// <summary>The game server address the relay tests send to, through the platform's gateway.</summary>
    public const string RelayCallbackUrlKey = "testscenes.zeq.relayCallbackUrl";
    public const string DefaultRelayCallbackUrl = "https://games.zeq.example/";

    public const string SiteUrl = "https://games.zeq.example/app/";
    public const string TouchSiteUrl = "https://touch.zeq.example/app/";
    public const string MobileSiteUrl = "https://mobile.zeq.example/app/";
    public const string ShopHost = "https://shop.zeq.example";
    public const string ImageHost = "https://img.zeq.example";

    public static void RegisterConfigKeys() => Config.RegisterKnownKey(RelayCallbackUrlKey);

    public static string RelayCallbackUrl => Config.Get(RelayCallbackUrlKey, DefaultRelayCallbackUrl);
}
