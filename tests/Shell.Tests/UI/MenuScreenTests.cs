using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The sample content's menu screen, loaded from the repository's content folder and clicked with the mouse.</summary>
[Collection("Engine")]
public sealed class MenuScreenTests : IDisposable
{
    readonly LuaHostWorld _w = new();
    readonly HeadlessBackend _backend;

    public MenuScreenTests()
    {
        var content = FindContent();
        Application.SetFolders(content, Path.Combine(_w.Root, "data"));
        _w.Env.ScriptRoot = Path.Combine(content, "lua");
        _backend = (HeadlessBackend)_w.Host.Backend!;
        _backend.Open(1280, 720, "menu");
    }

    public void Dispose()
    {
        // The teardown's widget steps: every script function the menu handed to the widgets goes.
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners, ListTeardown.MultiRowLists);
        ClientTeardown.RunCallbackReleases();
        _w.Dispose();
    }

    // The repository holds this file; its content folder is found from here (build output may live elsewhere).
    internal static string FindContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "lua", "menu", "MenuScreen.lua");
            if (File.Exists(candidate)) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    void Click(float x, float y)
    {
        _backend.SetInput(InputSnapshot.Mouse(x, y));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Mouse(x, y, 0));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Mouse(x, y));
        _w.Frame();
    }

    string Status() => GameObject.Find("MenuRoot/Status")!.GetComponent<UILabel>()!.text;

    [Fact]
    public void The_menu_opens_slides_in_and_its_settings_button_opens_the_pop_up()
    {
        _w.Env.DoString("menu = require('menu.MenuScreen'); menu.open()");
        for (int i = 0; i < 40; i++) _w.Frame();
        var panel = GameObject.Find("MenuRoot/MenuPanel")!;
        Assert.Equal(-400f, panel.Transform.localPosition.X, 1);
        Assert.Equal("BtnSettings", UICamera.Raycast(new System.Numerics.Vector2(240f, 430f))!.Name);

        Click(240f, 430f);
        for (int i = 0; i < 30; i++) _w.Frame();
        var popup = GameObject.Find("MenuRoot/SettingsPopup");
        Assert.NotNull(popup);
        Assert.Equal("设置 · Settings are open", Status());
        Assert.Equal("Shade", UICamera.Raycast(new System.Numerics.Vector2(240f, 430f))!.Name); // the shade catches clicks

        Click(640f, 470f); // the close button
        for (int i = 0; i < 30; i++) _w.Frame();
        Assert.Null(GameObject.Find("MenuRoot/SettingsPopup"));
        Assert.Equal("准备就绪 · Ready", Status());
        Assert.False(_w.Log.Entries.Any(e => e.Level >= LogLevel.Warning && !e.Message.Contains("silent")),
            string.Join("\n", _w.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void The_teardown_leaves_the_environment_holding_nothing_of_the_menu()
    {
        int before = _w.Env.HeldReferenceCount;
        _w.Env.DoString("require('menu.MenuScreen').open()");
        for (int i = 0; i < 5; i++) _w.Frame();
        Click(240f, 430f);
        Assert.True(_w.Env.HeldReferenceCount > before);
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners, ListTeardown.MultiRowLists);
        ClientTeardown.RunCallbackReleases();
        Assert.Equal(before, _w.Env.HeldReferenceCount);
    }

    void Drag(float x, float y, float dx, float dy, int steps = 10)
    {
        _backend.SetInput(InputSnapshot.Mouse(x, y));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Mouse(x, y, 0));
        _w.Frame();
        for (int i = 1; i <= steps; i++)
        {
            _backend.SetInput(InputSnapshot.Mouse(x + dx * i / steps, y + dy * i / steps, 0));
            _w.Frame();
        }
        _backend.SetInput(InputSnapshot.Mouse(x + dx, y + dy));
        _w.Frame();
    }

    void Open()
    {
        _w.Env.DoString("menu = require('menu.MenuScreen'); menu.open()");
        for (int i = 0; i < 40; i++) _w.Frame();
    }

    static string Text(string path) => GameObject.Find(path)!.GetComponent<UILabel>()!.text;

    [Fact]
    public void Dragging_the_roster_scrolls_it_and_a_card_click_names_the_hero()
    {
        Open();
        var roster = GameObject.Find("MenuRoot/Roster")!;
        float y0 = roster.Transform.localPosition.Y;
        Drag(1015f, 450f, 0f, -200f);
        for (int i = 0; i < 120; i++) _w.Frame();
        Assert.True(roster.Transform.localPosition.Y > y0 + 150f);
        Assert.Equal("名册停下了 · The roster came to rest", Status());

        Click(1015f, 340f);
        for (int i = 0; i < 30; i++) _w.Frame();
        Assert.StartsWith("选择了 ", Status()); // a click on a card is no scroll: no "came to rest" after it
    }

    [Fact]
    public void The_roster_lists_200_cards_two_per_line_and_comes_back_where_it_was_left()
    {
        Open();
        var list = GameObject.Find("MenuRoot/Roster/Cards")!.GetComponent<MultiRowWrapContent>()!;
        Assert.Equal(16, list.Transform.ChildCount);
        Assert.Equal("No.002", Text("Roster/Cards/Card01/Number"));
        // The thumb dragged to the bottom: the last line shows the last two cards, and the bar stays there.
        var bar = GameObject.Find("MenuRoot/RosterBar")!.GetComponent<UIScrollBar>()!;
        var thumb = UIEventListener.Get(bar.foregroundWidget!.GameObject);
        thumb.OnPress(true);
        bar.value = 1f;
        thumb.OnDrag(new System.Numerics.Vector2(0f, -400f));
        thumb.OnPress(false);
        for (int i = 0; i < 60; i++) _w.Frame();
        var numbers = list.Transform.Children.Select(t => t.Find("Number")!.GameObject.GetComponent<UILabel>()!.text).ToList();
        Assert.Contains("No.199", numbers);
        Assert.Contains("No.200", numbers);
        Assert.True(bar.value > 0.95f);

        // Half-way, put away and brought back: the same cards in the same places.
        list.ScrollToPosition(float.MinValue, 4000f, float.MinValue, -4000f);
        for (int i = 0; i < 60; i++) _w.Frame();
        var panel = GameObject.Find("MenuRoot/Roster")!;
        var place = panel.Transform.localPosition;
        var shown = list.Transform.Children.Select(t => t.Find("Number")!.GameObject.GetComponent<UILabel>()!.text).ToList();
        Click(240f, 345f); // Heroes: put away
        Assert.False(panel.ActiveSelf);
        Assert.Equal("名册已收起 · The roster is put away", Status());
        Click(240f, 345f); // and back
        Assert.True(panel.ActiveSelf);
        Assert.Equal(place, panel.Transform.localPosition);
        Assert.Equal(shown, list.Transform.Children.Select(t => t.Find("Number")!.GameObject.GetComponent<UILabel>()!.text));
        Assert.Equal("英雄名册 · The roster is back where you left it", Status());
    }

    [Fact]
    public void The_banner_pages_by_itself_and_a_drag_turns_it_back()
    {
        Open();
        var board = GameObject.Find("MenuRoot/Banner/BannerBoard")!.GetComponent<BlackBoard>()!;
        Assert.Equal(3, board.ItemList.Count);
        Assert.Equal("msg_dian1", board.PointList[0].spriteName);
        for (int i = 0; i < 240; i++) _w.Frame(); // two seconds idle, then a second of paging
        Assert.Equal(1, board.realIndex);
        Assert.Equal("msg_dian1", board.PointList[1].spriteName);
        Assert.Equal("msg_dian2", board.PointList[0].spriteName);
        Drag(890f, 58f, 200f, 0f); // a drag to the right: the previous board
        for (int i = 0; i < 120; i++) _w.Frame();
        Assert.Equal(0, board.realIndex);
    }

    [Fact]
    public void The_chapter_ring_is_built_after_its_first_frame_and_turns_by_button_key_and_drag()
    {
        Open();
        Click(150f, 60f); // Chapters
        for (int i = 0; i < 30; i++) _w.Frame();
        var ring = GameObject.Find("MenuRoot/Chapters/Ring")!.GetComponent<KebabScrollView>()!;
        Assert.Equal(5, ring.KebabTransList.Count);
        // The first frame saw five: the front card is largest, the scales step down by 0.06 per depth.
        Assert.Equal(new[] { 1.08f, 1.02f, 0.96f, 0.96f, 1.02f }, ring.KebabTransList.Select(t => MathF.Round(t.localScale.X, 2)));
        Assert.Equal("第一章 · 黎明", Text("Chapters/Ring/0/img_chapter/Title"));
        Click(1030f, 350f); // the right arrow turns forward
        for (int i = 0; i < 40; i++) _w.Frame();
        Assert.Equal(new[] { 2, 1, 1, 2, 3 }, ring.KebabDepthList);
        _backend.SetInput(InputSnapshot.WithKeys(KeyCode.L));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Empty);
        _w.Frame();
        Assert.Equal(new[] { 3, 2, 1, 1, 2 }, ring.KebabDepthList);
        Drag(640f, 330f, 60f, 0f, 6); // a drag on the front card: forward again
        for (int i = 0; i < 40; i++) _w.Frame();
        Assert.Equal(new[] { 2, 1, 1, 2, 3 }, ring.KebabDepthList);
        Click(640f, 590f); // Back
        Assert.False(GameObject.Find("MenuRoot/Chapters") is { } c && c.ActiveSelf);
    }

    [Fact]
    public void Formation_heroes_go_into_slots_and_swap_with_each_other()
    {
        Open();
        Click(370f, 60f); // Formation
        for (int i = 0; i < 5; i++) _w.Frame();
        Drag(290f, 270f, 520f, -30f); // Bag1 onto the vanguard slot
        for (int i = 0; i < 5; i++) _w.Frame();
        Assert.False(GameObject.Find("Formation/Bag1/Hero") is { } gone && gone.ActiveSelf);
        var shown = GameObject.Find("Formation/Slot1/button_hero")!.GetComponent<UITexture>()!;
        Assert.Equal("ui/heroes/aileen.png", shown.texturePath);
        Assert.StartsWith("上阵 · 背包 1", Status());

        Drag(415f, 270f, 0f, 150f); // Bag2 onto Bag5: the two swap
        for (int i = 0; i < 5; i++) _w.Frame();
        Assert.Equal("ui/heroes/evan.png", GameObject.Find("Formation/Bag2/Hero")!.GetComponent<UITexture>()!.texturePath);
        Assert.Equal("ui/heroes/barton.png", GameObject.Find("Formation/Bag5/Hero")!.GetComponent<UITexture>()!.texturePath);
        Assert.Equal("交换 · 背包 2 · Bag 2 ⇄ 背包 5 · Bag 5", Status());
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
