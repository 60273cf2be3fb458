using Engine;
using LuaBinding;

/// <summary>The browser-input field of the rename field: a commit goes to the script layer "GlobalChangeNameLayer".</summary>
public class WebGLNativeInputField_UI_Rename : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface ChangeNameLayer
    {
        void ChangeName_Webgl(string msg);
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static ChangeNameLayer? luaChangeNameLayer;

    static WebGLNativeInputField_UI_Rename() => ClientTeardown.RegisterCallbackRelease(() => luaChangeNameLayer = Released(luaChangeNameLayer));

    protected override Row FieldRow => new("GlobalChangeNameLayer", StopsRoutines: false, KeepsInput: false);

    protected override void Commit(LuaTable globals, string path, string text)
    {
        luaChangeNameLayer = Find<ChangeNameLayer>(globals, path);
        Require(luaChangeNameLayer, path).ChangeName_Webgl(text);
    }
}
