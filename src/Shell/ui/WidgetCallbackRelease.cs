using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using LuaBinding;

/// <summary>
/// Lets the widget toolkit drop the script functions it holds. The toolkit's own callbacks (scroll
/// notifications, grid repositions, click lists, spring ends, ...) are plain delegate fields that
/// scripts may fill; at teardown every script function found in them on a live object is released,
/// so the Lua environment disposes with nothing held. Host delegates are left alone.
/// </summary>
internal static class WidgetCallbackRelease
{
    private static int _installed;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly Assembly Toolkit = typeof(UIWidget).Assembly;

    internal static void Install()
    {
        Widgets.ScriptCallbacks.Releaser ??= LuaDelegates.Release;
        if (Interlocked.Exchange(ref _installed, 1) == 0) ClientTeardown.RegisterCallbackRelease(ReleaseToolkitCallbacks);
    }

    /// <summary>Walks every object of the world and releases the script functions in toolkit components.</summary>
    internal static void ReleaseToolkitCallbacks()
    {
        Interlocked.Exchange(ref _installed, 0);
        var host = EngineHost.Current;
        if (host == null) return;
        foreach (var root in host.Roots.ToArray()) Walk(root.Transform);
    }

    private static void Walk(Transform t)
    {
        foreach (var c in t.GameObject.Components) Release(c);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
    }

    private static void Release(Component c)
    {
        foreach (var f in Fields.GetOrAdd(c.GetType(), Collect))
        {
            var value = f.GetValue(c);
            if (value is Delegate d)
            {
                if (LuaDelegates.SourceOf(d) == null && !HasScriptPart(d)) continue;
                f.SetValue(c, null);
                LuaDelegates.Release(d);
            }
            else if (value is List<EventDelegate> list)
            {
                foreach (var ed in list.ToArray())
                {
                    if (ed?.closure is { } cb && HasScriptPart(cb))
                    {
                        list.Remove(ed);
                        ed.Release();
                    }
                }
            }
        }
    }

    private static bool HasScriptPart(Delegate d)
    {
        foreach (var single in d.GetInvocationList())
            if (LuaDelegates.SourceOf(single) != null) return true;
        return false;
    }

    private static FieldInfo[] Collect(Type type)
    {
        // Only fields the toolkit declares, also when a component of another assembly derives from a
        // toolkit type (a tweener of the shell); the shell's own fields are released by their holders.
        var found = new List<FieldInfo>();
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.Assembly != Toolkit) continue;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(List<EventDelegate>))
                    found.Add(f);
            }
        }
        return found.ToArray();
    }
}
