using Engine;
using LuaBinding;

/// <summary>The browser-input field of the add-a-friend field: a commit goes to the script layer "GlobalFriendAddLayer".</summary>
public class WebGLNativeInputField_UI_Friend : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface FriendAddLayer
    {
        void AddFriend_Webgl(string msg);
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static FriendAddLayer? luaFriendAddLayer;

    static WebGLNativeInputField_UI_Friend() => ClientTeardown.RegisterCallbackRelease(() => luaFriendAddLayer = Released(luaFriendAddLayer));

    protected override Row FieldRow => new("GlobalFriendAddLayer", StopsRoutines: true, KeepsInput: false);

    protected override void Commit(LuaTable globals, string path, string text)
    {
        luaFriendAddLayer = Find<FriendAddLayer>(globals, path);
        Require(luaFriendAddLayer, path).AddFriend_Webgl(text);
    }
}
