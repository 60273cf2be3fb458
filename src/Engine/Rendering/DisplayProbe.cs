using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether the window has a display to open on. On Linux the window's windowing library goes on into the GL
/// set-up after it failed to reach the X server, and crashes there; so before the window is made the display
/// named by DISPLAY is opened and closed again, through the X11 client library the window loads anyway.
/// </summary>
internal static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>False when the X display cannot be opened or the X11 client library is missing (Linux only;
    /// elsewhere the window's own check stands).</summary>
    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // A null name opens the display DISPLAY names.
    [DllImport(X11Library)]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport(X11Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
