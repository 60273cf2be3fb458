using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>
/// The Lua side of host member access, per environment. Each host type gets its own instance metatable whose
/// __index and __newindex keep, in Lua tables, the methods and the field and property accessors they found, so
/// c:Add(1) or c.Value costs one host call instead of a member lookup first; static views keep their methods the
/// same way. The metamethods take their fixed arguments and a method's wrapper checks the error marker inline
/// (a method with by-reference parameters keeps the variadic one), so a failure still raises at the caller's line.
/// </summary>
internal sealed class ScriptCallPaths
{
    private const string Chunk = """
        local ERR, instanceMt, staticMt, instanceIndex, instanceNewIndex, staticIndex, staticNewIndex = ...
        local error, pairs, next, setmetatable = error, pairs, next, setmetatable
        local caches = setmetatable({}, { __mode = "k" })
        local function wrap1(f) return function(...) local a, b = f(...) if a == ERR then error(b, 2) end return a end end
        instanceMt.__index = function(o, k)
          local a, b = instanceIndex(o, k)
          if a == ERR then error(b, 2) end
          return a
        end
        instanceMt.__newindex = function(o, k, v)
          local a, b = instanceNewIndex(o, k, v)
          if a == ERR then error(b, 2) end
        end
        local function typemt()
          local methods = {}
          caches[methods] = true
          local getters, setters = {}, {}
          caches[getters], caches[setters] = true, true
          local mt = {}
          for k, v in pairs(instanceMt) do mt[k] = v end
          mt.__index = function(o, k)
            -- a property read is the common case: its accessor is found without a failed method lookup first
            local g = getters[k]
            if g ~= nil then
              local a, b = g(o)
              if a == ERR then error(b, 2) end
              return a
            end
            local m = methods[k]
            if m ~= nil then return m end
            local a, b, get = instanceIndex(o, k)
            if a == ERR then error(b, 2) end
            if b then methods[k] = a elseif get then getters[k] = get end
            return a
          end
          mt.__newindex = function(o, k, v)
            local s = setters[k]
            if s ~= nil then
              local a, b = s(o, v)
              if a == ERR then error(b, 2) end
              return
            end
            local a, b, set = instanceNewIndex(o, k, v)
            if a == ERR then error(b, 2) end
            if set then setters[k] = set end
          end
          return mt
        end
        local statics = setmetatable({}, { __mode = "k" })
        staticMt.__index = function(t, k)
          local ms = statics[t]
          if ms ~= nil then
            local m = ms[k]
            if m ~= nil then return m end
          end
          local a, b = staticIndex(t, k)
          if a == ERR then error(b, 2) end
          if b then
            if ms == nil then
              ms = {}
              statics[t] = ms
              caches[ms] = true
            end
            ms[k] = a
          end
          return a
        end
        staticMt.__newindex = function(t, k, v)
          local a, b = staticNewIndex(t, k, v)
          if a == ERR then error(b, 2) end
        end
        local function flush()
          for ms in pairs(caches) do
            for k in next, ms do ms[k] = nil end
          end
        end
        return typemt, flush, wrap1
        """;

    private readonly LuaEnv _env;
    private readonly Dictionary<Type, int> _metatables = new();
    private readonly Dictionary<DataMember, int> _getters = new(), _setters = new();
    private readonly HashSet<IntPtr> _metatablePointers = new();
    private readonly int _typeMtRef, _flushRef, _wrap1Ref;
    private int _membersVersion = TypeMembers.Version;

    public ScriptCallPaths(LuaEnv env)
    {
        _env = env;
        IntPtr L = env.L;
        int top = lua_gettop(L);
        if (LoadString(L, Chunk, "=binding calls") != 0)
            throw new LuaException(ToStringValue(L, -1) ?? "call paths failed to load");
        lua_rawgeti(L, LUA_REGISTRYINDEX, env.ErrRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, env.InstanceMtRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, env.StaticMtRef);
        env.PushRawHostFunction(L, ObjectBinder.InstanceIndex, null);
        env.PushRawHostFunction(L, ObjectBinder.InstanceNewIndex, null);
        env.PushRawHostFunction(L, ObjectBinder.StaticIndex, null);
        env.PushRawHostFunction(L, ObjectBinder.StaticNewIndex, null);
        if (lua_pcallk(L, 7, 3, 0, IntPtr.Zero, IntPtr.Zero) != 0)
            throw new LuaException(ToStringValue(L, -1) ?? "call paths failed");
        _wrap1Ref = luaL_ref(L, LUA_REGISTRYINDEX);
        _flushRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _typeMtRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
    }

    /// <summary>The registry reference of the instance metatable of one host type, made at its first push.</summary>
    public int MetatableRef(IntPtr L, Type t)
    {
        if (_metatables.TryGetValue(t, out int r)) return r;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _typeMtRef);
        if (lua_pcallk(L, 0, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0)
        {
            string message = ToStringValue(L, -1) ?? "metatable failed";
            lua_pop(L, 1);
            throw new LuaException(message);
        }
        _metatablePointers.Add(lua_topointer(L, -1));
        r = luaL_ref(L, LUA_REGISTRYINDEX);
        _metatables[t] = r;
        return r;
    }

    public bool IsInstanceMetatable(IntPtr mt) => _metatablePointers.Contains(mt);

    /// <summary>Pushes the script function of a method group (made once per environment), wrapped by its result count.</summary>
    public void PushGroup(IntPtr L, MethodGroup g)
    {
        if (!_env.FunctionCache.TryGetValue(g, out int r))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, g.OneResult ? _wrap1Ref : _env.WrapRef);
            _env.PushRawHostFunction(L, ObjectBinder.InvokeGroup, g);
            if (lua_pcallk(L, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0)
                throw new LuaException(ToStringValue(L, -1) ?? "wrap failed");
            r = luaL_ref(L, LUA_REGISTRYINDEX);
            _env.FunctionCache[g] = r;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
    }

    /// <summary>Empties the Lua caches once members were hidden since they were filled; true when it did.</summary>
    public bool FlushIfStale(IntPtr L)
    {
        if (_membersVersion == TypeMembers.Version) return false;
        _membersVersion = TypeMembers.Version;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _flushRef);
        if (lua_pcallk(L, 0, 0, 0, IntPtr.Zero, IntPtr.Zero) != 0) lua_pop(L, 1);
        return true;
    }

    /// <summary>Pushes the host function that reads (or writes) one member of the object at 1, for the type's Lua cache.</summary>
    public void PushAccessor(IntPtr L, DataMember d, bool setter)
    {
        var cache = setter ? _setters : _getters;
        if (!cache.TryGetValue(d, out int r))
        {
            _env.PushRawHostFunction(L, setter ? ObjectBinder.SetCached : ObjectBinder.GetCached, d);
            r = luaL_ref(L, LUA_REGISTRYINDEX);
            cache[d] = r;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
    }
}
