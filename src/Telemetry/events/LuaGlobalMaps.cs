using LuaBinding;

namespace SaldriGames.Data;

/// <summary>
/// Reads the script global tables that carry the free-form maps. Lua integers arrive as 64-bit
/// integers and Lua floats as single-precision numbers, the kinds the map check accepts; other
/// values keep their kind (and are refused by the check).
/// </summary>
internal static class LuaGlobalMaps
{
    public static IDictionary<string, object?>? Read(string globalPath)
    {
        var env = TelemetryScriptSource.Environment();
        if (env == null) return null;
        // A global that is not a table is no map, like a missing one (the check then refuses it).
        object? global = env.Global.GetInPath<object>(globalPath);
        if (global is not LuaTable table)
        {
            (global as IDisposable)?.Dispose();
            return null;
        }
        using var _ = table;
        var map = new Dictionary<string, object?>();
        foreach (var (key, value) in table.Pairs())
        {
            map[Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = value switch
            {
                double d => (float)d,
                IDisposable held => Release(held),
                _ => value,
            };
        }
        return map;
    }

    // Nested tables and functions are refused by the check; their references are let go at once.
    private static object Release(IDisposable held)
    {
        var value = new ScriptValue(held.GetType().Name);
        held.Dispose();
        return value;
    }

    /// <summary>Stands for a table or function value of the script; never one of the accepted kinds.</summary>
    internal sealed record ScriptValue(string Kind);
}
