/*
 * Moves single values between a Lua stack slot and a statically typed host value. The four *For
 * methods return a MethodInfo for a type, closed over that type where the method is generic, for
 * the caller to bind. Booleans, double, float, string, the eight integer types and enums have
 * forms of their own; other types, such as char, decimal and int?, go through the Any forms, which
 * rely on Translator. Both classes encode the same conversion rules, so a rule changed in one
 * usually has to change in the other, or a script value converts differently on the two routes.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>
/// Typed reads and pushes of one stack slot, for compiled members and delegates: no boxing of numbers, booleans and
/// enums. Two read forms: Arg* accepts exactly what overload choice accepts (false where a call would find no
/// overload), To* converts like <see cref="Translator.To"/> (nil gives the default, a misfit throws the same
/// InvalidCastException).
/// </summary>
internal static unsafe class StackValues
{
    // ---------------------------------------------------------------- picking the form for a type

    private static readonly Type[] Integers =
        [typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong)];

    public static MethodInfo ArgFor(Type t) => Pick(t, nameof(ArgBoolean), nameof(ArgDouble), nameof(ArgSingle),
        nameof(ArgString), nameof(ArgInteger), nameof(ArgEnum), nameof(ArgAny));

    public static MethodInfo ToFor(Type t) => Pick(t, nameof(ToBoolean), nameof(ToDouble), nameof(ToSingle),
        nameof(ToStringValue), nameof(ToInteger), nameof(ToEnum), nameof(ToAny));

    public static MethodInfo ArgParamsFor(Type elementType) => Method(nameof(ArgParams)).MakeGenericMethod(elementType);

    public static MethodInfo PushFor(Type t) => Pick(t, nameof(PushBoolean), nameof(PushDouble), nameof(PushSingle),
        nameof(PushStringValue), nameof(PushInteger), nameof(PushEnum), nameof(PushAny));

    /// <summary>
    /// char is not in Integers, so it takes the Any form, where Translator also accepts a
    /// one-character string. Enums need their own branch because an enum type never equals its
    /// underlying integer type.
    /// </summary>
    private static MethodInfo Pick(Type t, string boolean, string dbl, string single, string str, string integer,
        string enumeration, string any)
    {
        if (t == typeof(bool)) return Method(boolean);
        if (t == typeof(double)) return Method(dbl);
        if (t == typeof(float)) return Method(single);
        if (t == typeof(string)) return Method(str);
        if (Integers.Contains(t)) return Method(integer).MakeGenericMethod(t);
        if (t.IsEnum) return Method(enumeration).MakeGenericMethod(t);
        return Method(any).MakeGenericMethod(t);
    }

    /// <summary>
    /// Finds the method by name alone, so the named methods must stay public and without overloads:
    /// a second one of the same name makes GetMethod throw AmbiguousMatchException.
    /// </summary>
    private static MethodInfo Method(string name) =>
        typeof(StackValues).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    // ---------------------------------------------------------------- argument reads (overload fit)

    public static bool ArgBoolean(LuaEnv env, IntPtr L, int idx, out bool v)
    {
        // lua_toboolean answers by truthiness for any value, so v is set even on a refusal; the
        // type test alone decides, and nil or 0 is refused.
        v = lua_toboolean(L, idx) != 0;
        return lua_type(L, idx) == TBOOLEAN;
    }

    public static bool ArgDouble(LuaEnv env, IntPtr L, int idx, out double v)
    {
        int isnum;
        v = lua_tonumberx(L, idx, &isnum);
        // lua_tonumberx also parses numeric strings, so the slot's type decides instead of isnum:
        // the string "10" leaves 10 in v but returns false.
        return lua_type(L, idx) == TNUMBER;
    }

    public static bool ArgSingle(LuaEnv env, IntPtr L, int idx, out float v)
    {
        int isnum;
        v = (float)lua_tonumberx(L, idx, &isnum);
        return lua_type(L, idx) == TNUMBER;
    }

    public static bool ArgString(LuaEnv env, IntPtr L, int idx, out string? v)
    {
        int lt = lua_type(L, idx);
        v = null;
        if (lt == TSTRING) v = ReadString(env, L, idx);
        else if (lt == TNUMBER) v = NumberText(L, idx);
        // A missing argument (TNONE) and nil both compare at or below TNIL, and are accepted with
        // v left null.
        return lt <= TNIL || lt == TSTRING || lt == TNUMBER;
    }

    public static bool ArgInteger<T>(LuaEnv env, IntPtr L, int idx, out T v) where T : struct, IBinaryInteger<T>
    {
        v = default;
        if (lua_type(L, idx) != TNUMBER) return false;
        int isnum;
        long n = lua_tointegerx(L, idx, &isnum);
        if (isnum == 0) return false; // a float without an integer value fits no integer parameter
        // The fit covers wholeness, not range: 3.0 gives 3, while 300 for a byte raises
        // OverflowException here rather than returning false.
        v = Narrow<T>(n);
        return true;
    }

    public static bool ArgEnum<T>(LuaEnv env, IntPtr L, int idx, out T v) where T : struct, Enum
    {
        v = default;
        int lt = lua_type(L, idx);
        if (lt == TNUMBER)
        {
            // Requires Lua's integer subtype, as Translator.Score does: 2 fits and 2.0 does not,
            // although ToEnum accepts both.
            if (lua_isinteger(L, idx) == 0) return false;
            v = EnumFrom<T>(lua_tointegerx(L, idx, null));
            return true;
        }
        if (lt != TSTRING) return false;
        // Any string counts as a fit, so a name the enum lacks throws InvalidCastException here
        // instead of returning false.
        v = ToEnum<T>(env, L, idx);
        return true;
    }

    public static bool ArgAny<T>(LuaEnv env, IntPtr L, int idx, out T v)
    {
        v = default!;
        if (typeof(T) == typeof(object))
        {
            v = (T)Translator.ToNatural(env, L, idx)!;
            return true;
        }
        if (lua_type(L, idx) == TUSERDATA)
        {
            // A type view matches when T is Type. An emptied object slot gives null, which matches
            // no T.
            if (!Translator.TryGetHostObject(env, L, idx, out object? o, out _) || o is not T t) return false;
            v = t;
            return true;
        }
        // Score judges only the outer shape, so the conversion after it can still throw: {1, "x"}
        // fits int[], but its second element does not convert.
        if (Translator.Score(env, L, idx, typeof(T)) == 0) return false;
        v = ToAny<T>(env, L, idx);
        return true;
    }

    /// <summary>The rest of the arguments as a params array: each fits the element type, or one table is the array.</summary>
    public static bool ArgParams<T>(LuaEnv env, IntPtr L, int idx, int count, out T[] v)
    {
        // A lone table is the whole array whatever T is: with T = object, a single {1, 2} arrives
        // as two elements, not as one table.
        if (count == 1 && lua_type(L, idx) == TTABLE)
        {
            v = (T[])Translator.To(env, L, idx, typeof(T[]))!;
            return true;
        }
        // A count of zero or less gives an empty array. A misfit in the loop returns false with
        // the array partly filled, so v is meaningful only on true.
        v = count <= 0 ? [] : new T[count];
        for (int k = 0; k < v.Length; k++)
            if (!ElementReader<T>.Arg(env, L, idx + k, out v[k])) return false;
        return true;
    }

    private delegate bool ArgReader<T>(LuaEnv env, IntPtr L, int idx, out T v);

    private static class ElementReader<T>
    {
        /// <summary>
        /// Static per closed type, so the reflection runs once for each element type and later
        /// reads cost a delegate call. The method ArgFor picks must match ArgReader's signature.
        /// </summary>
        public static readonly ArgReader<T> Arg = ArgFor(typeof(T)).CreateDelegate<ArgReader<T>>();
    }

    // ---------------------------------------------------------------- conversions (Translator.To semantics)

    public static bool ToBoolean(LuaEnv env, IntPtr L, int idx)
    {
        int lt = lua_type(L, idx);
        if (lt <= TNIL) return false;
        // Lua truthiness does not apply: 1 or "x" throws, and only a real boolean or nil passes.
        if (lt != TBOOLEAN) throw Misfit(L, idx, typeof(bool));
        return lua_toboolean(L, idx) != 0;
    }

    public static double ToDouble(LuaEnv env, IntPtr L, int idx)
    {
        int lt = lua_type(L, idx);
        if (lt <= TNIL) return 0;
        if (lt != TNUMBER) throw Misfit(L, idx, typeof(double));
        return lua_tonumberx(L, idx, null);
    }

    /// <summary>
    /// Tests the type before delegating, so that the error names Single and not Double.
    /// </summary>
    public static float ToSingle(LuaEnv env, IntPtr L, int idx) =>
        lua_type(L, idx) is TNUMBER or <= TNIL ? (float)ToDouble(env, L, idx) : throw Misfit(L, idx, typeof(float));

    public static string? ToStringValue(LuaEnv env, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        <= TNIL => null,
        TSTRING => ReadString(env, L, idx),
        TNUMBER => NumberText(L, idx),
        _ => throw Misfit(L, idx, typeof(string)),
    };

    public static T ToInteger<T>(LuaEnv env, IntPtr L, int idx) where T : struct, IBinaryInteger<T>
    {
        int lt = lua_type(L, idx);
        if (lt <= TNIL) return default;
        if (lt != TNUMBER) throw Misfit(L, idx, typeof(T));
        int isnum;
        long n = lua_tointegerx(L, idx, &isnum);
        if (isnum == 0) throw new InvalidCastException($"number has no integer representation for {typeof(T).Name}");
        return Narrow<T>(n);
    }

    public static T ToEnum<T>(LuaEnv env, IntPtr L, int idx) where T : struct, Enum
    {
        int lt = lua_type(L, idx);
        if (lt <= TNIL) return default;
        if (lt == TNUMBER)
        {
            int isnum;
            long n = lua_tointegerx(L, idx, &isnum);
            if (isnum == 0) throw Misfit(L, idx, typeof(T));
            return EnumFrom<T>(n);
        }
        // Case is ignored, and Enum.TryParse also reads digits, so "3" gives the value 3 even if
        // no member has it.
        if (lt == TSTRING && Enum.TryParse(ReadString(env, L, idx), true, out T e)) return e;
        throw Misfit(L, idx, typeof(T));
    }

    public static T ToAny<T>(LuaEnv env, IntPtr L, int idx)
    {
        if (lua_type(L, idx) == TUSERDATA && Translator.TryGetHostObject(env, L, idx, out object? o, out _) && o is T t)
            return t;
        object? v = Translator.To(env, L, idx, typeof(T));
        // This cast unboxes only when the box holds exactly T's type, which is why
        // Translator.IntegerTo boxes the precise integer type.
        return v is null ? default! : (T)v;
    }

    // ---------------------------------------------------------------- pushes

    public static void PushBoolean(LuaEnv env, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);

    public static void PushDouble(LuaEnv env, IntPtr L, double v) => lua_pushnumber(L, v);

    public static void PushSingle(LuaEnv env, IntPtr L, float v) => lua_pushnumber(L, v);

    public static void PushStringValue(LuaEnv env, IntPtr L, string? v)
    {
        if (v == null) lua_pushnil(L);
        else PushString(L, v);
    }

    /// <summary>
    /// Truncation keeps the bits: ulong.MaxValue is pushed as -1, and Narrow turns -1 back into
    /// ulong.MaxValue.
    /// </summary>
    public static void PushInteger<T>(LuaEnv env, IntPtr L, T v) where T : struct, IBinaryInteger<T> =>
        lua_pushinteger(L, long.CreateTruncating(v));

    public static void PushEnum<T>(LuaEnv env, IntPtr L, T v) where T : struct, Enum =>
        lua_pushinteger(L, EnumTo(v));

    public static void PushAny<T>(LuaEnv env, IntPtr L, T v) => Translator.Push(env, L, v);

    // ---------------------------------------------------------------- helpers

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string ReadString(LuaEnv env, IntPtr L, int idx)
    {
        // lua_tolstring rewrites a number in its slot as a string, so the callers in this class
        // test for TSTRING first. The length comes from Lua because its strings may contain zero
        // bytes.
        IntPtr p = lua_tolstring(L, idx, out UIntPtr len);
        return env.Strings.Get(p, (int)len);
    }

    private static T Narrow<T>(long n) where T : struct, IBinaryInteger<T> =>
        typeof(T) == typeof(ulong) ? T.CreateTruncating(n) : T.CreateChecked(n);

    /// <summary>
    /// Reinterprets the low bytes without a range check, so the underlying sign is irrelevant: 257
    /// for a byte-sized enum gives 1, as Enum.ToObject does in Translator.
    /// </summary>
    private static T EnumFrom<T>(long n) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = unchecked((byte)n); return Unsafe.As<byte, T>(ref b); }
            case 2: { short s = unchecked((short)n); return Unsafe.As<short, T>(ref s); }
            case 4: { int i = unchecked((int)n); return Unsafe.As<int, T>(ref i); }
            default: return Unsafe.As<long, T>(ref n);
        }
    }

    /// <summary>
    /// Widening, unlike narrowing, depends on the sign: the same byte is 200 in a byte enum and -56
    /// in an sbyte enum.
    /// </summary>
    private static long EnumTo<T>(T v) where T : struct, Enum
    {
        bool signed = EnumSign<T>.Signed;
        switch (Unsafe.SizeOf<T>())
        {
            case 1: return signed ? Unsafe.As<T, sbyte>(ref v) : Unsafe.As<T, byte>(ref v);
            case 2: return signed ? Unsafe.As<T, short>(ref v) : Unsafe.As<T, ushort>(ref v);
            case 4: return signed ? Unsafe.As<T, int>(ref v) : Unsafe.As<T, uint>(ref v);
            default: return Unsafe.As<T, long>(ref v);
        }
    }

    private static class EnumSign<T> where T : struct, Enum
    {
        /// <summary>
        /// For an enum, Type.GetTypeCode reports the code of its underlying type.
        /// </summary>
        public static readonly bool Signed = Type.GetTypeCode(typeof(T)) is TypeCode.SByte or TypeCode.Int16
            or TypeCode.Int32 or TypeCode.Int64;
    }

    /// <summary>
    /// Avoids lua_tolstring, which would change the slot. Both 3 and 3.0 give "3", and the culture
    /// never affects the decimal point.
    /// </summary>
    private static string NumberText(IntPtr L, int idx) =>
        lua_isinteger(L, idx) != 0
            ? lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture)
            : lua_tonumberx(L, idx, null).ToString("G14", CultureInfo.InvariantCulture);

    private static InvalidCastException Misfit(IntPtr L, int idx, Type t) =>
        new($"cannot convert a Lua {Translator.TypeName(L, idx)} to {t.FullName}");
}
