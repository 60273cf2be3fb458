using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A connection to the display the window is to open on. On Linux the window's windowing library goes on into
/// the GL set-up after it failed to reach the X server, and crashes there; so before the window is made the
/// display named by DISPLAY is opened through the X11 client library the window loads anyway. The connection
/// is held until the window has its own: an X server resets when its last client leaves, and a window that
/// connects during the reset fails.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private const string X11Library = "libX11.so.6";

    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>The connection, or null when the X display cannot be opened or the X11 client library is missing
    /// (Linux only; elsewhere the window's own check stands and this holds nothing).</summary>
    public static DisplayProbe? Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new DisplayProbe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // A null name opens the display DISPLAY names.
    [DllImport(X11Library)]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport(X11Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
