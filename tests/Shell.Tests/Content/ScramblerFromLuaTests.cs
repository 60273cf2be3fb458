/*
 * Drives EncryptDecrypt from Lua, both on byte strings in memory and on files in a temporary
 * directory. The constructor registers the assembly so that scripts can reach the class through
 * CS, and Dispose closes the Lua state and deletes the directory. xUnit builds a new instance for
 * each test case, so no case sees another's files. Checks sit partly in Lua asserts, which surface
 * as a failed DoString or Call, and partly in C# on the returned values.
 */
using LuaBinding;
using tulvo.Base;

namespace Shell.Tests.Content;

/// <summary>Scripts reach the synchronous scrambler through CS.tulvo.Base.EncryptDecrypt; bytes cross as Lua strings.</summary>
public sealed class ScramblerFromLuaTests : IDisposable
{
    private readonly LuaEnv _lua = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("scrambler-lua-").FullName;

    public ScramblerFromLuaTests() => _lua.RegisterAssembly(typeof(EncryptDecrypt).Assembly);

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Scripts_scramble_and_unscramble_byte_strings()
    {
        // The raw C# literal passes \0 on to Lua, which turns it into a zero byte. The text after
        // it shows that strings cross by length and are not cut at the first zero.
        var results = _lua.DoString("""
            local E = CS.tulvo.Base.EncryptDecrypt
            local plain = "local x = 1\0binary tail"
            local s = E.Encrypt(plain, 2, 77, {"lang=zh", "v2"})
            assert(s ~= plain and #s > #plain)
            assert(E.IsEncryption(s) and not E.IsEncryption(plain))
            assert(E.Decrypt(plain) == plain)
            local custom = E.GetEncryptCustomParameters(s)
            assert(custom.Length == 2 and custom[0] == "lang=zh" and custom[1] == "v2")

            -- the defaults of the optional parameters
            local d = E.Encrypt(plain)
            assert(E.GetEncryptParameters(d)[0] == "64")

            local ok, err = pcall(E.Encrypt, s, 2, 77)
            assert(not ok)
            -- the xor step scrambles and unscrambles
            local once = E.EncryptOrDecrypt("abcdef", 2, 1)
            return E.Decrypt(s), E.Decrypt(d), tostring(err), once, E.EncryptOrDecrypt(once, 2, 1)
            """, "scramble");

        Assert.Equal("local x = 1\0binary tail", results[0]);
        Assert.Equal(results[0], results[1]);
        // The second Encrypt is given s, which is already scrambled, so it must raise an error
        // instead of wrapping the data twice.
        Assert.Contains("EncryptDecrypt Encrypt error: has been encrypted", (string)results[2]!);
        // With 2 and 1 as arguments, every second byte from the first is xored with 1: a becomes
        // `, c becomes b, e becomes d, while b, d and f stay. The same call again restores the
        // text.
        Assert.Equal("`bbddf", results[3]);
        Assert.Equal("abcdef", results[4]);
    }

    [Theory]
    [InlineData("EncryptAsync")]
    [InlineData("EncryptAsyncPath")]
    [InlineData("DecryptAsync")]
    [InlineData("DecryptAsyncPath")]
    [InlineData("DecryptAsyncBase")]
    public void The_asynchronous_variants_are_out_of_reach_of_scripts(string member)
    {
        // Their callbacks run on a worker thread, where no script may run.
        var reached = _lua.DoString($$"""
            local ok, v = pcall(function() return CS.tulvo.Base.EncryptDecrypt.{{member}} end)
            return ok and v ~= nil
            """, "hidden");
        // The script gives false both when the lookup raises an error and when it yields nil, so
        // either way of hiding the member passes.
        Assert.Equal(false, reached[0]);
        // Control check: the class itself is reachable, so the false above comes from the member
        // and not from a missing registration.
        Assert.Equal(true, _lua.DoString("return CS.tulvo.Base.EncryptDecrypt.Decrypt ~= nil")[0]);
    }

    [Fact]
    public void Scripts_scramble_a_file_and_read_it_back()
    {
        var path = Path.Combine(_dir, "config.lua");
        var plain = "return { music = 0.8, lang = 'zh' }\n";
        File.WriteAllText(path, plain);
        // The chunk returns a function so that the path arrives as an argument and needs no
        // escaping inside Lua source. The order of its steps matters: the custom parameter is read
        // before it is removed, and decryption comes last to show that the removal left the
        // content readable.
        using var fn = (LuaFunction)_lua.DoString("""
            return function(path)
              local E = CS.tulvo.Base.EncryptDecrypt
              E.EncryptPath(path, 3.7, 5, {"build7"})
              assert(E.IsEncryptionPath(path))
              assert(math.abs(E.GetJumpSpeedPath(path) - 3.7) < 1e-6)
              assert(E.GetSecretCodePath(path) == 5)
              assert(E.GetEncryptCustomParametersPath(path)[0] == "build7")
              local ok, err = pcall(E.EncryptPath, path, 3.7, 5)
              assert(not ok and string.find(tostring(err), "has been encrypted", 1, true))
              E.RemoveEntryptParametersPath(path, {"build7"})
              assert(E.GetEncryptCustomParametersPath(path).Length == 0)
              return E.DecryptPath(path)
            end
            """, "file")[0]!;

        var back = fn.Call(path);

        Assert.Equal(plain, back[0]);
        // DecryptPath returned the plain text but left the file on disk scrambled.
        Assert.True(EncryptDecrypt.IsEncryptionPath(path));
    }

    [Theory]
    [InlineData("E.EncryptPath(p, 2, 7)")]
    [InlineData("E.DecryptPath(p)")]
    [InlineData("E.IsEncryptionPath(p)")]
    [InlineData("E.RemoveEntryptParametersPath(p, {'a'})")]
    [InlineData("CS.System.IO.File.WriteAllText(p, 'x')")]
    [InlineData("CS.System.IO.File.Delete(p)")]
    public void A_path_that_is_not_utf8_is_refused_before_any_file_is_touched(string call)
    {
        // "dat\xFFa.bin" would decode to "dat\uFFFDa.bin": that file exists and must stay as it is.
        _lua.RegisterAssembly(typeof(File).Assembly); // scripts of the client reach the base library too
        // This name is what a lenient decoder would make of the script's path, so a call that
        // slipped through would hit this file.
        var lookalike = Path.Combine(_dir, "dat\uFFFDa.bin");
        File.WriteAllText(lookalike, "plain");
        // Lua's \255 is the single byte 0xFF, which can't occur in UTF-8. The pcall sits inside
        // the function, so the refusal comes back as false plus a message and fn.Call itself does
        // not throw.
        using var fn = (LuaFunction)_lua.DoString($$"""
            return function(dir)
              local E = CS.tulvo.Base.EncryptDecrypt
              local p = dir .. "/dat\255a.bin"
              return pcall(function() return {{call}} end)
            end
            """, "badpath")[0]!;

        var result = fn.Call(_dir);

        Assert.Equal(false, result[0]);
        Assert.Contains("not valid UTF-8", result[1]?.ToString());
        Assert.Equal("plain", File.ReadAllText(lookalike));
        // A single file also rules out that a write created a second one under another spelling of
        // the name.
        Assert.Single(Directory.GetFiles(_dir));
    }
}
