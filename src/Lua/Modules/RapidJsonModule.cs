/*
 * Converts Lua stack values to JSON bytes and back, recursing once per nested table, array or
 * object. Open registers the host functions and hands them one shared State, which holds registry
 * references to two marker metatables. The array and object functions attach a marker, WriteTable
 * reads it to choose between brackets and braces, and decoding puts the array marker on empty
 * arrays so that they encode as arrays again. Encoding reports failure by raising LuaScriptError,
 * while malformed text given to decode comes back as nil and a message. The recursive methods
 * leave the Lua stack balanced, which their callers' relative indexes depend on.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using static LuaBinding.LuaNative;

namespace LuaBinding.Modules;

/// <summary>
/// The "rapidjson" module over System.Text.Json: encode(value [, {pretty=, sort_keys=}]) and decode(text).
/// A table whose keys are exactly 1..n is an array; an empty table is an object unless marked with
/// rapidjson.array(); integers stay integers and other numbers stay floats (written with a fraction);
/// rapidjson.null (a light userdata) stands for JSON null both ways. decode answers nil and a message on bad input.
/// </summary>
public static class RapidJsonModule
{
    public const string Name = "rapidjson";
    /// <summary>
    /// Limits nesting in both directions: encoding accepts 128 tables inside one another and raises
    /// at the next, which also ends a cyclic table, and the reader gets the same limit for
    /// decoding.
    /// </summary>
    private const int MaxDepth = 128;

    /// <summary>
    /// The references are registry slots of one Lua state, so a State belongs to the environment
    /// whose Open made it.
    /// </summary>
    private sealed class State
    {
        public int ArrayMtRef, ObjectMtRef;
    }

    /// <summary>
    /// Builds the module table and returns it with the Lua stack at its former height. The
    /// metatables come first because the functions registered below use their references when
    /// called.
    /// </summary>
    public static LuaTable Open(LuaEnv env)
    {
        IntPtr L = env.L;
        var state = new State();
        state.ArrayMtRef = MarkerMetatable(L, "array");
        state.ObjectMtRef = MarkerMetatable(L, "object");
        LuaTable t = env.NewTable();
        env.SetHostFunction(t, "encode", Encode, state);
        env.SetHostFunction(t, "decode", Decode, state);
        env.SetHostFunction(t, "array", (e, l, s) => Mark(l, ((State)s!).ArrayMtRef), state);
        env.SetHostFunction(t, "object", (e, l, s) => Mark(l, ((State)s!).ObjectMtRef), state);
        // A null light userdata is stored with raw stack calls: key and value sit above the table,
        // hence -3, and restoring the top drops the table again.
        int top = lua_gettop(L);
        t.PushSelf(env, L);
        PushString(L, "null");
        lua_pushlightuserdata(L, IntPtr.Zero);
        lua_rawset(L, -3);
        lua_settop(L, top);
        return t;
    }

    /// <summary>
    /// Makes a table with the single field __jsontype and returns its registry reference. luaL_ref
    /// pops the table, and the registry entry then keeps it from being collected.
    /// </summary>
    private static int MarkerMetatable(IntPtr L, string kind)
    {
        lua_createtable(L, 0, 1);
        PushString(L, "__jsontype");
        PushString(L, kind);
        lua_rawset(L, -3);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// Marks the caller's own table in place and returns it, replacing a metatable it already had.
    /// Without a table argument a new empty one is marked, so array() yields a value that encodes
    /// as [].
    /// </summary>
    private static int Mark(IntPtr L, int mtRef)
    {
        if (lua_type(L, 1) != TTABLE)
        {
            lua_settop(L, 0);
            lua_createtable(L, 0, 0);
        }
        // Extra arguments are dropped so that the table at 1 is also the result left on top once
        // lua_setmetatable has popped the metatable.
        lua_settop(L, 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, mtRef);
        lua_setmetatable(L, 1);
        return 1;
    }

    // ---------------------------------------------------------------- encode

    private static int Encode(LuaEnv env, IntPtr L, object? state)
    {
        bool pretty = false, sortKeys = false;
        if (lua_type(L, 2) == TTABLE)
        {
            pretty = OptionFlag(L, "pretty");
            sortKeys = OptionFlag(L, "sort_keys");
        }
        // The options have been read, so only the value stays. A call without arguments gets a nil
        // here and encodes as null.
        lua_settop(L, 1);
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before WrittenSpan is read, since disposing flushes its
        // pending bytes into the buffer. Structural validation is off, so WriteTable has to pair
        // each start with its end.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
               {
                   Indented = pretty,
                   Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                   SkipValidation = true,
               }))
        {
            WriteValue(L, 1, writer, sortKeys, 0);
        }
        PushBytes(L, buffer.WrittenSpan);
        return 1;
    }

    /// <summary>
    /// Reads the option raw from the table at 2 by Lua truth: a missing field is false, while 0
    /// counts as true.
    /// </summary>
    private static bool OptionFlag(IntPtr L, string name)
    {
        PushString(L, name);
        lua_rawget(L, 2);
        bool on = lua_toboolean(L, -1) != 0;
        lua_pop(L, 1);
        return on;
    }

    /// <summary>
    /// Writes the value at idx and leaves the stack as it was. The index may be relative, so it is
    /// made absolute before WriteTable, which pushes more values while still using it.
    /// </summary>
    private static void WriteValue(IntPtr L, int idx, Utf8JsonWriter w, bool sortKeys, int depth)
    {
        switch (lua_type(L, idx))
        {
            case TNIL or TNONE: w.WriteNullValue(); return;
            case TBOOLEAN: w.WriteBooleanValue(lua_toboolean(L, idx) != 0); return;
            case TNUMBER:
                if (lua_isinteger(L, idx) != 0) w.WriteNumberValue(ToInteger(L, idx, out _));
                else WriteFloat(w, ToNumber(L, idx, out _));
                return;
            case TSTRING:
                WriteUtf8String(w, ToSpan(L, idx), value: true);
                return;
            case TLIGHTUSERDATA when lua_touserdata(L, idx) == IntPtr.Zero:
                w.WriteNullValue();
                return;
            case TTABLE:
                if (depth >= MaxDepth) throw new LuaScriptError("rapidjson.encode: tables nested too deep (a cycle?)");
                WriteTable(L, lua_absindex(L, idx), w, sortKeys, depth + 1);
                return;
            default:
                throw new LuaScriptError($"rapidjson.encode: a {Translator.TypeName(L, idx)} cannot be encoded");
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, double d)
    {
        if (double.IsNaN(d) || double.IsInfinity(d))
            throw new LuaScriptError("rapidjson.encode: NaN and infinity have no JSON form");
        // A whole float prints without a fraction, so 3.0 gives "3" and becomes "3.0", which
        // decodes as a float again. A text such as "1E+20" already reads as a float and is left
        // alone.
        string text = d.ToString("R", CultureInfo.InvariantCulture);
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0) text += ".0";
        w.WriteRawValue(text, skipInputValidation: true);
    }

    private static void WriteUtf8String(Utf8JsonWriter w, ReadOnlySpan<byte> utf8, bool value)
    {
        CheckUtf8(utf8);
        try
        {
            if (value) w.WriteStringValue(utf8);
            else w.WritePropertyName(utf8);
        }
        catch (ArgumentException)
        {
            // The text is valid UTF-8, so the writer refused its length.
            throw new LuaScriptError($"rapidjson.encode: a string of {utf8.Length} bytes is too long for JSON text");
        }
    }

    /// <summary>
    /// Lua strings may hold arbitrary bytes, so they are checked before they become JSON text or
    /// sort keys.
    /// </summary>
    private static void CheckUtf8(ReadOnlySpan<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
            throw new LuaScriptError("rapidjson.encode: a string is not valid UTF-8");
    }

    private static string? JsonType(IntPtr L, int idx)
    {
        // lua_getmetatable pushes nothing when it returns 0, so this exit has nothing to pop; the
        // other path pops the metatable and the field.
        if (lua_getmetatable(L, idx) == 0) return null;
        PushString(L, "__jsontype");
        lua_rawget(L, -2);
        string? kind = lua_type(L, -1) == TSTRING ? ToStringValue(L, -1) : null;
        lua_pop(L, 2);
        return kind;
    }

    private static void WriteTable(IntPtr L, int idx, Utf8JsonWriter w, bool sortKeys, int depth)
    {
        lua_checkstack(L, 6);
        string? kind = JsonType(L, idx);
        long n = lua_rawlen(L, idx);
        // The marker wins over the keys: {1, 2} marked as object is written with members "1" and
        // "2". Unmarked, {10, 20, 30} has raw length 3 and 3 integer keys, so it is an array,
        // while {10, 20, x=1} makes CountKeys answer -1 and becomes an object.
        bool isArray = kind == "array" || (kind != "object" && n > 0 && CountKeys(L, idx) == n);
        if (isArray)
        {
            w.WriteStartArray();
            for (long i = 1; i <= n; i++)
            {
                // In a marked array a missing element reads as nil and is written as null, so
                // later elements keep their positions.
                lua_rawgeti(L, idx, i);
                WriteValue(L, -1, w, sortKeys, depth);
                lua_pop(L, 1);
            }
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        if (sortKeys)
        {
            // Keys are gathered before values are written, because the order is known only after
            // sorting. Each entry keeps the key's kind, with -1 for an integer, since 1 and "1"
            // share a text but are different Lua keys.
            var keys = new List<(string Text, int Type, long Int, double Num)>();
            lua_pushnil(L);
            while (lua_next(L, idx) != 0)
            {
                lua_pop(L, 1);
                int kt = lua_type(L, -1);
                // A key that is not UTF-8 has no text to sort by or to look its value up again with.
                if (kt == TSTRING) CheckUtf8(ToSpan(L, -1));
                bool isInt = kt == TNUMBER && lua_isinteger(L, -1) != 0;
                keys.Add((KeyText(L, -1), isInt ? -1 : kt, isInt ? ToInteger(L, -1, out _) : 0,
                    kt == TNUMBER && !isInt ? ToNumber(L, -1, out _) : 0));
            }
            // Ordinal order compares the texts, so "10" comes before "2" even for number keys.
            keys.Sort((a, b) => string.CompareOrdinal(a.Text, b.Text));
            foreach (var (text, type, i, d) in keys)
            {
                w.WritePropertyName(text);
                if (type == -1) lua_pushinteger(L, i);
                else if (type == TNUMBER) lua_pushnumber(L, d);
                else PushString(L, text);
                lua_rawget(L, idx);
                WriteValue(L, -1, w, sortKeys, depth);
                lua_pop(L, 1);
            }
        }
        else
        {
            lua_pushnil(L);
            while (lua_next(L, idx) != 0)
            {
                if (lua_type(L, -2) == TSTRING) WriteUtf8String(w, ToSpan(L, -2), value: false);
                else w.WritePropertyName(KeyText(L, -2));
                WriteValue(L, -1, w, sortKeys, depth);
                // Only the value is popped; lua_next needs the key on top to find the next pair.
                lua_pop(L, 1);
            }
        }
        w.WriteEndObject();
    }

    /// <summary>The key as object-member text, without converting the key in place (that would break lua_next).</summary>
    private static string KeyText(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case TSTRING: return ToStringValue(L, idx)!;
            case TNUMBER:
                return lua_isinteger(L, idx) != 0
                    ? ToInteger(L, idx, out _).ToString(CultureInfo.InvariantCulture)
                    : ToNumber(L, idx, out _).ToString("R", CultureInfo.InvariantCulture);
            default:
                throw new LuaScriptError($"rapidjson.encode: a {Translator.TypeName(L, idx)} key cannot be an object member name");
        }
    }

    /// <summary>
    /// Returns the number of keys, or -1 at the first one that is not an integer, which can match
    /// no raw length.
    /// </summary>
    private static long CountKeys(IntPtr L, int idx)
    {
        long count = 0;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            lua_pop(L, 1);
            if (lua_type(L, -1) != TNUMBER || lua_isinteger(L, -1) == 0)
            {
                // Leaving the loop early means the key must be popped here; when lua_next ends the
                // loop it has popped it itself.
                lua_pop(L, 1);
                return -1;
            }
            count++;
        }
        return count;
    }

    // ---------------------------------------------------------------- decode

    private static int Decode(LuaEnv env, IntPtr L, object? state)
    {
        var s = (State)state!;
        if (lua_type(L, 1) != TSTRING)
            throw new LuaScriptError($"rapidjson.decode: expected a string, got {Translator.TypeName(L, 1)}");
        lua_settop(L, 1);
        ReadOnlySpan<byte> json = ToSpan(L, 1);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read()) throw new JsonException("the text holds no JSON value");
            ReadValue(L, ref reader, s);
            // White space may follow the value, but text such as "1 2" ends in the nil and message
            // result.
            if (reader.Read()) throw new JsonException($"unexpected text after the value at byte {reader.TokenStartIndex}");
            return 1;
        }
        catch (JsonException ex)
        {
            // Drops whatever half-built tables and keys the failed read left above the input
            // string.
            lua_settop(L, 1);
            lua_pushnil(L);
            PushString(L, "rapidjson.decode: " + ex.Message);
            return 2;
        }
    }

    /// <summary>
    /// Pushes one Lua value for the reader's current token and leaves the reader on that value's
    /// last token, so callers can go on with Read.
    /// </summary>
    private static void ReadValue(IntPtr L, ref Utf8JsonReader r, State s)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Null: lua_pushlightuserdata(L, IntPtr.Zero); return;
            case JsonTokenType.True: lua_pushboolean(L, 1); return;
            case JsonTokenType.False: lua_pushboolean(L, 0); return;
            case JsonTokenType.Number:
            {
                ReadOnlySpan<byte> raw = r.ValueSpan;
                // "3" becomes an integer, "3.0" and "3e0" become floats, and an integer beyond 64
                // bits falls through to a double.
                if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && r.TryGetInt64(out long n)) lua_pushinteger(L, n);
                else if (r.TryGetDouble(out double d) && double.IsFinite(d)) lua_pushnumber(L, d);
                else throw new JsonException($"number too big for a double at byte {r.TokenStartIndex}"); // encode could not write it back
                return;
            }
            case JsonTokenType.String: PushJsonString(L, ref r); return;
            case JsonTokenType.StartArray:
            {
                lua_checkstack(L, 4);
                lua_createtable(L, 0, 0);
                long i = 0;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    ReadValue(L, ref r, s);
                    // JSON null was pushed as a light userdata rather than nil, so [1,null,3]
                    // fills slots 1 to 3 without a hole.
                    lua_rawseti(L, -2, ++i);
                }
                // Only the empty case needs the marker: without elements, encoding would take the
                // table for an object.
                if (i == 0)
                {
                    lua_rawgeti(L, LUA_REGISTRYINDEX, s.ArrayMtRef);
                    lua_setmetatable(L, -2);
                }
                return;
            }
            case JsonTokenType.StartObject:
            {
                lua_checkstack(L, 4);
                lua_createtable(L, 0, 0);
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    // The name must be pushed before Read moves the reader to the value.
                    // lua_rawset then pops both, and a repeated name keeps its last value.
                    PushJsonString(L, ref r);
                    r.Read();
                    ReadValue(L, ref r, s);
                    lua_rawset(L, -3);
                }
                return;
            }
            default:
                throw new JsonException($"unexpected {r.TokenType} at byte {r.TokenStartIndex}");
        }
    }

    private static void PushJsonString(IntPtr L, ref Utf8JsonReader r)
    {
        if (!r.ValueIsEscaped)
        {
            PushBytes(L, r.ValueSpan);
            return;
        }
        // Unescaping never lengthens the text (\n shrinks from two bytes to one), so the raw
        // length is enough room. A rented array may be larger, hence the slice to n.
        int max = r.ValueSpan.Length;
        byte[]? rented = null;
        Span<byte> buf = max <= 256 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int n = r.CopyString(buf);
            PushBytes(L, buf[..n]);
        }
        catch (InvalidOperationException ex)
        {
            // The reader checks escapes only when unescaping: "\ud800" alone is bad text, not a host failure.
            throw new JsonException($"{ex.Message} (string at byte {r.TokenStartIndex})", ex);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
