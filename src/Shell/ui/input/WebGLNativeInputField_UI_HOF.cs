using Engine;
using LuaBinding;

/// <summary>The browser-input field of the hall-of-fame manifesto: a commit goes to the script layer "GlobalHOFManifestoLayer".</summary>
public class WebGLNativeInputField_UI_HOF : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface HOFManifestoLayer
    {
        void OnComit(string value);
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static HOFManifestoLayer? commonInput;

    static WebGLNativeInputField_UI_HOF() => ClientTeardown.RegisterCallbackRelease(() => commonInput = Released(commonInput));

    protected override Row FieldRow => new("GlobalHOFManifestoLayer", StopsRoutines: true, KeepsInput: true);

    /// <summary>The toolkit input on this field's object, found when the field is made.</summary>
    public UIInput? input => keptInput;

    public void OnInputClick(GameObject target)
    {
        Debug.Log("OnInputClick=============1");
        OnClickInput();
    }

    protected override void Commit(LuaTable globals, string path, string text)
    {
        commonInput = Find<HOFManifestoLayer>(globals, path);
        Require(commonInput, path).OnComit(text);
    }
}
