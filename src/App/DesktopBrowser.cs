using System.Diagnostics;
using Engine;
using Debug = Engine.Debug;

namespace App;

/// <summary>Opens a link in the desktop's default browser.</summary>
internal static class DesktopBrowser
{
    /// <summary>
    /// Starts the desktop's opener with the address as its one argument (no shell in between); only web
    /// addresses (<see cref="Application.IsWebAddress"/>) are passed on.
    /// </summary>
    internal static void Open(string url)
    {
        if (!Application.IsWebAddress(url, out var uri))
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
