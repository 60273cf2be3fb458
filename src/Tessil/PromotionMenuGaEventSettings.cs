namespace Tessil.Quarn;

/// <summary>The tracking constants of the promotion menu and the page openers.</summary>
public static class PromotionMenuGaEventSettings
{
    public static readonly string EVENT_CATEGORY_PROMOTION_MENU = "sdk_menu_tessil";
    public static readonly string EVENT_ACTION_OPEN_MENU = "open";
    public static readonly string EVENT_ACTION_CLOSE_MENU = "close";
    public static readonly string EVENT_ACTION_TAP_LOGO = "tap_logo";
    public static readonly string EVENT_ACTION_TAP_GO_TO_CREDITS_STORE = "tap_go_to_credits_store";
    public static readonly string EVENT_ACTION_TAP_FAQ = "tap_faq";
    public static readonly string EVENT_ACTION_TAP_GAME_SUPPORT = "tap_game_support";
    public static readonly string EVENT_ACTION_TAP_WEBSITE_SUPPORT = "tap_website_support";
    public static readonly string EVENT_ACTION_TAP_TERMS_AND_CONDITIONS = "tap_terms_and_conditions";
    public static readonly string EVENT_ACTION_TAP_ABOUT_TESSIL = "tap_about_tessil";

    static string? _label;

    /// <summary>
    /// "quarn" followed by the settings' SDK version, fixed at its first successful read. A read before the
    /// bridge is set up raises the bridge's error and leaves the label to the next read.
    /// </summary>
    public static string EVENT_LABEL_PROMOTION_MENU
    {
        get
        {
            var label = Volatile.Read(ref _label);
            if (label != null) return label;
            var read = "quarn" + SdkPlugin.settings.quarnSdkVersion;
            return Interlocked.CompareExchange(ref _label, read, null) ?? read;
        }
    }

    internal static void ResetForTests() => Volatile.Write(ref _label, null);
}
