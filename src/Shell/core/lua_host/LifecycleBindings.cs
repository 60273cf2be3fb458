using LuaBinding;

/// <summary>
/// The binding and release code the two kinds of Lua-bound component share: the components of the shared
/// environment (<see cref="LuaBehaviourBase"/>) and the top bar with its private one (<see cref="TopBarUI"/>).
/// Neither derives from the other, and each keeps its own fields; this helper fills and clears them.
/// </summary>
internal static class LifecycleBindings
{
    /// <summary>Reads "scriptName + suffix" through the environment table; nil binds null.</summary>
    internal static T? Bind<T>(LuaTable? scriptEnv, string scriptName, string suffix) where T : Delegate =>
        scriptEnv?.GetInPath<T>(scriptName + suffix);

    /// <summary>Binds the eight lifecycle functions, from ".awake" to ".onDestroy".</summary>
    internal static void BindLifecycle<T>(LuaTable? scriptEnv, string scriptName,
        out T? awake, out T? onEnable, out T? start, out T? fixedUpdate,
        out T? update, out T? lateUpdate, out T? onDisable, out T? onDestroy) where T : Delegate
    {
        awake = Bind<T>(scriptEnv, scriptName, ".awake");
        onEnable = Bind<T>(scriptEnv, scriptName, ".onEnable");
        start = Bind<T>(scriptEnv, scriptName, ".start");
        fixedUpdate = Bind<T>(scriptEnv, scriptName, ".fixedUpdate");
        update = Bind<T>(scriptEnv, scriptName, ".update");
        lateUpdate = Bind<T>(scriptEnv, scriptName, ".lateUpdate");
        onDisable = Bind<T>(scriptEnv, scriptName, ".onDisable");
        onDestroy = Bind<T>(scriptEnv, scriptName, ".onDestroy");
    }

    /// <summary>Releases the eight lifecycle functions, the table layer and the environment table, clearing each field.</summary>
    internal static void ReleaseAll<T>(ref T? awake, ref T? onEnable, ref T? start, ref T? fixedUpdate,
        ref T? update, ref T? lateUpdate, ref T? onDisable, ref T? onDestroy,
        ref object? layer, ref LuaTable? scriptEnv) where T : Delegate
    {
        ScriptReferences.Release(ref awake);
        ScriptReferences.Release(ref onEnable);
        ScriptReferences.Release(ref start);
        ScriptReferences.Release(ref fixedUpdate);
        ScriptReferences.Release(ref update);
        ScriptReferences.Release(ref lateUpdate);
        ScriptReferences.Release(ref onDisable);
        ScriptReferences.Release(ref onDestroy);
        ScriptReferences.Release(ref layer);
        scriptEnv?.Dispose();
        scriptEnv = null;
    }
}
