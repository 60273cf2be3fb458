/*
 * Runs one Lua script that calls OpenURL five times and compares what reaches a recording opener
 * with what is logged. The opener is static state, set in the constructor and put back by
 * Application.Reset in Dispose, so no browser is started.
 */
using Engine;

namespace Shell.Tests.Content;

/// <summary>A script may call the engine's OpenURL itself, past the helpers that check links.</summary>
[Collection("Engine")]
public sealed class OpenUrlFromLuaTests : IDisposable
{
    private readonly ContentWorld _world = new();
    private readonly List<string> _opened = new();

    public OpenUrlFromLuaTests() => Application.UrlOpener = _opened.Add;

    public void Dispose()
    {
        Application.Reset();
        _world.Dispose();
    }

    [Fact]
    public void A_script_calling_OpenURL_directly_gets_the_same_web_address_check_as_every_other_caller()
    {
        _world.Lua.DoString("""
            local app = CS.Engine.Application
            app.OpenURL("http://user@127.0.0.1:9/")
            app.OpenURL("https://exa\u{200B}mple.test/")
            app.OpenURL("file:///etc/passwd")
            app.OpenURL("http://a_b.example/")
            app.OpenURL("https://example.test/news")
            """, "open links");

        // Five calls split into one opened address and four warnings, so each refusal leaves its
        // own log entry.
        Assert.Equal(["https://example.test/news"], _opened);
        Assert.Equal(4, _world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("not opened")));
    }
}
