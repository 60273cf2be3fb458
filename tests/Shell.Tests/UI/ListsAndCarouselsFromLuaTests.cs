/*
 * Lets a Lua script hand its functions to a recycling list, a ring and a formation hero, triggers
 * each from C#, and checks the calls that come back. The objects reach the script as globals, and
 * its record calls are read through the world's Calls in the order they were made. Quitting the
 * host must then dispose the environment, log no error and leave the three callback fields null.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>Scripts drive the recycling list, the ring and the formation through CS.; the teardown lets go of every function they passed.</summary>
[Collection("Engine")]
public sealed class ListsAndCarouselsFromLuaTests : IDisposable
{
    readonly UiHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_thousand_entry_list_a_ring_and_a_formation_callback_run_from_Lua_and_nothing_is_held_after_the_teardown()
    {
        var w = _h.World;
        w.WriteLua("Main", "Main = {}");
        w.Create<LuaBehaviourMain>("Main", "Main");
        w.Frame();
        var env = w.Env;

        // The list: 10 cells, two per line, in a 400 × 300 view; the scripts own the data and the bounds.
        var scroll = _h.ScrollPanel("Scroll", 0, 0, 400, 300, UIScrollView.Movement.Vertical);
        var cells = _h.Child(scroll.GameObject, "Cells", -50, 100);
        for (int i = 0; i < 10; i++) _h.Widget<UILabel>(cells, "Cell" + i, 0, 0, 90, 40);
        var list = cells.AddComponent<MultiRowWrapContent>();
        list.itemSize = 60;
        // The ring and a formation hero.
        var ringGo = _h.Child(null, "Ring");
        var template = _h.Child(null, "Chapter");
        _h.Widget<UISprite>(template, "img_chapter", 0, 0, 100, 100).GameObject.AddComponent<BoxCollider>();
        template.SetActive(false);
        var ring = ringGo.AddComponent<KebabScrollView>();
        ring.childPrefab = template;
        var hero = _h.Child(null, "Hero").AddComponent<UIQzDragDropItem>();
        env.Global.Set("list", list);
        env.Global.Set("ring", ring);
        env.Global.Set("hero", hero);
        _h.Frame();

        // The script clears its three globals at the end, so from here on its functions are
        // reached through the callback fields of the C# objects.
        env.DoString("""
            local shown = {}
            list.onInitializeItem = function(go, wrap, real)
              shown[real] = true
              go:GetComponent(CS.UILabel).text = "entry " .. real
            end
            list:SetMinMaxIndex(-999, 0)
            function countShown() local n = 0 for _ in pairs(shown) do n = n + 1 end return n end
            ring:InitKebabItem(4, function(index, text) record("ring " .. index .. " " .. text) end)
            hero:InitHeroDragItem(5, function(a, b) record("moved " .. a .. " " .. b) end)
            list = nil; ring = nil; hero = nil
            """, "lists");
        // 100 moves of 300 are 30,000 units, or 500 lines of 60; with two cells a line that passes
        // all 1000 entries.
        for (int i = 0; i < 100; i++) scroll.MoveRelative(new Vector3(0, 300, 0)); // 500 lines of 60
        env.DoString("record('shown ' .. countShown())");
        // The ring's list counts from 0 but its callback from 1, so element 1 reports index 2.
        UIEventListener.Get(ring.KebabTransList[1].Find("img_chapter")!.GameObject).OnClick();
        hero.m_callBack!("BagA", "SlotB");
        // 990 is the 1000 entries less the ten that the cells already held when the script set its
        // function.
        Assert.Equal(new[] { "shown 990", "ring 2 sdkdssdk", "moved BagA SlotB" }, w.Calls());
        var labels = list.Transform.Children.Select(t => t.GameObject.GetComponent<UILabel>()!.text).ToList();
        Assert.Contains("entry 998", labels); // the last line
        Assert.Contains("entry 999", labels);

        // The assertions below use C# references taken earlier, because the environment is gone
        // after this call.
        w.Host.Quit();

        Assert.True(env.IsDisposed);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Null(list.onInitializeItem);
        Assert.Null(ring.m_callBack);
        Assert.Null(hero.m_callBack);
    }
}
