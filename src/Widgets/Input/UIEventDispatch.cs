using System.Reflection;

namespace Widgets;

/// <summary>
/// Delivers an input event by method name to every enabled component of an object, as the
/// toolkit's input layer does: a method with one parameter that accepts the argument, else one
/// with none. Look-ups are cached per component type.
/// </summary>
public static class UIEventDispatch
{
    readonly record struct Key(Type Type, string Name, Type? Arg);

    static readonly Dictionary<Key, (MethodInfo? method, bool withArg)> s_cache = new();
    static readonly object?[] s_noArgs = Array.Empty<object?>();

    /// <summary>Sends the event; exceptions of a receiver are logged and do not stop the others.</summary>
    public static void Send(GameObject? go, string name, object? arg)
    {
        if (go == null || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        Type? argType = arg?.GetType();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && !b.Enabled) continue;
            var (m, withArg) = Find(c.GetType(), name, argType);
            if (m == null) continue;
            try
            {
                m.Invoke(c, withArg ? new[] { arg } : s_noArgs);
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
            if (comps.Count <= i || !ReferenceEquals(comps[i], c))
            {
                // A receiver removed components: continue after the one that just ran, if still there.
                int j = IndexOf(comps, c);
                if (j < 0) i--; else i = j;
            }
        }
    }

    static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    static (MethodInfo?, bool) Find(Type type, string name, Type? argType)
    {
        var key = new Key(type, name, argType);
        if (s_cache.TryGetValue(key, out var hit)) return hit;
        MethodInfo? none = null, one = null;
        for (var t = type; t != null && t != typeof(object) && one == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { none ??= m; continue; }
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                bool fits = argType == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsAssignableFrom(argType);
                if (fits) { one = m; break; }
            }
        }
        var result = one != null ? (one, true) : (none, false);
        s_cache[key] = result;
        return result;
    }
}
