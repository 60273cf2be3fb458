using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Zeq.Quarn;

/// <summary>
/// The entry component of the SDK's older layer, placed on one scene object: on start it sets up the SDK
/// and the older plug-in, which then reports network state, dialog task events and the widget layout to
/// this object by name; the static members forward the game's requests to the plug-in of the component
/// started last, and do nothing before one started.
/// </summary>
public sealed partial class Zeq : MonoBehaviour
{
    AndroidJavaObject? _sdkPlugin;
    bool isShowingMenu;

    /// <summary>The menu's animator; looked up on the object named "Container" at the first click when not set.</summary>
    public Animator? animator;

    protected override void Start()
    {
        SdkPlugin.Initialize();
        Instance = this;
        _sdkPlugin = new AndroidJavaObject(PluginClassName, gameObject.name);
    }

    protected override void OnDestroy() => getAndroidObj()?.Call("destroy");

    /// <summary>{"connected": bool}.</summary>
    public void ReceiveNetwork(string json)
    {
        using var doc = JsonDocument.Parse(json);
        Volatile.Write(ref _IsNetworkAvailable, doc.RootElement.GetProperty("connected").GetBoolean());
        NetworkConnectionChanged?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>{"classType": int, "eventType": int, "result": any, "error": text or null}; a message that lacks
    /// one of them, or has them of the wrong kind, fails and is not delivered.</summary>
    public void ReceiveTaskEvent(string json)
    {
        Log(json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int classType = root.GetProperty("classType").GetInt32();
        int eventType = root.GetProperty("eventType").GetInt32();
        var result = ResultOf(root.GetProperty("result"));
        var errorNode = root.GetProperty("error");
        string? error = errorNode.ValueKind == JsonValueKind.Null ? null : errorNode.GetString();

        var args = new TaskEventArgs((TaskEventClassType)classType, (TaskEventType)eventType);
        if (result != null) args.Parameters["result"] = result;
        if (error != null) args.Parameters["error"] = error;
        _TaskEventListener?.Invoke(this, args);
    }

    /// <summary>An object stays a JSON node, an array becomes texts, a number an integer when it fits 32 bits
    /// (a larger integer is dropped) or a double when fractional; null is no result.</summary>
    static object? ResultOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => JsonNode.Parse(value.GetRawText()),
        JsonValueKind.Array => value.EnumerateArray()
            .Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToArray(),
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.TryGetInt32(out var i) ? i
            : IsInteger(value.GetRawText()) ? null
            : value.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    static bool IsInteger(string number) => number.IndexOfAny(['.', 'e', 'E']) < 0;

    /// <summary>{"left", "top", "right", "bottom"} in pixels.</summary>
    public void ReceiveWidgetLayout(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int left = root.GetProperty("left").GetInt32();
        int top = root.GetProperty("top").GetInt32();
        int right = root.GetProperty("right").GetInt32();
        int bottom = root.GetProperty("bottom").GetInt32();
        _WidgetRect = new RectF(left, top, right - left, bottom - top);
    }

    /// <summary>Toggles the menu through the animator's "isCenter".</summary>
    public void OnClickMenuButton()
    {
        animator ??= GameObject.Find("Container")?.GetComponent<Animator>();
        if (animator == null) return;
        isShowingMenu = !isShowingMenu;
        animator.SetBool("isCenter", isShowingMenu);
    }
}
