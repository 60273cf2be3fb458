/*
 * Checks Lua modules by running small chunks in a fresh environment and comparing what comes back
 * to .NET. The constructor registers the module openers and keeps rapidjson in a Lua global, so
 * the JSON chunks need no require of their own. Encoding and decoding are compared as exact text
 * or values, then by their two ways of failing: malformed JSON gives nil and a message, while a
 * value that cannot be encoded, or input that is not a string, raises a script error. The lpeg and
 * pbc modules load as tables whose functions raise when called.
 */
using LuaBinding.Modules;

namespace LuaBinding.Tests;

[Collection("Engine")]
public sealed class ModuleTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public ModuleTests()
    {
        // The openers must be registered before the first require, which finds a module by the
        // name given here.
        _env.AddBuildin(RapidJsonModule.Name, RapidJsonModule.Open);
        _env.AddBuildin(LpegModule.Name, LpegModule.Open);
        _env.AddBuildin(PbcModule.Name, PbcModule.Open);
        // Without "local" the name becomes a global, which is how it outlives this chunk.
        _env.DoString("json = require 'rapidjson'");
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Answers the first result only; a chunk that returns nothing would fail on the index.
    /// </summary>
    private object? Eval(string chunk) => _env.DoString(chunk)[0];

    /// <summary>
    /// A plain empty table encodes as an object, so an empty list needs json.array(), and a table
    /// with a gap in its indexes becomes an object with string keys. 9007199254740993 is 2^53 + 1,
    /// which a double cannot hold, so it proves that integers keep their own path.
    /// </summary>
    [Theory]
    [InlineData("{ a = 1 }", """{"a":1}""")]
    [InlineData("{ 1, 2, 3 }", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("{ 1.5, 2.0, -0.25, 3 }", "[1.5,2.0,-0.25,3]")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", """{"1":"a","3":"c"}""")]
    [InlineData("'quote \" back \\\\ nl \\n tab \\t ctl \\1'", "\"quote \\\" back \\\\ nl \\n tab \\t ctl \\u0001\"")]
    [InlineData("'\u4e2d\u6587 \u00e9'", "\"\u4e2d\u6587 \u00e9\"")]
    [InlineData("'\U0001F600'", "\"\\uD83D\\uDE00\"")]
    [InlineData("json.null", "null")]
    [InlineData("{ x = json.null }", """{"x":null}""")]
    [InlineData("true", "true")]
    [InlineData("9007199254740993", "9007199254740993")]
    [InlineData("{ list = { { id = 1 } } }", """{"list":[{"id":1}]}""")]
    public void Encode_cases(string lua, string json)
    {
        Assert.Equal(json, Eval($"return json.encode({lua})"));
    }

    [Fact]
    public void Encode_sorts_keys_and_pretty_prints_on_request()
    {
        Assert.Equal("""{"a":1,"b":2,"c":3}""", Eval("return json.encode({ c = 3, a = 1, b = 2 }, { sort_keys = true })"));
        string pretty = (string)Eval("return json.encode({ a = { 1 } }, { pretty = true })")!;
        Assert.Contains("\n", pretty);
    }

    [Theory]
    [InlineData("""{"n": 42}""", "math.type(v.n)", "integer")]
    [InlineData("""{"n": 42.0}""", "math.type(v.n)", "float")]
    [InlineData("""{"n": 1e3}""", "math.type(v.n)", "float")]
    [InlineData("""{"n": -7}""", "v.n", -7L)]
    [InlineData("""{"s": "a\"b\\c\n\u00e9\ud83d\ude00"}""", "v.s", "a\"b\\c\n\u00e9\U0001F600")]
    [InlineData("""{"s": "\u4e2d"}""", "#v.s", 3L)]
    [InlineData("""[1, [2, [3]]]""", "v[2][2][1]", 3L)]
    [InlineData("""{"a": {"b": {"c": true}}}""", "v.a.b.c", true)]
    [InlineData("""{"x": null}""", "v.x == json.null", true)]
    [InlineData("null", "v == json.null", true)]
    [InlineData("""[]""", "json.encode(v)", "[]")]
    [InlineData("""{}""", "json.encode(v)", "{}")]
    [InlineData("""{"big": 123456789012345678901}""", "math.type(v.big)", "float")]
    public void Decode_cases(string json, string expression, object expected)
    {
        // Handing the text over as a global spares it a second round of Lua string escaping.
        _env.Global.Set("text", json);
        Assert.Equal(expected, Eval($"local v = json.decode(text); return {expression}"));
    }

    [Fact]
    public void Round_trip_keeps_nulls_integers_floats_and_nesting()
    {
        Assert.Equal(true, Eval("local s = '\u4e2d \U0001F600 \"q\"\\n'; return json.decode(json.encode(s)) == s"));
        // The member names are already in order, so encoding with sort_keys must give back this
        // very text.
        const string json = """{"a":[1,2.5,null,"x"],"b":{"c":null,"d":false},"e":[]}""";
        _env.Global.Set("text", json);
        Assert.Equal(json, Eval("return json.encode(json.decode(text), { sort_keys = true })"));
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1,]")]
    [InlineData("")]
    [InlineData("{} x")]
    [InlineData("\"\\ud800\"")]        // a lone surrogate escape
    [InlineData("{\"\\udc00x\": 1}")]   // the same in a member name
    [InlineData("[1e400]")]                 // beyond a double
    public void Decode_of_bad_text_answers_nil_and_a_message(string json)
    {
        _env.Global.Set("text", json);
        object?[] r = _env.DoString("return json.decode(text)");
        Assert.Null(r[0]);
        Assert.StartsWith("rapidjson.decode: ", (string)r[1]!);
    }

    /// <summary>
    /// The self-reference is stopped by nesting depth. '\\255' reaches Lua as \255, a single byte
    /// that cannot occur in UTF-8; it is tried as a value and as a key, with and without sorting.
    /// </summary>
    [Theory]
    [InlineData("json.encode(function() end)", "a function cannot be encoded")]
    [InlineData("json.encode(0/0)", "NaN")]
    [InlineData("local t = {}; t.self = t; json.encode(t)", "nested too deep")]
    [InlineData("json.encode('\\255')", "not valid UTF-8")]
    [InlineData("json.encode({ ['\\255'] = 1, b = 2 })", "not valid UTF-8")]
    [InlineData("json.encode({ ['\\255'] = 1, b = 2 }, { sort_keys = true })", "not valid UTF-8")]
    [InlineData("json.encode({ big = string.rep('a', 170000000) })", "a string of 170000000 bytes is too long")]
    [InlineData("json.decode(nil)", "expected a string")]
    public void Encode_errors_are_script_errors(string chunk, string message)
    {
        var ex = Assert.Throws<LuaException>(() => _env.DoString(chunk));
        Assert.Contains(message, ex.LuaMessage);
    }

    [Theory]
    [InlineData("lpeg", "P")]
    [InlineData("lpeg", "match")]
    [InlineData("lpeg", "Ct")]
    [InlineData("pbc", "register")]
    [InlineData("pbc", "decode")]
    public void Lpeg_and_pbc_load_and_say_they_are_not_available(string module, string fn)
    {
        Assert.Equal("table", Eval($"return type(require '{module}')"));
        var ex = Assert.Throws<LuaException>(() => _env.DoString($"local m = require '{module}'\nm.{fn}('x')", "use"));
        Assert.Equal($"[string \"use\"]:2: {module}.{fn} is not available in this build", ex.LuaMessage);
    }
}
