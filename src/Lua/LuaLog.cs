namespace LuaBinding;

/// <summary>The one place where the binding layer writes to the engine's debug log.</summary>
internal static class LuaLog
{
    public static void Info(string message) => Engine.Debug.Log(message);
    public static void Error(string message) => Engine.Debug.LogError(message);
}
