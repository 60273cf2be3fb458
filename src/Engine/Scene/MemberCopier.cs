/*
 * Lists the settable public data of a type by reflection and uses that list to copy one
 * component's values onto another. DataMembers builds an array of accessors per type and keeps it,
 * so later calls for that type skip reflection. MemberCopier.Copy walks the array and passes each
 * value through CopyValue, which shares, redirects or clones it. The map must be filled before
 * Copy runs, because a scene object missing from it stays a reference to the original.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>A settable public field or property of a component or a plain data class.</summary>
internal sealed class DataMember
{
    public required string Name;
    public required Type Type;
    public required Func<object, object?> Get;
    public required Action<object, object?> Set;
}

/// <summary>The data members of a type (public instance fields and read-write properties), cached per type.</summary>
internal static class DataMembers
{
    /// <summary>
    /// Read and written under Gate. Callers receive the cached array itself, so they must not
    /// change its elements.
    /// </summary>
    private static readonly Dictionary<Type, DataMember[]> Cache = new();
    private static readonly object Gate = new();

    public static DataMember[] Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var members)) return members;
            var list = new List<DataMember>();
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                list.Add(new DataMember { Name = f.Name, Type = f.FieldType, Get = f.GetValue, Set = f.SetValue });
            }
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers are left out because the accessors pass no index arguments. Both
                // accessors must be public, so a property with a private setter is not data.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (p.DeclaringType == typeof(Component)) continue; // name: the object's, not the component's
                if (p.DeclaringType == typeof(Behaviour) && p.Name == "enabled") continue; // same as Enabled
                var prop = p;
                list.Add(new DataMember { Name = p.Name, Type = p.PropertyType, Get = o => prop.GetValue(o), Set = (o, v) => prop.SetValue(o, v) });
            }
            members = list.ToArray();
            Cache[type] = members;
            return members;
        }
    }

    /// <summary>Exact name first, then ignoring case.</summary>
    public static DataMember? Find(Type type, string name)
    {
        // Two passes let an exact match win over an earlier near match: with members Speed and
        // speed, the name "speed" gets the second.
        var members = Of(type);
        foreach (var m in members) if (m.Name == name) return m;
        foreach (var m in members) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }
}

/// <summary>Copies the data of one component onto its copy; references into the copied tree are redirected to the copies.</summary>
internal static class MemberCopier
{
    /// <summary>
    /// Also ends the recursion when plain data refers back to itself: a value reached at depth 8 is
    /// shared with the source instead of cloned.
    /// </summary>
    private const int MaxDepth = 8;

    public static void Copy(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var m in DataMembers.Of(from.GetType()))
        {
            // Caught per member, so one throwing getter or setter costs that member alone and the
            // rest are still copied.
            try { m.Set(to, CopyValue(m.Get(from), map, 0)); }
            catch (Exception e) { Debug.LogWarning($"Instantiate: could not copy {from.GetType().Name}.{m.Name}: {e.Message}"); }
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference inside the copied tree has an entry in the map and moves to the copy;
            // one pointing outside has none and keeps its target.
            case GameObject or Transform or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Asset: return value;
            case Delegate: return value;
        }
        var type = value.GetType();
        // A struct is returned whole, so a list or object it holds is not cloned or redirected.
        if (type.IsValueType || depth >= MaxDepth) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        // Plain data classes are copied member by member, like a serialized record would be.
        if (IsPlainData(type))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var m in DataMembers.Of(type)) m.Set(copy, CopyValue(m.Get(value), map, depth + 1));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Both users create the instance with Activator and then set its members, hence the demand for
    /// a concrete class with a public parameterless constructor.
    /// </summary>
    internal static bool IsPlainData(Type type) =>
        type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null
        && !typeof(Component).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
