using Engine;
using LuaBinding;

/// <summary>
/// Creation of the client's Lua environment and the two environment operations every Lua-bound component
/// performs: its own environment table, and loading its module.
/// </summary>
internal static class ScriptEnvironment
{
    /// <summary>
    /// The module chunk hands back a function of its own that calls the runtime's require as seen through the
    /// component's environment; the module path then goes to it as a plain string value, so no script or scene
    /// name can add Lua source to the chunk. Since the require runs inside that function, an error while the
    /// module loads has the chunk (named after the script) in its traceback.
    /// </summary>
    private const string RequireChunk = "return function(path) return require(path) end";

    /// <summary>The chunk text a reader of the log or a debugger sees for a module path.</summary>
    internal static string ChunkText(string modulePath) => string.Format("require'{0}'", modulePath);

    internal static LuaEnv Create()
    {
        var env = new LuaEnv(new LuaEnvOptions { ScriptRoot = Path.Combine(Application.streamingAssetsPath, "lua") });
        ScriptExposure.ExposeLoadedAssemblies(env);
        ExampleGenConfig.Prepare(env);
        return env;
    }

    /// <summary>A new table whose lookups fall back to the global table.</summary>
    internal static LuaTable NewScriptTable(LuaEnv env)
    {
        var table = env.NewTable();
        using var meta = env.NewTable();
        meta.Set("__index", env.Global);
        table.SetMetaTable(meta);
        return table;
    }

    /// <summary>Runs the module through the runtime's own require, with <paramref name="scriptEnv"/> as the chunk's environment.</summary>
    internal static void RequireModule(LuaEnv env, string modulePath, string chunkName, LuaTable? scriptEnv)
    {
        var results = env.DoString(RequireChunk, chunkName, scriptEnv);
        if (results.Length == 0 || results[0] is not LuaFunction require)
            throw new InvalidOperationException($"'{ChunkText(modulePath)}': the module chunk gave no function");
        using (require)
        {
            // The module's own value (its table, usually) stays in require's cache; the host keeps nothing.
            foreach (var value in require.Call(modulePath)) (value as IDisposable)?.Dispose();
        }
    }
}
