using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LuaBinding;

/// <summary>
/// Direct imports of the Lua 5.4 C API from the runtime that KeraLua ships ("lua54").
/// The hot paths (registry reads, pushes of plain values, stack queries) skip the GC transition:
/// they neither allocate inside Lua nor call back into managed code, so no finalizer can run in them.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_MULTRET = -1;
    public const int LUA_RIDX_GLOBALS = 2;

    public const int TNONE = -1, TNIL = 0, TBOOLEAN = 1, TLIGHTUSERDATA = 2, TNUMBER = 3, TSTRING = 4,
        TTABLE = 5, TFUNCTION = 6, TUSERDATA = 7, TTHREAD = 8;

    public static int UpvalueIndex(int i) => LUA_REGISTRYINDEX - i;

    // ---- stack and plain values: no allocation, no callbacks ----
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_rawlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_checkstack(IntPtr L, int n);

    // ---- calls that may allocate (and so run finalizers) or call back ----
    [DllImport(Lib)] public static extern IntPtr lua_tolstring(IntPtr L, int idx, out UIntPtr len);
    [DllImport(Lib)] public static extern IntPtr lua_pushlstring(IntPtr L, byte* s, UIntPtr len);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern IntPtr lua_newuserdatauv(IntPtr L, UIntPtr size, int nuvalue);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, UIntPtr sz, string name, string? mode);
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Lib)] public static extern IntPtr lua_setupvalue(IntPtr L, int funcindex, int n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void PushString(IntPtr L, string s)
    {
        int max = s.Length * 3;
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max == 0 ? 1 : max];
            int n;
            fixed (char* c = s) n = System.Text.Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            lua_pushlstring(L, buf, (UIntPtr)n);
        }
        else
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(s);
            fixed (byte* b = bytes) lua_pushlstring(L, b, (UIntPtr)bytes.Length);
        }
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* b = bytes) lua_pushlstring(L, b, (UIntPtr)bytes.Length);
    }

    /// <summary>UTF-8 text of the string (or number) at idx; null for other types. Never calls metamethods.</summary>
    public static string? ToStringValue(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != TSTRING && t != TNUMBER) return null;
        IntPtr p = lua_tolstring(L, idx, out UIntPtr len);
        if (p == IntPtr.Zero) return null;
        return System.Text.Encoding.UTF8.GetString((byte*)p, (int)len);
    }

    /// <summary>
    /// The string at idx as host text. A .NET string cannot hold bytes that are not UTF-8: decoding them
    /// would put U+FFFD in their place and hand on another text (another file name, say), so such a string is
    /// refused with a script error instead.
    /// </summary>
    public static string ToTextValue(IntPtr L, int idx)
    {
        IntPtr p = lua_tolstring(L, idx, out UIntPtr len);
        var bytes = new ReadOnlySpan<byte>((byte*)p, (int)len);
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            int at = FirstInvalid(bytes);
            throw new LuaScriptError($"a string passed as host text is not valid UTF-8 (byte 0x{bytes[at]:X2} at offset {at})");
        }
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static int FirstInvalid(ReadOnlySpan<byte> bytes)
    {
        System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return read;
    }

    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TSTRING) return null;
        IntPtr p = lua_tolstring(L, idx, out UIntPtr len);
        return new ReadOnlySpan<byte>((byte*)p, (int)len).ToArray();
    }

    public static ReadOnlySpan<byte> ToSpan(IntPtr L, int idx)
    {
        IntPtr p = lua_tolstring(L, idx, out UIntPtr len);
        return p == IntPtr.Zero ? default : new ReadOnlySpan<byte>((byte*)p, (int)len);
    }

    public static int LoadString(IntPtr L, string chunk, string name)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(chunk);
        fixed (byte* b = bytes) return luaL_loadbufferx(L, b, (UIntPtr)bytes.Length, name, "t");
    }

    public static long ToInteger(IntPtr L, int idx, out bool ok)
    {
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        ok = isnum != 0;
        return v;
    }

    public static double ToNumber(IntPtr L, int idx, out bool ok)
    {
        int isnum;
        double v = lua_tonumberx(L, idx, &isnum);
        ok = isnum != 0;
        return v;
    }
}
