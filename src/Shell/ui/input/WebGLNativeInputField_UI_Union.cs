using Engine;
using LuaBinding;

/// <summary>The browser-input field of the union's input: a commit goes to the script layer "Global" followed by luaScript.</summary>
public class WebGLNativeInputField_UI_Union : WebInputField
{
    /// <summary>The scripts' layer, a Lua table with this one method.</summary>
    public interface UnionInput
    {
        void OnComit();
    }

    /// <summary>The layer found at the last commit, kept until the next one (let go at the teardown).</summary>
    public static UnionInput? unionInput;

    static WebGLNativeInputField_UI_Union() => ClientTeardown.RegisterCallbackRelease(() => unionInput = Released(unionInput));

    protected override Row FieldRow => new("Global", StopsRoutines: true, KeepsInput: true);

    /// <summary>The toolkit input on this field's object, found when the field is made.</summary>
    public UIInput? input => keptInput;

    public void OnInputClick(GameObject target)
    {
        Debug.Log("OnInputClick=============1");
        OnClickInput();
    }

    /// <summary>The name of the union's script layer; its global is "Global" followed by it.</summary>
    public string luaScript = "";

    protected override string GlobalPath => "Global" + luaScript;

    protected override void Commit(LuaTable globals, string path, string text)
    {
        unionInput = Find<UnionInput>(globals, path);
        Require(unionInput, path).OnComit();
    }
}
