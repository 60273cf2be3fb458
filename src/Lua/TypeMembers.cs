using System.Collections.Concurrent;
using System.Reflection;

namespace LuaBinding;

/// <summary>The script-visible members of one host type, built once (hidden members left out).</summary>
internal sealed class TypeMembers
{
    private static readonly ConcurrentDictionary<Type, TypeMembers> Cache = new();

    public readonly Dictionary<string, object> Instance = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> Static = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MethodGroup> Operators = new(StringComparer.Ordinal);
    public MethodGroup? Constructors;
    public readonly ListIndexer? Indexer;

    public static TypeMembers Of(Type t) => Cache.GetOrAdd(t, static t => new TypeMembers(t));

    private static int _version;

    /// <summary>Changes whenever members are hidden, so caches built before can tell.</summary>
    public static int Version => Volatile.Read(ref _version);

    public static void Invalidate()
    {
        Interlocked.Increment(ref _version);
        Cache.Clear();
    }

    private static bool Hidden(MemberInfo m, Type reflected)
    {
        if (Attribute.IsDefined(m, typeof(LuaHiddenAttribute), true)) return true;
        string sig = m is MethodBase mb ? string.Join(",", mb.GetParameters().Select(p => p.ParameterType.FullName)) : "";
        return LuaEnv.IsHiddenMember(reflected, m.Name, sig) || LuaEnv.IsHiddenMember(m.DeclaringType, m.Name, sig);
    }

    private TypeMembers(Type t)
    {
        const BindingFlags pub = BindingFlags.Public | BindingFlags.FlattenHierarchy;
        foreach (bool isStatic in new[] { false, true })
        {
            var into = isStatic ? Static : Instance;
            BindingFlags flags = pub | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
            foreach (FieldInfo f in t.GetFields(flags))
                if (!Hidden(f, t)) into.TryAdd(f.Name, new DataMember(f));
            foreach (PropertyInfo p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && !Hidden(p, t) && !into.ContainsKey(p.Name)) into[p.Name] = new DataMember(p);
            foreach (EventInfo e in t.GetEvents(flags))
                if (!Hidden(e, t)) into.TryAdd(e.Name, e);
            var groups = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
            var operators = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.ContainsGenericParameters || Hidden(m, t)) continue;
                if (isStatic && m.IsSpecialName && m.Name.StartsWith("op_", StringComparison.Ordinal))
                {
                    if (!operators.TryGetValue(m.Name, out var ops)) operators[m.Name] = ops = new();
                    ops.Add(m);
                    continue;
                }
                if (m.IsSpecialName && !m.Name.StartsWith("add_", StringComparison.Ordinal)
                    && !m.Name.StartsWith("remove_", StringComparison.Ordinal)) continue;
                if (m.IsSpecialName && Hidden(t, m.Name[(m.Name.IndexOf('_') + 1)..])) continue;
                if (!groups.TryGetValue(m.Name, out var list)) groups[m.Name] = list = new();
                // an override shows up once; a "new" method hides the base one with the same signature
                if (!list.Any(x => SameSignature(x, m))) list.Add(m);
            }
            foreach (var (name, list) in groups)
                if (!into.ContainsKey(name)) into[name] = new MethodGroup(name, t, isStatic, list.ToArray());
            foreach (var (name, list) in operators) Operators[name] = new MethodGroup(name, t, true, list.ToArray());
        }
        foreach (Type nested in t.GetNestedTypes(BindingFlags.Public))
            if (!nested.IsDefined(typeof(LuaHiddenAttribute), false) && !LuaEnv.IsHiddenMember(t, nested.Name))
                Static.TryAdd(nested.Name, nested);
        Indexer = ListIndexer.For(t);
        ConstructorInfo[] ctors = t.GetConstructors().Where(c => !Hidden(c, t)).ToArray<ConstructorInfo>();
        if (ctors.Length > 0 || t.IsValueType) Constructors = new MethodGroup(".ctor", t, true, ctors);
    }

    private static bool Hidden(Type t, string memberName) => LuaEnv.IsHiddenMember(t, memberName)
        || t.GetMember(memberName).Any(m => Attribute.IsDefined(m, typeof(LuaHiddenAttribute), true));

    private static bool SameSignature(MethodBase a, MethodBase b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        if (pa.Length != pb.Length) return false;
        for (int i = 0; i < pa.Length; i++)
            if (pa[i].ParameterType != pb[i].ParameterType) return false;
        return true;
    }
}
