using LuaBinding;

namespace SaldriGames.Data;

/// <summary>
/// Where telemetry reads the scripts' global maps from. The application hands in the client's Lua
/// environment; without one no map is read.
/// </summary>
[LuaHidden]
public static class TelemetryScriptSource
{
    public static Func<LuaEnv?> Environment { get; set; } = static () => null;
}
