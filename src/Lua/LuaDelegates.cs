using System.Runtime.CompilerServices;

namespace LuaBinding;

/// <summary>
/// Finds the Lua function behind a host delegate made from one, so a holder can release the function's
/// reference at once instead of waiting for the finalizer and the environment's tick.
/// </summary>
public static class LuaDelegates
{
    private static readonly ConditionalWeakTable<Delegate, LuaFunction> Sources = new();

    /// <summary>Remembers the function behind a delegate whose target is not the function itself.</summary>
    internal static void Track(Delegate callback, LuaFunction source) => Sources.AddOrUpdate(callback, source);

    /// <summary>The Lua function a delegate calls, or null when it was not made from one.</summary>
    public static LuaFunction? SourceOf(Delegate callback) =>
        callback.Target as LuaFunction ?? (Sources.TryGetValue(callback, out var fn) ? fn : null);

    /// <summary>
    /// Releases the Lua functions behind <paramref name="replaced"/> that none of <paramref name="replacements"/>
    /// calls: a holder given a new set of callbacks lets go of the set it held, but not of one it was given again.
    /// </summary>
    public static void ReleaseReplaced(ReadOnlySpan<Delegate?> replaced, ReadOnlySpan<Delegate?> replacements)
    {
        var kept = new HashSet<LuaFunction>(ReferenceEqualityComparer.Instance);
        foreach (var callback in replacements)
            kept.UnionWith(FunctionsBehind(callback));
        foreach (var callback in replaced)
            foreach (var fn in FunctionsBehind(callback))
                if (!kept.Contains(fn)) fn.Dispose();
    }

    /// <summary>Releases the Lua function behind every part of <paramref name="callback"/>; host delegates are left alone.</summary>
    public static void Release(Delegate? callback)
    {
        foreach (var fn in FunctionsBehind(callback)) fn.Dispose();
    }

    /// <summary>The Lua function behind each part of <paramref name="callback"/> made from one, in call order.</summary>
    private static IEnumerable<LuaFunction> FunctionsBehind(Delegate? callback)
    {
        if (callback == null) yield break;
        foreach (var single in callback.GetInvocationList())
            if (SourceOf(single) is { } fn) yield return fn;
    }
}
