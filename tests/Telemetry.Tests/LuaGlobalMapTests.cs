/*
 * Runs small Lua scripts that set globals and then checks what SaldriData.Event and MissionProcess
 * queue or throw. The constructor points the static TelemetryScriptSource at this test's LuaEnv
 * and installs LuaGlobalMaps.Read as the map reader, so a facade call picks its map out of the
 * script's globals. Results are read back from TestWorld's queue as JSON, and Dispose undoes the
 * link to the environment.
 */
using System.Text.Json.Nodes;
using LuaBinding;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>The two map-reading calls take their map from the shared Lua environment's globals.</summary>
[Collection("Engine")]
public sealed class LuaGlobalMapTests : IDisposable
{
    private readonly TestWorld _world = new(CheckTests.DeadUrl);
    private readonly LuaEnv _lua = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with a fresh Lua state
    /// and world. The hooks are set before Init and before a script runs.
    /// </summary>
    public LuaGlobalMapTests()
    {
        TelemetryScriptSource.Environment = () => _lua;
        SaldriData.GlobalMapReader = LuaGlobalMaps.Read;
        _world.Init();
    }

    /// <summary>
    /// Serialises the newest queued event and parses it again, so tests see the JSON names and
    /// number forms. The queue must not be empty, or the index from the end throws.
    /// </summary>
    private static JsonObject LastLog() => JsonNode.Parse(TelemetryJson.LogToUtf8(TestWorld.Queued[^1].log))!.AsObject();

    [Fact]
    public void ScriptNumbersAndTextsPassAndKeepTheirValues()
    {
        // 1 << 40 does not fit in 32 bits, so it shows that whole numbers pass as 64-bit values.
        _lua.DoString("G_SaldriSdkEvent = { count = 3, ratio = 1.5, name = 'x', big = 1 << 40 }");
        SaldriData.Event("ev", null);
        var data = LastLog()["event_data"]!.AsObject();
        Assert.Equal(3, (long)data["count"]!);
        Assert.Equal(1.5, (double)data["ratio"]!);
        Assert.Equal("x", (string)data["name"]!);
        Assert.Equal(1L << 40, (long)data["big"]!);

        _lua.DoString("G_SaldriSdkMissionProcess = { step = 2 }");
        // The dictionary argument must have no effect: the queued map comes from the global alone.
        SaldriData.MissionProcess("task", new Dictionary<string, object> { ["ignored"] = "argument" });
        Assert.Equal("{\"step\":2}", LastLog()["mission_data"]!.ToJsonString());
    }

    /// <summary>
    /// A wrong value type inside the table gives the type message. A global that is nil or no table
    /// at all gives the same count message as a table with 51 entries.
    /// </summary>
    [Theory]
    [InlineData("G_SaldriSdkEvent = { ok = true }", "assist dic value must int or float or long or string")]
    [InlineData("G_SaldriSdkEvent = { inner = {} }", "assist dic value must int or float or long or string")]
    [InlineData("G_SaldriSdkEvent = { f = print }", "assist dic value must int or float or long or string")]
    [InlineData("G_SaldriSdkEvent = nil", "json contain keyvalue count must less than 50")]
    [InlineData("G_SaldriSdkEvent = 5", "json contain keyvalue count must less than 50")]
    [InlineData("G_SaldriSdkEvent = 'text'", "json contain keyvalue count must less than 50")]
    [InlineData("G_SaldriSdkEvent = print", "json contain keyvalue count must less than 50")]
    [InlineData("G_SaldriSdkEvent = {} for i = 1, 51 do G_SaldriSdkEvent['k' .. i] = i end", "json contain keyvalue count must less than 50")]
    public void ScriptMapsAreChecked(string script, string message)
    {
        _lua.DoString(script);
        Assert.Equal(message, Assert.Throws<Exception>(() => SaldriData.Event("ev", null)).Message);
        // A rejected map must not leave a Lua reference held on the .NET side, even though the
        // call ended in an exception.
        Assert.Equal(0, _lua.HeldReferenceCount);
    }

    [Fact]
    public void ScriptsCallTheFacadeAndSeeItsMessagesAsScriptErrors()
    {
        _lua.RegisterAssembly(typeof(SaldriData).Assembly);
        _lua.DoString("""
            G_SaldriSdkEvent = { gold = 12 }
            CS.SaldriGames.Data.SaldriData.Event('reward', nil)
            CS.SaldriGames.Data.SaldriData.Token(5, false, 'gold', 2, true)
            """);
        Assert.Equal(new[] { "event", "token" }, TestWorld.Queued.Select(i => i.tag));

        // pcall turns the .NET exception into a false result and an error value, so the script
        // keeps running and can return the message text.
        var result = _lua.DoString("""
            local ok, err = pcall(function() CS.SaldriGames.Data.SaldriData.Login('', 't', 's', 1, 1, 1, 1, 1) end)
            return ok, tostring(err)
            """);
        Assert.Equal(false, result[0]);
        Assert.Contains("accountId is null ", (string)result[1]!);
    }

    public void Dispose()
    {
        // The static source is detached before the environment is disposed, so that no later
        // lookup reaches a dead Lua state.
        TelemetryScriptSource.Environment = static () => null;
        _lua.Dispose();
        _world.Dispose();
    }
}
