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
        AppDomain.CurrentDomain.AssemblyLoad += (_, args) => Expose(env, args.LoadedAssembly);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Expose(env, assembly);
    }

    private static void Expose(LuaEnv env, Assembly assembly)
    {
        if (!IsExposed(assembly)) return;
        try { env.RegisterAssembly(assembly); }
        catch (ObjectDisposedException) { /* the environment is gone: nothing to expose to */ }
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
