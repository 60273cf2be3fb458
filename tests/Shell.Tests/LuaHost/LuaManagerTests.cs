/*
 * Boots a scene with one LuaManager component and checks, through the Lua globals, what its start
 * step did. LoadBootScene only writes the scene file; a test then writes its own GameStart module,
 * loads the scene and runs one frame. In the first test the script copies what it sees into a
 * table named started, so the assertions show the globals as they stood when GameStart ran.
 */
using Engine;

namespace Shell.Tests.LuaHost;

/// <summary>
/// The engine, its log and CallLog are static, so xUnit must not run this class in parallel with
/// others of the collection.
/// </summary>
[Collection("Engine")]
public sealed class LuaManagerTests : IDisposable
{
    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void LoadBootScene() =>
        _world.WriteScene("Boot", """
            { "objects": [ { "name": "Boot", "components": [
                { "type": "LuaManager", "ForceLoadAssetAB": true, "G_isShowTraceback": true, "G_isShowLog": true } ] } ] }
            """);

    [Fact]
    public void The_start_step_sets_the_globals_registers_the_modules_and_runs_the_entry_module()
    {
        LoadBootScene();
        _world.WriteLua("GameStart", """
            started = {
              force = ForceLoadAssetAB, traceback = G_isShowTraceback, log = G_isShowLog, select = G_SelectLoadingAsset,
              json = require('rapidjson').encode({ 1, 2 }),
              lpeg = type(require('lpeg')), pbc = type(require('pbc')),
            }
            """);
        _world.Host.LoadFirstScene("Boot");
        _world.Frame();

        var g = _world.Env.Global;
        Assert.True(g.GetInPath<bool>("started.force"));
        Assert.False(g.GetInPath<bool>("started.traceback"));     // false whatever the scene set
        Assert.True(g.GetInPath<bool>("started.log"));
        Assert.False(g.GetInPath<bool>("started.select"));
        Assert.Equal("[1,2]", g.GetInPath<string>("started.json"));
        Assert.Equal("table", g.GetInPath<string>("started.lpeg"));
        Assert.Equal("table", g.GetInPath<string>("started.pbc"));
    }

    [Fact]
    public void An_error_in_the_entry_module_is_logged_and_the_globals_stay()
    {
        LoadBootScene();
        _world.WriteLua("GameStart", "error('GameStart broke')");
        _world.Host.LoadFirstScene("Boot");
        _world.Frame();

        Assert.Contains(_world.Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("GameStart broke", StringComparison.Ordinal));
        // The flag was set by the start step, and the script's error does not undo it.
        Assert.True(_world.Env.Global.Get<bool>("ForceLoadAssetAB"));
    }
}
