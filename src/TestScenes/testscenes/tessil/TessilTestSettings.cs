using Engine;

/// <summary>The Tessil test screen's configuration.</summary>
public static class TessilTestSettings
{
    /// <summary>The game server's callback endpoint the relay test sends to, through the platform's gateway.</summary>
    public const string RelayCallbackUrlKey = "testscenes.tessil.relayCallbackUrl";

    public static void RegisterConfigKeys() => Config.RegisterKnownKey(RelayCallbackUrlKey);

    /// <summary>Empty unless configured: the relay's argument check then refuses the call.</summary>
    public static string RelayCallbackUrl => Config.Get(RelayCallbackUrlKey, "");
}
