using Engine;
using LuaBinding;

/// <summary>The browser-input field of the scrolling-comment line: a commit goes to the script layer "GlobalDanmuLayer".</summary>
public class WebGLNativeInputField_UI_DanMu : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface DanmuLayer
    {
        void Danmu_Webgl(string msg);
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static DanmuLayer? luaChangeNameLayer;

    static WebGLNativeInputField_UI_DanMu() => ClientTeardown.RegisterCallbackRelease(() => luaChangeNameLayer = Released(luaChangeNameLayer));

    protected override Row FieldRow => new("GlobalDanmuLayer", StopsRoutines: false, KeepsInput: false);

    protected override void Commit(LuaTable globals, string path, string text)
    {
        luaChangeNameLayer = Find<DanmuLayer>(globals, path);
        Require(luaChangeNameLayer, path).Danmu_Webgl(text);
    }
}
