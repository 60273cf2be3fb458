/*
 * Prepares the one environment that LuaBehaviourBase creates and shares, throwing if teardown has
 * already cleared it; modules and globals go in before GameStart runs, so its code can use them
 * while loading.
 */
using Engine;
using LuaBinding;
using LuaBinding.Modules;

/// <summary>
/// Start-up of the scripts: registers the native modules, sets the four start-up globals and runs the
/// entry module.
/// </summary>
public class LuaManager : Behaviour
{
    public bool ForceLoadAssetAB;
    public bool G_isShowTraceback = true;
    public bool G_isShowLog;
    public bool G_SelectLoadingAsset;

    protected override void Start()
    {
        // Overwrites the field's initial true and anything set before Start, so the global below
        // is false.
        G_isShowTraceback = false;

        var env = LuaBehaviourBase.GetLuaEnv()
                  ?? throw new InvalidOperationException("LuaManager: the Lua environment is disposed");
        env.AddBuildin("rapidjson", RapidJsonModule.Open);
        env.AddBuildin("lpeg", LpegModule.Open);
        env.AddBuildin("pbc", PbcModule.Open);

        env.Global.Set("ForceLoadAssetAB", ForceLoadAssetAB);
        env.Global.Set("G_isShowTraceback", G_isShowTraceback);
        env.Global.Set("G_isShowLog", G_isShowLog);
        env.Global.Set("G_SelectLoadingAsset", G_SelectLoadingAsset);

        // Disposes any returned Lua references at once, so the host holds none until teardown.
        foreach (var value in env.DoString("require 'GameStart'", "chunk")) (value as IDisposable)?.Dispose();
    }
}
