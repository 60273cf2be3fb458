using System.Diagnostics;
using Engine;
using Debug = Engine.Debug;

namespace App;

/// <summary>Opens a link in the desktop's default browser.</summary>
internal static class DesktopBrowser
{
    /// <summary>
    /// Starts the desktop's opener with the address as its one argument (no shell in between); only absolute
    /// http and https addresses are passed on.
    /// </summary>
    internal static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("DesktopBrowser: only http and https addresses are opened");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"DesktopBrowser: cannot start {opener}: {e.Message}");
        }
    }
}
