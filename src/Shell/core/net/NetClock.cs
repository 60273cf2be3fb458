/// <summary>
/// The socket layer's time: milliseconds on the monotonic clock of a <see cref="TimeProvider"/> (the system's
/// unless a test gives its own), so time-outs and delays neither follow a change of the time of day nor depend,
/// in tests, on how fast the machine runs.
/// </summary>
internal static class NetClock
{
    /// <summary>Monotonic milliseconds; only differences between two readings mean anything.</summary>
    internal static long Milliseconds(this TimeProvider clock)
    {
        long ticks = clock.GetTimestamp(), perSecond = clock.TimestampFrequency;
        return ticks / perSecond * 1000 + ticks % perSecond * 1000 / perSecond;   // no overflow after a long uptime
    }
}
