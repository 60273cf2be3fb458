using System.Collections;
using System.Numerics;
using Engine;
using LuaBinding;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

[Collection("Engine")]
public sealed class WebInputFieldTests : IDisposable
{
    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Class, global looked up, method the layer receives, whether it gets the text, whether routines stop, static field.</summary>
    public static TheoryData<Type, string, string, bool, bool, string> Family => new()
    {
        { typeof(WebGLNativeInputField_UI), "GlobalChatLayer", "SendChatMsg_Webgl", true, true, "luaChatLayer" },
        { typeof(WebGLNativeInputField_UI_Comm), "GlobalPopupCommonInput", "OnComit", false, true, "commonInput" },
        { typeof(WebGLNativeInputField_UI_DanMu), "GlobalDanmuLayer", "Danmu_Webgl", true, false, "luaChangeNameLayer" },
        { typeof(WebGLNativeInputField_UI_Friend), "GlobalFriendAddLayer", "AddFriend_Webgl", true, true, "luaFriendAddLayer" },
        { typeof(WebGLNativeInputField_UI_HOF), "GlobalHOFManifestoLayer", "OnComit", true, true, "commonInput" },
        { typeof(WebGLNativeInputField_UI_Newname), "GlobalCreateRoleLayer", "SetRoleName_Webgl", true, false, "luaCreateRoleLayer" },
        { typeof(WebGLNativeInputField_UI_Readonly), "GlobalChangeNameLayer", "ChangeName_Webgl", true, false, "luaChangeNameLayer" },
        { typeof(WebGLNativeInputField_UI_Rename), "GlobalChangeNameLayer", "ChangeName_Webgl", true, false, "luaChangeNameLayer" },
        { typeof(WebGLNativeInputField_UI_Union), "GlobalGuildInput", "OnComit", false, true, "unionInput" },
    };

    private sealed class Ticker : MonoBehaviour
    {
        public int Ticks;
        public IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private WebInputField Field(Type type)
    {
        var go = new GameObject(type.Name);
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        label.text = "typed before";
        go.AddComponent<UIInput>();
        var field = (WebInputField)go.AddComponent(type);
        field.mInput = label;
        if (field is WebGLNativeInputField_UI_Union union) union.luaScript = "GuildInput";
        go.SetActive(true);
        return field;
    }

    [Theory, MemberData(nameof(Family))]
    public void A_commit_reaches_its_script_layer_with_the_overlay_value_never_the_argument(
        Type type, string global, string method, bool passesText, bool stopsRoutines, string staticField)
    {
        _world.Env.DoString($$"""
            {{global}} = { {{method}} = function(self, ...)
              assert(self == {{global}}, 'the layer is passed first')
              local n, text = select('#', ...), ...
              record('{{method}} ' .. n .. ' [' .. tostring(text) .. ']')
            end }
            """);
        var field = Field(type);
        var ticker = field.GameObject.AddComponent<Ticker>();
        _world.Frame();
        field.StartCoroutine(ticker.Count());
        _world.Frame();
        int before = ticker.Ticks;

        field.GameObject.SendMessage("JsToQuarn", "hello");
        _world.Frame();
        _world.Frame();

        Assert.Equal([passesText ? $"{method} 1 []" : $"{method} 0 [nil]"], _world.Calls());
        Assert.Equal("", field.mInput!.text);
        Assert.Equal(stopsRoutines, ticker.Ticks == before);
        Assert.NotNull(type.GetField(staticField)!.GetValue(null));
        Assert.False(_world.Log.Contains("Exception"));
        if (type == typeof(WebGLNativeInputField_UI)) Assert.True(_world.Log.Contains("CHAT CHAT MSG   ", LogLevel.Log));

        // The kept layer lets go of its table at the teardown's release step, so nothing is held at the end.
        ClientTeardown.Run(ClientTeardown.CallbackHolders);
        Assert.Null(type.GetField(staticField)!.GetValue(null));
        Assert.Equal(0, _world.Env.HeldReferenceCount);
    }

