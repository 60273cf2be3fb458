using System.Reflection;

namespace Engine;

/// <summary>
/// The component types scenes may name. An exact full name ("Zeq.Quarn.NavigationDrawer") always
/// works and wins; a short name works only when exactly one registered type has it.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Registered = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Registers every concrete component type of <paramref name="assembly"/> (again: no effect).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Registered.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types) AddLocked(t);
        }
    }

    /// <summary>Registers one type (for types made at run time or kept out of a registered assembly).</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsComponentType(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        lock (Gate) AddLocked(type);
    }

    private static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;

    private static void AddLocked(Type t)
    {
        if (!IsComponentType(t)) return;
        var full = t.FullName!.Replace('+', '.');
        if (ByFullName.ContainsKey(full)) return;
        ByFullName[full] = t;
        if (!ByShortName.TryGetValue(t.Name, out var list)) ByShortName[t.Name] = list = new List<Type>();
        list.Add(t);
    }

    /// <summary>Finds the type for <paramref name="name"/>; on failure <paramref name="error"/> says why (unknown, or ambiguous with the candidates).</summary>
    public static bool TryResolve(string name, out Type? type, out string? error)
    {
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out type)) { error = null; return true; }
            if (ByShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) { type = list[0]; error = null; return true; }
                var names = string.Join(", ", list.Select(t => t.FullName!.Replace('+', '.')).OrderBy(s => s, StringComparer.Ordinal));
                type = null;
                error = $"component type \"{name}\" is ambiguous: {names}";
                return false;
            }
            type = null;
            error = $"unknown component type \"{name}\"";
            return false;
        }
    }

    public static Type Resolve(string name) =>
        TryResolve(name, out var type, out var error) ? type! : throw new ArgumentException(error);
}
