/// <summary>
/// Where the channel facade starts telemetry. The telemetry library sits above this assembly, so the
/// application installs its start routine here; while none is installed, nothing starts.
/// </summary>
public static class ChannelTelemetry
{
    /// <summary>Starts telemetry with the application key, the secret and the channel name.</summary>
    public static Action<string, string, string>? Start;
}
