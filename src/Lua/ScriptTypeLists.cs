namespace LuaBinding;

/// <summary>
/// Where each assembly lists the host types its scripts use: the types whose members scripts call, the delegate
/// and interface types script functions and tables become, and the members scripts must never reach (each entry:
/// type full name, member name, and for one overload the parameter types' full names). The lists sit below every
/// assembly that fills them, so none of those assemblies is named here. Registering under a name already used
/// replaces that name's lists.
/// </summary>
public static class ScriptTypeLists
{
    private static readonly object Gate = new();
    private static readonly List<(string Owner, Type[] CallHost, Type[] CallScript, string[][] Hidden)> Lists = new();

    public static void Register(string owner, IEnumerable<Type> luaCallCSharp, IEnumerable<Type> csharpCallLua,
        IEnumerable<IReadOnlyList<string>>? blackList = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        var entry = (owner, luaCallCSharp.ToArray(), csharpCallLua.ToArray(),
            (blackList ?? []).Select(e => e.ToArray()).ToArray());
        foreach (var hidden in entry.Item4)
            if (hidden.Length < 2) throw new ArgumentException($"{owner}: a black-list entry needs a type and a member name");
        lock (Gate)
        {
            int at = Lists.FindIndex(l => l.Owner == owner);
            if (at >= 0) Lists[at] = entry;
            else Lists.Add(entry);
        }
    }

    /// <summary>The names registered so far, in registration order.</summary>
    public static IReadOnlyList<string> Owners { get { lock (Gate) return Lists.Select(l => l.Owner).ToArray(); } }

    public static IReadOnlyList<Type> LuaCallCSharp { get { lock (Gate) return Lists.SelectMany(l => l.CallHost).Distinct().ToArray(); } }

    public static IReadOnlyList<Type> CSharpCallLua { get { lock (Gate) return Lists.SelectMany(l => l.CallScript).Distinct().ToArray(); } }

    public static IReadOnlyList<IReadOnlyList<string>> BlackList { get { lock (Gate) return Lists.SelectMany(l => l.Hidden).ToArray(); } }

    /// <summary>Hides every entry of a black list from every environment (<see cref="LuaEnv.HideMember(string, string, string[])"/>).</summary>
    public static void Hide(IEnumerable<IReadOnlyList<string>> blackList)
    {
        foreach (var e in blackList) LuaEnv.HideMember(e[0], e[1], e.Skip(2).ToArray());
    }
}
