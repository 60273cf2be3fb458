using System.Reflection;
using LuaBinding;

/// <summary>
/// Makes the client's own assemblies, the engine's and the base library's reachable from scripts as
/// CS.&lt;Namespace&gt;.&lt;Type&gt;, including assemblies loaded after the environment was made.
/// </summary>
internal static class ScriptExposure
{
    internal static void ExposeLoadedAssemblies(LuaEnv env)
    {
        // The subscription ends with the environment, at the first load after it was disposed.
        AssemblyLoadEventHandler? onLoad = null;
        onLoad = (_, args) =>
        {
            if (env.IsDisposed) AppDomain.CurrentDomain.AssemblyLoad -= onLoad;
            else Expose(env, args.LoadedAssembly);
        };
        AppDomain.CurrentDomain.AssemblyLoad += onLoad;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Expose(env, assembly);
    }

    private static void Expose(LuaEnv env, Assembly assembly)
    {
        if (!IsExposed(assembly)) return;
        env.RegisterAssembly(assembly);
    }

    private static bool IsExposed(Assembly assembly)
    {
        if (assembly.IsDynamic) return false;
        if (assembly == typeof(object).Assembly) return true;
        var name = assembly.GetName().Name ?? "";
        return !(name.StartsWith("System", StringComparison.Ordinal)
                 || name.StartsWith("Microsoft", StringComparison.Ordinal)
                 || name.StartsWith("xunit", StringComparison.Ordinal)
                 || name.StartsWith("netstandard", StringComparison.Ordinal)
                 || name == "mscorlib");
    }
}
