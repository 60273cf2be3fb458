namespace Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>Values for <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The screen. Width and height follow the window; orientation, auto-rotation and sleep settings are what
/// a phone would obey — a desktop only records them so that scripts can set and read them back.
/// </summary>
public static class Screen
{
    private static volatile int _width = 1280;
    private static volatile int _height = 720;

    static Screen() => EngineHost.RegisterResetHook(Reset);

    public static int width => _width;
    public static int height => _height;

    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static bool autorotateToPortrait { get; set; }
    public static bool autorotateToPortraitUpsideDown { get; set; }
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;

    /// <summary>Seconds until the screen dims, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Called by the back ends when the window opens or changes size.</summary>
    internal static void SetSize(int w, int h)
    {
        if (w > 0) _width = w;
        if (h > 0) _height = h;
    }

    /// <summary>Back to the start-up values (tests).</summary>
    public static void Reset()
    {
        _width = 1280;
        _height = 720;
        orientation = ScreenOrientation.LandscapeLeft;
        autorotateToPortrait = autorotateToPortraitUpsideDown = false;
        autorotateToLandscapeLeft = autorotateToLandscapeRight = true;
        sleepTimeout = SleepTimeout.SystemSetting;
    }
}
