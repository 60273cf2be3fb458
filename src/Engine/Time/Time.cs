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
    // The two settings widened as Seconds does, kept with them: the widening goes through decimal, too slow
    // for every frame.
    private static double _fixedStepSeconds = Seconds(0.02f), _maximumDeltaSeconds = Seconds(1f / 3f);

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

    /// <summary>
    /// Longest span of real time one frame may count: a longer frame (a window drag, a slow load) gives
    /// <see cref="deltaTime"/> this much, so tweens and timers do not jump; fixed steps cover no more either.
    /// </summary>
    public static float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "maximumDeltaTime must be a finite number > 0");
            _maximumDeltaTime = value;
            _maximumDeltaSeconds = Seconds(value);
        }
    }

    private static float _maximumDeltaTime = 1f / 3f;

    /// <summary>What the first frame counts: one nominal frame, not the start-up (scene and scripts loading) before it.</summary>
    internal const double FirstFrameSeconds = 1.0 / 60;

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
            _fixedStepSeconds = Seconds(value);
        }
    }

    /// <summary><see cref="fixedDeltaTime"/> in seconds, widened as <see cref="Seconds"/> widens it.</summary>
    internal static double FixedStepSeconds => _fixedStepSeconds;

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
        _fixedStepSeconds = Seconds(fixedDelta);
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
    }

    /// <summary>
    /// Samples the clock at the start of a frame. The unscaled figures stay real; game time advances by the
    /// frame's span capped at <see cref="maximumDeltaTime"/> (one nominal frame for the first), times the scale.
    /// </summary>
    internal static void BeginFrame()
    {
        double now = Clock.Now - ClockStart;
        double unscaled = Math.Max(0, now - UnscaledTimeD);
        UnscaledTimeD = now;
        UnscaledDelta = (float)unscaled;
        double counted = frameCount == 0 ? FirstFrameSeconds : Math.Min(unscaled, _maximumDeltaSeconds);
        double scaled = counted * _timeScale;
        Delta = (float)scaled;
        TimeD += scaled;
        frameCount++;
    }
}
