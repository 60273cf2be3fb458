using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A Lua table held by the host. Reads and writes honour metatables (lua_gettable semantics).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaEnv env, int reference, bool counted = true) : base(env, reference, counted) { }

    public T? Get<T>(string key) => (T?)GetValue(key, typeof(T));

    public T? Get<T>(long index) => (T?)GetValue(index, typeof(T));

    public void Set(string key, object? value) => SetValue(key, value);

    public void Set(long index, object? value) => SetValue(index, value);

    /// <summary>Reads a.b.c, each step through __index. A step through nil or a non-indexable value gives default.</summary>
    public T? GetInPath<T>(string dottedPath)
    {
        if (!Live("LuaTable.GetInPath")) return default;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        string[] parts = dottedPath.Split('.');
        lua_checkstack(L, parts.Length + 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.GetPathRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        foreach (string p in parts) PushString(L, p);
        int status = lua_pcallk(L, parts.Length + 1, 1, top + 1, IntPtr.Zero, IntPtr.Zero);
        if (status != 0) throw Env.PopError(top);
        try { return (T?)Translator.To(Env, L, -1, typeof(T)); }
        finally { lua_settop(L, top); }
    }

    /// <summary>Writes a.b.c = value; the steps before the last must lead to tables (read through __index).</summary>
    public void SetInPath(string dottedPath, object? value)
    {
        if (!Live("LuaTable.SetInPath")) return;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        string[] parts = dottedPath.Split('.');
        lua_checkstack(L, parts.Length + 5);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.SetPathRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        try { Translator.Push(Env, L, value); }
        catch { lua_settop(L, top); throw; }
        foreach (string p in parts) PushString(L, p);
        int status = lua_pcallk(L, parts.Length + 2, 0, top + 1, IntPtr.Zero, IntPtr.Zero);
        if (status != 0) throw Env.PopError(top);
        lua_settop(L, top);
    }

    public void SetMetaTable(LuaTable? metatable)
    {
        if (!Live("LuaTable.SetMetaTable")) return;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        if (metatable == null) lua_pushnil(L);
        else metatable.PushSelf(Env, L);
        lua_setmetatable(L, -2);
        lua_settop(L, top);
    }

    public LuaTable? GetMetaTable()
    {
        if (!Live("LuaTable.GetMetaTable")) return null;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        if (lua_getmetatable(L, -1) == 0)
        {
            lua_settop(L, top);
            return null;
        }
        var mt = new LuaTable(Env, luaL_ref(L, LUA_REGISTRYINDEX));
        lua_settop(L, top);
        return mt;
    }

    /// <summary>The table as a host interface: methods call table:method(args...), properties read and write fields.</summary>
    public T Cast<T>() where T : class => (T)LuaInterfaceProxy.Create(this, typeof(T));

    /// <summary>The raw length (border) of the table.</summary>
    public int Length
    {
        get
        {
            if (!Live("LuaTable.Length")) return 0;
            IntPtr L = Env.L;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            long n = lua_rawlen(L, -1);
            lua_pop(L, 1);
            return (int)n;
        }
    }

    /// <summary>A snapshot of the table's own entries (raw, no metamethods).</summary>
    public IEnumerable<KeyValuePair<object, object?>> Pairs()
    {
        var list = new List<KeyValuePair<object, object?>>();
        if (!Live("LuaTable.Pairs")) return list;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            object key = Translator.ToNatural(Env, L, -2)!;
            object? value = Translator.ToNatural(Env, L, -1);
            list.Add(new(key, value));
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }

    public override string ToString() => $"LuaTable#{Reference}";

    // ---------------------------------------------------------------- internals

    internal object? GetValue(object key, Type type)
    {
        if (!Live("LuaTable.Get")) return Translator.Default(type);
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        if (lua_getmetatable(L, -1) == 0)
        {
            PushKey(L, key);
            lua_rawget(L, top + 1);
        }
        else
        {
            lua_settop(L, top);
            lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, Env.GetRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            PushKey(L, key);
            if (lua_pcallk(L, 2, 1, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw Env.PopError(top);
        }
        try { return Translator.To(Env, L, -1, type); }
        finally { lua_settop(L, top); }
    }

    private void SetValue(object key, object? value)
    {
        if (!Live("LuaTable.Set")) return;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            if (lua_getmetatable(L, -1) == 0)
            {
                PushKey(L, key);
                Translator.Push(Env, L, value);
                lua_rawset(L, top + 1);
                lua_settop(L, top);
                return;
            }
            lua_settop(L, top);
            lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, Env.SetRef);
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            PushKey(L, key);
            Translator.Push(Env, L, value);
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        if (lua_pcallk(L, 3, 0, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw Env.PopError(top);
        lua_settop(L, top);
    }

    private static void PushKey(IntPtr L, object key)
    {
        if (key is string s) PushString(L, s);
        else lua_pushinteger(L, (long)key);
    }
}
