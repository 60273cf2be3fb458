namespace SaldriGames.Data;

/// <summary>The telemetry types scripts call; the executable hands them to the script binding.</summary>
public static class TelemetryScriptTypes
{
    public static readonly Type[] LuaCallCSharp = [typeof(SaldriData)];
}
