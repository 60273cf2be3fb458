using Engine;
using LuaBinding;

/// <summary>The browser-input field of the new character's name: a commit goes to the script layer "GlobalCreateRoleLayer".</summary>
public class WebGLNativeInputField_UI_Newname : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface LuaCreateRoleLayer
    {
        void SetRoleName_Webgl(string key);
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static LuaCreateRoleLayer? luaCreateRoleLayer;

    static WebGLNativeInputField_UI_Newname() => ClientTeardown.RegisterCallbackRelease(() => luaCreateRoleLayer = Released(luaCreateRoleLayer));

    protected override Row FieldRow => new("GlobalCreateRoleLayer", StopsRoutines: false, KeepsInput: false);

    protected override void Commit(LuaTable globals, string path, string text)
    {
        luaCreateRoleLayer = Find<LuaCreateRoleLayer>(globals, path);
        Require(luaCreateRoleLayer, path).SetRoleName_Webgl(text);
    }
}
