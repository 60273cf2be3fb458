using System.Collections.Concurrent;
using System.Reflection;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>
/// A host interface over a Lua table: a method M(args) calls table:M(args) (the table passed as self); a property
/// reads or writes the field of the same name.
/// </summary>
public class LuaInterfaceProxy : DispatchProxy
{
    private delegate object? Thunk(LuaInterfaceProxy proxy, object?[] args);

    // Built once per interface: one thunk per method, property accessor and inherited member.
    private static readonly ConcurrentDictionary<Type, Dictionary<MethodInfo, Thunk>> Thunks = new();

    private Dictionary<MethodInfo, Thunk> _thunks = null!;

    /// <summary>The table behind the interface.</summary>
    public LuaTable Table { get; private set; } = null!;

    internal static object Create(LuaTable table, Type interfaceType)
    {
        if (!interfaceType.IsInterface) throw new ArgumentException($"{interfaceType.FullName} is not an interface");
        object proxy = DispatchProxy.Create(interfaceType, typeof(LuaInterfaceProxy));
        var self = (LuaInterfaceProxy)proxy;
        self.Table = table;
        self._thunks = Thunks.GetOrAdd(interfaceType, BuildThunks);
        return proxy;
    }

    /// <summary>Builds an interface's thunks now rather than at its first proxy.</summary>
    internal static void Prepare(Type interfaceType) => Thunks.GetOrAdd(interfaceType, BuildThunks);

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        // a generic method arrives closed over its type arguments, so it has no thunk of its own
        Thunk thunk = _thunks.TryGetValue(targetMethod, out Thunk? known) ? known : ThunkFor(targetMethod);
        return thunk(this, args ?? []);
    }

    private static Dictionary<MethodInfo, Thunk> BuildThunks(Type interfaceType)
    {
        var thunks = new Dictionary<MethodInfo, Thunk>();
        foreach (Type t in interfaceType.GetInterfaces().Prepend(interfaceType))
            foreach (MethodInfo m in t.GetMethods())
                thunks[m] = ThunkFor(m);
        return thunks;
    }

    private static Thunk ThunkFor(MethodInfo m)
    {
        Type ret = m.ReturnType;
        if (m.IsSpecialName && m.Name.StartsWith("get_", StringComparison.Ordinal))
        {
            string field = m.Name[4..];
            return (p, _) => p.Table.GetValue(field, ret);
        }
        if (m.IsSpecialName && m.Name.StartsWith("set_", StringComparison.Ordinal))
        {
            string field = m.Name[4..];
            return (p, args) =>
            {
                p.Table.Set(field, args[0]);
                return null;
            };
        }
        string name = m.Name;
        Type? result = ret == typeof(void) ? null : ret;
        return (p, args) => p.CallMethod(name, args, result);
    }

    private object? CallMethod(string name, object?[] args, Type? ret)
    {
        LuaEnv env = Table.Env;
        if (!Table.Live($"{name} through a Lua interface")) return ret == null ? null : Translator.Default(ret);
        IntPtr L = env.L;
        int top = lua_gettop(L);
        lua_checkstack(L, args.Length + 6);
        lua_rawgeti(L, LUA_REGISTRYINDEX, env.MsghRef);
        // fetch table[name] through __index, protected
        lua_rawgeti(L, LUA_REGISTRYINDEX, env.GetRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Table.Reference);
        PushString(L, name);
        if (lua_pcallk(L, 2, 1, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw env.PopError(top);
        if (lua_type(L, -1) != TFUNCTION)
        {
            string what = Translator.TypeName(L, -1);
            lua_settop(L, top);
            throw new LuaException($"method '{name}' of the Lua table is {what}, not a function");
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, Table.Reference);
        try
        {
            foreach (object? a in args) Translator.Push(env, L, a);
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        if (lua_pcallk(L, args.Length + 1, ret == null ? 0 : 1, top + 1, IntPtr.Zero, IntPtr.Zero) != 0)
            throw env.PopError(top);
        try { return ret == null ? null : Translator.To(env, L, -1, ret); }
        finally { lua_settop(L, top); }
    }
}
