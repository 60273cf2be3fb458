using System.Collections;
using System.Numerics;
using Engine;
using LuaBinding;

/// <summary>
/// What every browser-input field component does; each field class gives its row: the global path of its
/// script layer, whether a commit stops the field's routines first, and whether the field keeps the toolkit
/// input of its object (whether the text goes to the layer is the layer's method). No page lays an input over the field in this edition, so a
/// click measures the widgets and clears the label, and a commit hands the scripts the overlay's value, always
/// the empty text.
/// </summary>
public abstract class WebInputField : MonoBehaviour
{
    /// <summary>The label that shows the field's text.</summary>
    public UILabel? mInput;

    /// <summary>The field's commit button.</summary>
    public UISprite? btn;

    protected readonly record struct Row(string Global, bool StopsRoutines, bool KeepsInput = false);

    /// <summary>The toolkit input on the field's own object (the fields that keep it).</summary>
    protected UIInput? keptInput;

    protected abstract Row FieldRow { get; }

    /// <summary>Looks up the script layer at <paramref name="path"/>, keeps it in the field's static, and calls it.</summary>
    protected abstract void Commit(LuaTable globals, string path, string text);

    protected override void Awake()
    {
        if (FieldRow.KeepsInput)
        {
            keptInput = GameObject.GetComponent<UIInput>();
            Debug.Log("input.enabled:" + (keptInput?.Enabled ?? false));
        }
        base.Awake();
    }

    /// <summary>The field was clicked: measures its label and button for the overlay and clears the label.</summary>
    public void OnClickInput()
    {
        if (FieldRow.KeepsInput) Debug.Log("OnInputClick=============2");
        // The page calls that would receive the two rectangles are inert in this edition.
        if (mInput != null) CalculateWidgetScreenBounds(mInput.Transform);
        if (btn != null) CalculateWidgetScreenBounds(btn.Transform);
        if (mInput != null) mInput.text = "";
        StartCoroutine(WaitForTheFrameEnd());
    }

    /// <summary>The page committed the overlay; <paramref name="pstr"/> is not used.</summary>
    public void JsToQuarn(string pstr)
    {
        var row = FieldRow;
        if (row.StopsRoutines) StopAllCoroutines();
        if (mInput != null) mInput.text = OverlayValue();
        string text = mInput?.text ?? "";
        AfterValue(text);
        var env = LuaBehaviourBase.GetLuaEnv();
        if (env == null || env.IsDisposed)
            throw new LuaException($"{GetType().Name}.JsToQuarn: there is no Lua environment to reach \"{GlobalPath}\"");
        Commit(env.Global, GlobalPath, text);
    }

    /// <summary>The global path of the script layer.</summary>
    protected virtual string GlobalPath => FieldRow.Global;

    protected virtual string OverlayValue() => WebNativeDialog.GetOverlayDialogValue();

    protected virtual void AfterValue(string text) { }

    /// <summary>
    /// The screen box (pixels, y down) of the widgets on <paramref name="child"/> and below it, inactive ones
    /// included: the first corner starts it, every other corner widens it. No widget: an empty box at the origin.
    /// </summary>
    public static Bounds CalculateWidgetScreenBounds(Transform child)
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        bool first = true;
        foreach (var widget in child.GameObject.GetComponentsInChildren<UIWidget>(includeInactive: true))
            foreach (var corner in widget.worldCorners)
            {
                // The toolkit's screen points already count y down from the top-left corner.
                var p = UIRoot.WorldToScreen(corner);
                var point = new Vector3(p.X, p.Y, 0f);
                if (first)
                {
                    bounds = new Bounds(point, Vector3.Zero);
                    first = false;
                }
                else bounds.Encapsulate(point);
            }
        return bounds;
    }

    /// <summary>Finds the layer or leaves it null; a null layer makes the call fail as a missing member does.</summary>
    protected static T? Find<T>(LuaTable globals, string path) where T : class => globals.GetInPath<T>(path);

    protected static T Require<T>(T? layer, string path) where T : class =>
        layer ?? throw new LuaException($"the script layer \"{path}\" is nil");

    /// <summary>Drops a kept layer and its table reference (each field class registers this for its static at the teardown's release step).</summary>
    protected static T? Released<T>(T? layer) where T : class
    {
        (layer as LuaInterfaceProxy)?.Table.Dispose();
        return null;
    }

    private static IEnumerator WaitForTheFrameEnd()
    {
        yield return new WaitForEndOfFrame();
    }
}
