/*
 * Converts between boxed host values and Lua stack slots, and rates how well a slot fits a type.
 * Push sends simple values across as Lua primitives and hands the rest to PushObject, which wraps
 * them in a userdata holding only an id into env.Objects; TryGetHostObject follows that id back.
 * To is the throwing form of TryConvert, which settles object, nil and enums first, then the
 * simple types, then byte arrays, Lua wrappers, delegates and tables, with TryHost as the usual
 * fallback for userdata. Score mirrors those rules without converting, so the two must be changed
 * together. Reads leave the stack at its former height, and pushes add one value.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>Conversions between Lua values on a stack and host values.</summary>
internal static unsafe class Translator
{
    /// <summary>
    /// Holds one boxed default per value type, shared by all environments and threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, object?> Defaults = new();

    /// <summary>
    /// Reference types and Nullable give null without touching the cache; int gives a boxed 0.
    /// </summary>
    public static object? Default(Type t) =>
        !t.IsValueType || Nullable.GetUnderlyingType(t) != null ? null : Defaults.GetOrAdd(t, Activator.CreateInstance);

    // ---------------------------------------------------------------- host -> Lua

    public static void Push(LuaEnv env, IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case string s: PushString(L, s); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            case ArraySegment<byte> segment: PushBytes(L, segment); return;
            case LuaRef r: r.PushSelf(env, L); return;
            case Enum e: lua_pushinteger(L, EnumToInteger(e)); return;
            case uint u: lua_pushinteger(L, u); return;
            case short sh: lua_pushinteger(L, sh); return;
            case ushort us: lua_pushinteger(L, us); return;
            case byte by: lua_pushinteger(L, by); return;
            case sbyte sb: lua_pushinteger(L, sb); return;
            case ulong ul: lua_pushinteger(L, unchecked((long)ul)); return;
            case char c: lua_pushinteger(L, c); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case IntPtr p: lua_pushlightuserdata(L, p); return;
            // A delegate made from a Lua function goes back as that function, but only into the
            // environment that owns it and while its reference is positive. Other delegates are
            // wrapped like any object.
            case Delegate d when DelegateFactory.FunctionOf(d) is { } fn && ReferenceEquals(fn.Env, env) && fn.Reference > 0:
                fn.PushSelf(env, L); return;
            default: PushObject(env, L, o); return;
        }
    }

    /// <summary>
    /// Convert.ToInt64 throws for values above long.MaxValue, so ulong enums are read unsigned and
    /// then reinterpreted; the top value becomes -1.
    /// </summary>
    private static long EnumToInteger(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e, CultureInfo.InvariantCulture))
            : Convert.ToInt64(e, CultureInfo.InvariantCulture);

    /// <summary>A host object as userdata with the instance metatable; a reference keeps one userdata while Lua holds it.</summary>
    public static void PushObject(LuaEnv env, IntPtr L, object o)
    {
        // A value type is boxed anew by its callers, so identity means nothing for it: it gets a
        // fresh id and userdata at each push.
        bool track = !o.GetType().IsValueType;
        if (track && env.Objects.TryGetId(o, out int existing))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, env.UserdataCacheRef);
            // The id can outlive its cache entry, because the object table is cleared only by
            // __gc. In that case a new id is added below and takes over the reverse mapping;
            // ObjectTable.Remove for the old id then leaves the new mapping alone.
            if (lua_rawgeti(L, -1, existing) == TUSERDATA)
            {
                // Swaps the cache table above the userdata, so the pop removes the table and
                // leaves the userdata on top.
                lua_rotate(L, -2, 1);
                lua_pop(L, 1);
                return;
            }
            // Drops the cache table and the value that was not a userdata.
            lua_pop(L, 2);
        }
        // Fetched before an id is taken, because MetatableRef can throw and would otherwise leave
        // an entry that no userdata owns.
        int metatable = env.Calls.MetatableRef(L, o.GetType());
        int id = env.Objects.Add(o, track);
        NewUserdata(env, L, id, metatable);
        if (track)
        {
            // Stores the userdata in the cache under its id for the lookup above; the original
            // stays on top as the result.
            lua_rawgeti(L, LUA_REGISTRYINDEX, env.UserdataCacheRef);
            lua_pushvalue(L, -2);
            lua_rawseti(L, -2, id);
            lua_pop(L, 1);
        }
    }

    /// <summary>The script view of a host type (static members, construction); one per type and environment.</summary>
    public static void PushType(LuaEnv env, IntPtr L, Type t)
    {
        if (!env.TypeRefs.TryGetValue(t, out int r))
        {
            // Untracked, so a push of the same Type as an ordinary object does not find this
            // static view.
            int id = env.Objects.Add(t, track: false);
            NewUserdata(env, L, id, env.StaticMtRef);
            // The registry reference keeps the view from being collected. luaL_ref also pops it,
            // so both paths push it again below.
            r = luaL_ref(L, LUA_REGISTRYINDEX);
            env.TypeRefs[t] = r;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
    }

    private static void NewUserdata(LuaEnv env, IntPtr L, int id, int metatableRef)
    {
        IntPtr p;
        // If the allocation throws, there is no userdata whose __gc could release the id, so it is
        // released here.
        try { p = lua_newuserdatauv(L, (UIntPtr)sizeof(int), 0); }
        catch { env.Objects.Remove(id); throw; }
        *(int*)p = id;
        // The id is already in the block when the metatable goes on, so no metamethod can read an
        // unset one.
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatableRef);
        lua_setmetatable(L, -2);
    }

    // ---------------------------------------------------------------- Lua -> host

    /// <summary>The host object behind one of this environment's userdata (instance or type view).</summary>
    public static bool TryGetHostObject(LuaEnv env, IntPtr L, int idx, out object? obj, out bool isType)
    {
        obj = null;
        isType = false;
        // lua_getmetatable pushes nothing when it returns 0, so this exit needs no pop.
        if (lua_type(L, idx) != TUSERDATA || lua_getmetatable(L, idx) == 0) return false;
        IntPtr mt = lua_topointer(L, -1);
        lua_pop(L, 1);
        // The metatable's address identifies the userdata. The block is read as an id only after a
        // match, since a userdata from another library may hold anything.
        isType = mt == env.StaticMtPtr;
        if (!isType && !env.Calls.IsInstanceMetatable(mt)) return false;
        // The result can be true with obj null, when the id's slot has been emptied; callers must
        // test for both.
        obj = env.Objects.Get(*(int*)lua_touserdata(L, idx));
        return true;
    }

    /// <summary>
    /// Chooses the host type from the Lua value alone: 3 gives a long, 3.0 a double. Nil, threads,
    /// unknown userdata and a null light pointer give null.
    /// </summary>
    public static object? ToNatural(LuaEnv env, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case TNUMBER:
                if (lua_isinteger(L, idx) != 0) return ToInteger(L, idx, out _);
                return ToNumber(L, idx, out _);
            case TSTRING: return ToStringValue(L, idx);
            case TTABLE: return new LuaTable(env, NewRef(L, idx));
            case TFUNCTION: return new LuaFunction(env, NewRef(L, idx));
            case TUSERDATA: return TryGetHostObject(env, L, idx, out object? o, out _) ? o : null;
            case TLIGHTUSERDATA:
                IntPtr p = lua_touserdata(L, idx);
                return p == IntPtr.Zero ? null : p;
            default: return null;
        }
    }

    private static int NewRef(IntPtr L, int idx)
    {
        // luaL_ref pops what it stores, so a copy is pushed first and the caller's slot stays as
        // it was.
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Converts or throws InvalidCastException. Nil gives the type's default.</summary>
    public static object? To(LuaEnv env, IntPtr L, int idx, Type t)
    {
        // TryConvert reports only some misfits by returning false. It can also throw by itself:
        // InvalidCastException for 1.5 to int, OverflowException for 300 to byte.
        if (TryConvert(env, L, idx, t, out object? v)) return v;
        throw new InvalidCastException($"cannot convert a Lua {TypeName(L, idx)} to {t.FullName}");
    }

    public static string TypeName(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TNONE => "no value",
        TNIL => "nil",
        TBOOLEAN => "boolean",
        TLIGHTUSERDATA => "light userdata",
        TNUMBER => lua_isinteger(L, idx) != 0 ? "integer" : "number",
        TSTRING => "string",
        TTABLE => "table",
        TFUNCTION => "function",
        TUSERDATA => "userdata",
        _ => "thread",
    };

    public static bool TryConvert(LuaEnv env, IntPtr L, int idx, Type t, out object? value)
    {
        value = null;
        if (t == typeof(object))
        {
            value = ToNatural(env, L, idx);
            return true;
        }
        int lt = lua_type(L, idx);
        Type? under = Nullable.GetUnderlyingType(t);
        // Nil is settled before Nullable is unwrapped, so int? receives null and int receives 0.
        if (lt <= TNIL)
        {
            value = Default(t);
            return true;
        }
        if (under != null) t = under;
        if (t.IsByRef) t = t.GetElementType()!;

        // Must come before the type code switch: an enum reports its underlying type's code and
        // would come out as a boxed integer.
        if (t.IsEnum)
        {
            if (lt == TNUMBER)
            {
                // A whole float passes, so 2.0 works like 2, while 2.5 returns false.
                // Enum.ToObject does not check that the value is a named member.
                long n = ToInteger(L, idx, out bool ok);
                if (!ok) return false;
                value = Enum.ToObject(t, n);
                return true;
            }
            if (lt == TSTRING && Enum.TryParse(t, ToStringValue(L, idx), true, out object? e))
            {
                value = e;
                return true;
            }
            // A userdata can still hold a boxed enum of this type. The TryHost fallbacks in the
            // cases below serve boxed values in the same way.
            return TryHost(env, L, idx, t, out value);
        }

        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean:
                if (lt != TBOOLEAN) return TryHost(env, L, idx, t, out value);
                value = lua_toboolean(L, idx) != 0;
                return true;
            case TypeCode.String:
                if (lt == TSTRING) value = ToTextValue(L, idx);
                else if (lt == TNUMBER) value = NumberText(L, idx);
                else return TryHost(env, L, idx, t, out value);
                return true;
            case TypeCode.Double:
                if (lt != TNUMBER) return TryHost(env, L, idx, t, out value);
                value = ToNumber(L, idx, out _);
                return true;
            case TypeCode.Single:
                if (lt != TNUMBER) return TryHost(env, L, idx, t, out value);
                value = (float)ToNumber(L, idx, out _);
                return true;
            case TypeCode.Decimal:
                if (lt != TNUMBER) return TryHost(env, L, idx, t, out value);
                // The cast raises OverflowException for NaN, infinity or a number beyond decimal's
                // range.
                value = (decimal)ToNumber(L, idx, out _);
                return true;
            case TypeCode.Char:
                if (lt == TSTRING)
                {
                    string s = ToStringValue(L, idx)!;
                    // Exactly one UTF-16 unit is needed, so "" and "ab" return false. A number is
                    // taken as a character code instead: 65 gives 'A'.
                    if (s.Length != 1) return false;
                    value = s[0];
                    return true;
                }
                return TryInteger(env, L, idx, lt, t, out value);
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
                or TypeCode.Int64 or TypeCode.UInt64:
                return TryInteger(env, L, idx, lt, t, out value);
        }
        return TryOther(env, L, idx, lt, t, out value);
    }

    private static bool TryInteger(LuaEnv env, IntPtr L, int idx, int lt, Type t, out object? value)
    {
            {
                if (lt != TNUMBER) return TryHost(env, L, idx, t, out value);
                long n = ToInteger(L, idx, out bool ok);
                // Throws instead of returning false, so the message tells the script author that
                // the number is not whole; 3.0 still passes as 3.
                if (!ok) throw new InvalidCastException($"number has no integer representation for {t.Name}");
                value = IntegerTo(t, n);
                return true;
            }
    }

    private static bool TryOther(LuaEnv env, IntPtr L, int idx, int lt, Type t, out object? value)
    {
        value = null;
        // Caught ahead of the general array path, so a string gives its raw bytes; a table is not
        // turned into a byte array.
        if (t == typeof(byte[]))
        {
            if (lt == TSTRING)
            {
                value = ToBytes(L, idx);
                return true;
            }
            // A number passes as its text, as Lua itself turns a number into a string where one is expected.
            if (lt == TNUMBER)
            {
                value = System.Text.Encoding.ASCII.GetBytes(NumberText(L, idx));
                return true;
            }
            return TryHost(env, L, idx, t, out value);
        }
        if (t == typeof(LuaTable))
        {
            if (lt != TTABLE) return false;
            value = new LuaTable(env, NewRef(L, idx));
            return true;
        }
        if (t == typeof(LuaFunction))
        {
            if (lt != TFUNCTION) return false;
            value = new LuaFunction(env, NewRef(L, idx));
            return true;
        }
        // A zero pointer stays IntPtr.Zero here, while ToNatural turns it into null.
        if (t == typeof(IntPtr))
        {
            if (lt != TLIGHTUSERDATA) return false;
            value = lua_touserdata(L, idx);
            return true;
        }
        // Delegate and MulticastDelegate themselves have no signature to build from, so a function
        // does not convert to them.
        if (lt == TFUNCTION && typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            value = DelegateFactory.Create(new LuaFunction(env, NewRef(L, idx)), t);
            return true;
        }
        if (lt == TTABLE) return TryTable(env, L, idx, t, out value);
        return TryHost(env, L, idx, t, out value);
    }

    /// <summary>
    /// Accepts derived types and implemented interfaces. For a type view the object is the Type
    /// itself, so it fits a Type parameter.
    /// </summary>
    private static bool TryHost(LuaEnv env, IntPtr L, int idx, Type t, out object? value)
    {
        value = null;
        if (!TryGetHostObject(env, L, idx, out object? o, out _)) return false;
        if (o == null || !t.IsInstanceOfType(o)) return false;
        value = o;
        return true;
    }

    /// <summary>
    /// No single type can hold both long and ulong arms, so each arm is boxed as its own type.
    /// Losing that would break callers that unbox exactly. Narrowing is checked, except that ulong
    /// takes the bits: -1 becomes ulong.MaxValue.
    /// </summary>
    private static object IntegerTo(Type t, long n) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => checked((sbyte)n),
        TypeCode.Byte => checked((byte)n),
        TypeCode.Int16 => checked((short)n),
        TypeCode.UInt16 => checked((ushort)n),
        TypeCode.Int32 => checked((int)n),
        TypeCode.UInt32 => checked((uint)n),
        TypeCode.UInt64 => unchecked((ulong)n),
        TypeCode.Char => checked((char)n),
        _ => n,
    };

    /// <summary>
    /// Must format as StackValues.NumberText does, or a number would reach a string parameter as
    /// different text on the two routes.
    /// </summary>
    private static string NumberText(IntPtr L, int idx) =>
        lua_isinteger(L, idx) != 0
            ? ToInteger(L, idx, out _).ToString(CultureInfo.InvariantCulture)
            : ToNumber(L, idx, out _).ToString("G14", CultureInfo.InvariantCulture);

    private static bool TryTable(LuaEnv env, IntPtr L, int idx, Type t, out object? value)
    {
        value = null;
        // The pushes below move the top, so a relative index such as -1 would soon point at
        // another value.
        idx = lua_absindex(L, idx);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            Type et = t.GetElementType()!;
            // The raw length ignores __len and string keys: {1, 2, x = 3} gives two elements. A
            // nil inside that length becomes the element type's default.
            int n = (int)lua_rawlen(L, idx);
            Array arr = Array.CreateInstance(et, n);
            for (int i = 0; i < n; i++)
            {
                lua_rawgeti(L, idx, i + 1);
                // Lua counts from 1 and the array from 0. An element that does not fit throws out
                // of the whole conversion, and the finally still removes it from the stack.
                try { arr.SetValue(To(env, L, -1, et), i); }
                finally { lua_pop(L, 1); }
            }
            value = arr;
            return true;
        }
        if (t.IsGenericType)
        {
            Type def = t.GetGenericTypeDefinition();
            Type[] args = t.GetGenericArguments();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)
                || def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
            {
                // List<T> implements all the interfaces named above, so one concrete type serves
                // them all.
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args[0]))!;
                int n = (int)lua_rawlen(L, idx);
                for (int i = 1; i <= n; i++)
                {
                    lua_rawgeti(L, idx, i);
                    try { list.Add(To(env, L, -1, args[0])); }
                    finally { lua_pop(L, 1); }
                }
                value = list;
                return true;
            }
            if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            {
                var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
                // A conversion can throw with the key, the value and the key's copy still pushed;
                // restoring this height clears them however the loop ends.
                int top = lua_gettop(L);
                lua_pushnil(L);
                try
                {
                    while (lua_next(L, idx) != 0)
                    {
                        lua_pushvalue(L, -2); // convert a copy: converting the key itself would break lua_next
                        // The key's copy is at -1 and the value at -2. Popping two afterwards
                        // leaves the original key, which lua_next needs to go on.
                        object? k = To(env, L, -1, args[0]);
                        object? v = To(env, L, -2, args[1]);
                        // A key that converts to null is skipped. Keys that become equal overwrite
                        // each other: 1 and "1" are one entry in a Dictionary<string, T>, and the
                        // last one visited stays.
                        if (k != null) dict[k] = v;
                        lua_pop(L, 2);
                    }
                }
                finally { lua_settop(L, top); }
                value = dict;
                return true;
            }
        }
        // Generic interfaces not matched above arrive here too. The proxy gets its own reference
        // to the table, so later changes in the script are visible to it.
        if (t.IsInterface)
        {
            value = LuaInterfaceProxy.Create(new LuaTable(env, NewRef(L, idx)), t);
            return true;
        }
        return false;
    }

    /// <summary>How well the value at idx fits the type, for overload choice: 0 = not at all.</summary>
    public static int Score(LuaEnv env, IntPtr L, int idx, Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        // Everything fits object, nil included, but with the lowest score, so a more specific
        // overload wins where its score is higher.
        if (t == typeof(object)) return 1;
        int lt = lua_type(L, idx);
        Type? under = Nullable.GetUnderlyingType(t);
        // Nil fits reference types and Nullable with 2, above object's 1, so a string overload is
        // preferred to an object one.
        if (lt <= TNIL) return !t.IsValueType || under != null ? 2 : 0;
        if (under != null) t = under;
        switch (lt)
        {
            case TBOOLEAN: return t == typeof(bool) ? 5 : 0;
            case TNUMBER:
            {
                // The subtype steers the choice: 3 scores 5 for long, 4 for int, 3 for double and
                // 2 for float, while 3.5 scores 5 for double, 4 for float and 0 for int.
                bool isInt = lua_isinteger(L, idx) != 0;
                if (t.IsEnum) return isInt ? 3 : 0;
                switch (Type.GetTypeCode(t))
                {
                    // A whole float such as 3.0 scores 2, below both floating types. Range is not
                    // tested, so 300 scores 4 for byte and fails only when converted.
                    case TypeCode.Int64: return isInt ? 5 : Integral(L, idx) ? 2 : 0;
                    case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                        or TypeCode.UInt32 or TypeCode.UInt64 or TypeCode.Char:
                        return isInt ? 4 : Integral(L, idx) ? 2 : 0;
                    case TypeCode.Double: return isInt ? 3 : 5;
                    case TypeCode.Single: return isInt ? 2 : 4;
                    case TypeCode.Decimal: return 2;
                    case TypeCode.String: return 1;
                    default: return t == typeof(byte[]) ? 1 : 0;
                }
            }
            case TSTRING:
                if (t == typeof(string)) return 5;
                if (t == typeof(byte[])) return 4;
                // Counts bytes, not characters.
                if (t == typeof(char)) return lua_rawlen(L, idx) == 1 ? 2 : 0;
                return t.IsEnum ? 1 : 0;
            case TTABLE:
                if (t == typeof(LuaTable)) return 5;
                // Only the type's shape counts; the elements are not looked at, so a later
                // conversion can still throw.
                if (t.IsArray || (t.IsGenericType && (typeof(IEnumerable).IsAssignableFrom(t) || t.IsInterface))) return 3;
                return t.IsInterface ? 2 : 0;
            case TFUNCTION:
                if (t == typeof(LuaFunction)) return 5;
                return typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate) ? 4 : 0;
            case TLIGHTUSERDATA: return t == typeof(IntPtr) ? 4 : 0;
            case TUSERDATA:
                if (!TryGetHostObject(env, L, idx, out object? o, out _) || o == null) return 0;
                // An exact type beats a base class or interface, so the overload for the object's
                // own class is chosen over one for its base.
                if (o.GetType() == t) return 5;
                return t.IsInstanceOfType(o) ? 4 : 0;
            default: return 0;
        }
    }

    /// <summary>
    /// Uses the same test as TryInteger, so a float scores for an integer type only where that
    /// conversion finds a whole number.
    /// </summary>
    private static bool Integral(IntPtr L, int idx)
    {
        ToInteger(L, idx, out bool ok);
        return ok;
    }
}
