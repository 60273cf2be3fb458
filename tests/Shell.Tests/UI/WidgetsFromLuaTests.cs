using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The counter, the chat line and the centring list driven from a script, then the whole teardown.</summary>
[Collection("Engine")]
public sealed class WidgetsFromLuaTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_script_rolls_a_counter_lays_out_a_chat_line_and_fills_a_list_and_the_teardown_holds_nothing()
    {
        _w.WriteLua("Main", "Main = {}");
        _w.Create<LuaBehaviourMain>("Main", "Main");
        _w.Frame();
        _w.Env.DoString("""
            local GameObject = CS.Engine.GameObject
            local gold = GameObject('Gold'):AddComponent(CS.UILabel)
            gold.text = '0'
            local roll = CS.TweenText.Begin(gold, 0.5, 250)
            roll.onMyFinished = function() record('rolled ' .. gold.text) end

            local line = GameObject('Line'):AddComponent(CS.UISprite)
            line.width = 300
            local emote = GameObject('Emote')
            emote:AddComponent(CS.UISprite):SetDimensions(24, 24)
            emote:SetActive(false)
            local chat = GameObject('Chat'):AddComponent(CS.PTMixing)
            chat.uiSprite = line
            chat.Prefab = emote
            chat.FontSize = 20
            chat:SendChatMsg('hi {smile}/nbye')

            local stages = GameObject('Stages')
            stages:AddComponent(CS.UIPanel)
            stages:AddComponent(CS.UIScrollView)
            local grid = GameObject('Grid')
            grid.Transform:SetParent(stages.Transform, false)
            grid:AddComponent(CS.UIGrid).cellWidth = 200
            local item = GameObject('Item')
            item.Transform:SetParent(grid.Transform, false)
            item:AddComponent(CS.UILabel)
            list = stages:AddComponent(CS.UIScrollAnimationList)
            list:OnInit(
              function(go, data) go:GetComponent(CS.UILabel).text = data.title end,
              function(go, data) record('centre ' .. data.title) end,
              function(go, data) record('left ' .. data.title) end)
            """, "widgets");
        _w.Frame();
        _w.Env.DoString("list:OnRefresh({ { title = 'Forest' }, { title = 'Lake' }, { title = 'Peak' } }, -1)", "fill");
        for (int i = 0; i < 40; i++) _w.Frame();
        _w.Env.DoString("list:OnCenterClick(list.ItemsArr[0].gameObject)", "centre");

        Assert.Equal(["centre Lake", "rolled 250", "left Lake", "centre Forest"], _w.Calls());
        Assert.Equal("Peak", GameObject.Find("Stages/Grid/2")!.GetComponent<UILabel>()!.text);
        var chatTexts = GameObject.Find("Chat")!.GetComponentsInChildren<UILabel>().Select(l => l.text);
        Assert.Equal(["hi ", "", "bye"], chatTexts);

        var env = _w.Env;
        _w.Host.Quit();
        Assert.True(env.IsDisposed);
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
