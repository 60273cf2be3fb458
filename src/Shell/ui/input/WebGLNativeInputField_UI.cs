using Engine;
using LuaBinding;

/// <summary>The browser-input field of the chat line: a commit goes to the script layer "GlobalChatLayer".</summary>
public class WebGLNativeInputField_UI : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface ChatLayer
    {
        void SendChatMsg_Webgl(string msg);
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static ChatLayer? luaChatLayer;

    static WebGLNativeInputField_UI() => ClientTeardown.RegisterCallbackRelease(() => luaChatLayer = Released(luaChatLayer));

    protected override Row FieldRow => new("GlobalChatLayer", StopsRoutines: true, KeepsInput: false);

    protected override void AfterValue(string text) => Debug.Log("CHAT CHAT MSG   " + text);

    protected override void Commit(LuaTable globals, string path, string text)
    {
        luaChatLayer = Find<ChatLayer>(globals, path);
        Require(luaChatLayer, path).SendChatMsg_Webgl(text);
    }
}
