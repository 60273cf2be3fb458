using Engine;
using UlqInland.Desktop;

/// <summary>The channel's desktop plug-ins: the inland publisher's activity methods and the union SDK's class.</summary>
public static class ChannelDesktopPlugins
{
    /// <summary>Registers the keys the channel reads; the application calls this before the configuration files are read.</summary>
    public static void RegisterConfigKeys()
    {
        foreach (var key in new[]
                 {
                     GlobalConstant.WebUrlBaseKey, GlobalConstant.GameUrlKey, InlandPublisherDesktop.ConfigKey, QuvQuarnHelperDesktop.ConfigKey,
                     SdkManager.AppKeyKey, SdkManager.AppSecretKey, SdkManager.ChannelKey,
                 })
            Config.RegisterKnownKey(key);
    }

    /// <summary>Installs both; the application calls this once at start-up, after the configuration is loaded.</summary>
    public static void Install()
    {
        InlandPublisherDesktop.Install();
        QuvQuarnHelperDesktop.Install();
    }
}
