using System.Reflection;

namespace LuaBinding;

/// <summary>
/// Readies listed types before scripts first touch them: their script-visible members are collected, every
/// overload's invoker and every field and property accessor compiled, and the instance metatable made in the
/// environment; delegate converters and interface thunks of the script-facing types are built. A type not
/// prepared here gets the same at its first use. Compiling touches no Lua state, so types compile side by side;
/// the metatables are made on the environment's thread.
/// </summary>
internal static class TypePreparation
{
    public static void Prepare(LuaEnv env, IEnumerable<Type> hostTypes, IEnumerable<Type> scriptTypes)
    {
        Type[] host = hostTypes.Where(t => !t.ContainsGenericParameters).ToArray();
        Parallel.ForEach(host, CompileMembers);
        Parallel.ForEach(scriptTypes, PrepareScriptType);
        foreach (Type t in host)
            if (!t.IsAbstract || !t.IsSealed) env.Calls.MetatableRef(env.L, t);
    }

    private static void CompileMembers(Type t)
    {
        TypeMembers members = TypeMembers.Of(t);
        foreach (var table in new[] { members.Instance, members.Static })
            foreach (object member in table.Values)
            {
                switch (member)
                {
                    case MethodGroup g: Compile(g); break;
                    case DataMember d:
                        if (d.CanRead) _ = d.Getter;
                        if (d.CanWrite) _ = d.Setter;
                        break;
                }
            }
        foreach (MethodGroup g in members.Operators.Values) Compile(g);
        if (members.Constructors != null) Compile(members.Constructors);
    }

    private static void PrepareScriptType(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters) DelegateFactory.Prepare(t);
        else if (t.IsInterface) LuaInterfaceProxy.Prepare(t);
    }

    private static void Compile(MethodGroup g)
    {
        for (int m = 0; m < g.Methods.Length; m++)
            if (g.Methods[m] is not MethodInfo { ContainsGenericParameters: true }) g.Invoker(m);
    }
}
