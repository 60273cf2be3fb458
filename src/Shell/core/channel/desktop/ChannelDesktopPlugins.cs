using UlqInland.Desktop;

/// <summary>The channel's desktop plug-ins: the inland publisher's activity methods and the union SDK's class.</summary>
public static class ChannelDesktopPlugins
{
    /// <summary>Installs both; the application calls this once at start-up, after the configuration is loaded.</summary>
    public static void Install()
    {
        InlandPublisherDesktop.Install();
        QuvQuarnHelperDesktop.Install();
    }
}
