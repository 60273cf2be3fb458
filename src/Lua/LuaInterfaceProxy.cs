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
    private static readonly ConcurrentDictionary<MethodInfo, (int Kind, string Name)> Shapes = new();

    /// <summary>The table behind the interface.</summary>
    public LuaTable Table { get; private set; } = null!;

    internal static object Create(LuaTable table, Type interfaceType)
    {
        if (!interfaceType.IsInterface) throw new ArgumentException($"{interfaceType.FullName} is not an interface");
        object proxy = DispatchProxy.Create(interfaceType, typeof(LuaInterfaceProxy));
        ((LuaInterfaceProxy)proxy).Table = table;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        args ??= [];
        var (kind, name) = Shapes.GetOrAdd(targetMethod, static m =>
        {
            if (m.IsSpecialName && m.Name.StartsWith("get_", StringComparison.Ordinal)) return (1, m.Name[4..]);
            if (m.IsSpecialName && m.Name.StartsWith("set_", StringComparison.Ordinal)) return (2, m.Name[4..]);
            return (0, m.Name);
        });
        Type ret = targetMethod.ReturnType;
        switch (kind)
        {
            case 1:
                return typeof(LuaTable).GetMethod(nameof(LuaTable.Get), [typeof(string)])!
                    .MakeGenericMethod(ret).Invoke(Table, [name]);
            case 2:
                Table.Set(name, args[0]);
                return null;
        }
        return CallMethod(name, args, ret == typeof(void) ? null : ret);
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
