using Engine;

namespace Tessil.Quarn;

/// <summary>Opens a promotion's link from the server in the system's browser.</summary>
internal static class PromotionLink
{
    /// <summary>
    /// Only absolute http and https addresses are opened: a server's "file:", "javascript:" or custom-scheme
    /// link would otherwise reach whatever handles that scheme. Anything else is logged without its query.
    /// </summary>
    public static void Open(string? link)
    {
        if (Application.IsWebAddress(link, out var uri))
        {
            Application.OpenURL(uri.AbsoluteUri);
            return;
        }
        Debug.LogWarning($"Promotion menu: not an absolute http or https address, not opened: {Application.LinkForLog(link)}");
    }
}
