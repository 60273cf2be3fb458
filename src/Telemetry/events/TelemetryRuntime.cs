using Engine;

namespace SaldriGames.Data;

/// <summary>Ties telemetry's process state to the engine's: when the engine throws its world away, so does telemetry.</summary>
internal static class TelemetryRuntime
{
    private static int s_Hooked;

    public static void EnsureHooked()
    {
        if (Interlocked.Exchange(ref s_Hooked, 1) == 1) return;
        EngineHost.RegisterResetHook(SaldriData.ResetProcessState);
    }
}