    [Fact]
    public void The_fields_that_keep_their_input_log_it_and_log_both_click_lines()
    {
        var field = (WebGLNativeInputField_UI_HOF)Field(typeof(WebGLNativeInputField_UI_HOF));
        Assert.NotNull(field.input);
        Assert.True(_world.Log.Contains("input.enabled:True", LogLevel.Log));
        field.OnInputClick(field.GameObject);
        var lines = _world.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("OnInputClick", StringComparison.Ordinal));
        Assert.Equal(["OnInputClick=============1", "OnInputClick=============2"], lines);
        Assert.Equal("", field.mInput!.text);
    }

    [Fact]
    public void A_missing_layer_no_environment_and_the_teardown_are_each_logged_and_the_environment_ends_clean()
    {
        var field = Field(typeof(WebGLNativeInputField_UI_Friend));
        field.GameObject.SendMessage("JsToQuarn", "");
        Assert.True(_world.Log.Contains("\"GlobalFriendAddLayer\" is nil", LogLevel.Exception));
        Assert.Null(WebGLNativeInputField_UI_Friend.luaFriendAddLayer);

        var env = LuaBehaviourBase.luaEnv;
        LuaBehaviourBase.luaEnv = null;
        field.GameObject.SendMessage("JsToQuarn", "");
        LuaBehaviourBase.luaEnv = env;
        Assert.Equal(1, _world.Log.Entries.Count(e => e.Message.Contains("no Lua environment")));

        _world.Env.DoString("GlobalFriendAddLayer = { AddFriend_Webgl = function(self, msg) record('added') end }");
        field.GameObject.SendMessage("JsToQuarn", "");
        Assert.Equal(["added"], _world.Calls());
        Assert.NotNull(WebGLNativeInputField_UI_Friend.luaFriendAddLayer);

        ClientTeardown.Run();
        Assert.Null(LuaBehaviourBase.luaEnv);
        Assert.False(_world.Log.Contains("references still held"));
        field.GameObject.SendMessage("JsToQuarn", "");
        Assert.Equal(2, _world.Log.Entries.Count(e => e.Message.Contains("no Lua environment")));
    }

    [Fact]
    public void Widget_bounds_start_empty_at_the_origin_and_take_in_inactive_widgets()
    {
        var empty = new GameObject("empty");
        new GameObject("child").Transform.SetParent(empty.Transform, false);
        var none = WebInputField.CalculateWidgetScreenBounds(empty.Transform);
        Assert.Equal(Vector3.Zero, none.center);
        Assert.Equal(Vector3.Zero, none.size);

        var root = new GameObject("field");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.Transform.localPosition = new Vector3(10f, 20f, 0f);
        hidden.AddComponent<UISprite>().SetDimensions(100, 50);
        hidden.SetActive(false);
        var box = WebGLNativeInputField_UI.CalculateWidgetScreenBounds(root.Transform);
        Assert.Equal(new Vector3(Screen.width / 2f + 10f, Screen.height / 2f - 20f, 0f), box.center);
        Assert.Equal(new Vector3(100f, 50f, 0f), box.size);
    }

    [Fact]
    public void Every_page_call_is_inert()
    {
        WebNativeDialog.SetUpOverlayDialog("x", 1, 2, 3, 4, 5, 6);
        Assert.Equal("", WebNativeDialog.GetOverlayDialogValue());
        Assert.Equal("", WebNativeDialog.GetOverlayDialogValue_Rename());
        Assert.False(WebNativeDialog.IsOverlayDialogActive() || WebNativeDialog.IsOverlayDialogCanceled_Danmu()
            || WebNativeDialog.IsOverlayDialogActive_Newname() || WebNativeDialog.IsOverlayDialogCanceled_Readonly());
        Assert.True(typeof(WebGLNativeInputField).IsSubclassOf(typeof(Widgets.CanvasUI.InputField)));
    }
}
