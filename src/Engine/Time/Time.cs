namespace Engine;

/// <summary>
/// Frame time as scripts see it. The engine host samples its clock at the start of every frame;
/// inside a fixed step <see cref="deltaTime"/> and <see cref="time"/> are the fixed step's.
/// </summary>
public static class Time
{
    internal static IClock Clock = new RealClock();
    internal static double ClockStart;
    internal static double TimeD, UnscaledTimeD, FixedTimeD;
    internal static float Delta, UnscaledDelta;
    internal static bool InFixedStep;
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled game time at the start of this frame (the fixed step's time inside a fixed step).</summary>
    public static float time => (float)(InFixedStep ? FixedTimeD : TimeD);
    public static double timeAsDouble => InFixedStep ? FixedTimeD : TimeD;
    public static float deltaTime => InFixedStep ? _fixedDeltaTime : Delta;
    public static float unscaledTime => (float)UnscaledTimeD;
    public static double unscaledTimeAsDouble => UnscaledTimeD;
    public static float unscaledDeltaTime => UnscaledDelta;
    public static float fixedTime => (float)FixedTimeD;
    public static bool inFixedTimeStep => InFixedStep;
    /// <summary>Real seconds since the engine started, read live from the clock.</summary>
    public static float realtimeSinceStartup => (float)(Clock.Now - ClockStart);
    public static double realtimeSinceStartupAsDouble => Clock.Now - ClockStart;
    public static int frameCount { get; internal set; }

    /// <summary>Longest span of game time one frame's fixed steps may cover; the rest is dropped.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "timeScale must be a finite number >= 0");
            _timeScale = value;
        }
    }

    public static float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "fixedDeltaTime must be > 0");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// Seconds given as a float, widened the way they were written: 0.1f becomes 0.1, not 0.100000001,
    /// so a wait of 0.1 s ends on the frame where 0.1 s have passed.
    /// </summary>
    internal static double Seconds(float value) =>
        float.IsFinite(value) && Math.Abs(value) < 7.9e27f ? (double)(decimal)value : value;

    internal static void Reset(IClock clock, float fixedDelta)
    {
        Clock = clock;
        ClockStart = clock.Now;
        TimeD = UnscaledTimeD = FixedTimeD = 0;
        Delta = UnscaledDelta = 0;
        InFixedStep = false;
        _timeScale = 1f;
        _fixedDeltaTime = fixedDelta;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
    }

    /// <summary>Samples the clock at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        double now = Clock.Now - ClockStart;
        double unscaled = Math.Max(0, now - UnscaledTimeD);
        UnscaledTimeD = now;
        UnscaledDelta = (float)unscaled;
        double scaled = unscaled * _timeScale;
        Delta = (float)scaled;
        TimeD += scaled;
        frameCount++;
    }
}
