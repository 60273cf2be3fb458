using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The sample content's stage list and results screen, used with the mouse.</summary>
[Collection("Engine")]
public sealed class AdventureContentTests : IDisposable
{
    readonly LuaHostWorld _w = new();
    readonly HeadlessBackend _backend;

    public AdventureContentTests()
    {
        var content = MenuScreenTests.FindContent();
        Application.SetFolders(content, Path.Combine(_w.Root, "data"));
        _w.Env.ScriptRoot = Path.Combine(content, "lua");
        _backend = (HeadlessBackend)_w.Host.Backend!;
        _backend.Open(1280, 720, "adventure");
        _w.Env.DoString("require('menu.MenuScreen').open()");
        for (int i = 0; i < 40; i++) _w.Frame();
        // As the home screen's Stages button does: the list on a root of its own. (The home screen itself loads
        // its character from the engine's content folder, which this world does not point at the sample content;
        // the App's window tests click through it.)
        _w.Env.DoString("require('adventure.StageSelect').open(require('common.UiKit').root('StagesRoot', 1100, true))");
        for (int i = 0; i < 5; i++) _w.Frame();
    }

    public void Dispose()
    {
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        ClientTeardown.RunCallbackReleases();
        _w.Dispose();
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

    string Text(string path) => GameObject.Find(path)!.GetComponent<UILabel>()!.text;

    [Fact]
    public void Dragging_the_stage_list_centres_another_stage_and_names_it()
    {
        Assert.StartsWith("当前关卡 · 星落之丘 Starfall Hill", Text("StagesRoot/StageSelect/Current"));
        // Drag the cards two places to the left: the stages further on come to the centre.
        _backend.SetInput(InputSnapshot.Mouse(640f, 330f));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Mouse(640f, 330f, 0));
        _w.Frame();
        for (int i = 1; i <= 10; i++)
        {
            _backend.SetInput(InputSnapshot.Mouse(640f - i * 50f, 330f, 0));
            _w.Frame();
        }
        _backend.SetInput(InputSnapshot.Mouse(140f, 330f));
        for (int i = 0; i < 180; i++) _w.Frame();
        Assert.StartsWith("当前关卡 · 铁壁要塞 Iron Keep", Text("StagesRoot/StageSelect/Current"));
    }

    // Drags the cards <paramref name="places"/> card widths (250 units, negative: to the right) and lets the list settle.
    void Drag(int places)
    {
        float step = places * 250f / 10f;
        _backend.SetInput(InputSnapshot.Mouse(640f, 330f));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Mouse(640f, 330f, 0));
        _w.Frame();
        for (int i = 1; i <= 10; i++)
        {
            _backend.SetInput(InputSnapshot.Mouse(640f - i * step, 330f, 0));
            _w.Frame();
        }
        _backend.SetInput(InputSnapshot.Mouse(640f - 10 * step, 330f));
        for (int i = 0; i < 180; i++) _w.Frame();
    }

    [Fact]
    public void The_stage_list_loops_past_its_last_stage_to_its_first_and_back()
    {
        // Seven stages, the fourth centred at the start: one card at a time to the left, then back to the right.
        string[] forward = ["Crystal Mine", "Iron Keep", "Storm Spire", "Green Meadow", "Whispering Vale"];
        string[] back = ["Green Meadow", "Storm Spire", "Iron Keep", "Crystal Mine", "Starfall Hill"];
        var seen = new List<string>();
        foreach (var places in new[] { 1, 1, 1, 1, 1, -1, -1, -1, -1, -1 })
        {
            Drag(places);
            seen.Add(Text("StagesRoot/StageSelect/Current"));
        }
        Assert.Equal([.. forward, .. back], seen.Select(t => t.Split(' ', 4)[3].Split("  ")[0]));
    }

    [Fact]
    public void Battle_opens_the_results_whose_gold_rolls_up_and_whose_gem_lands_in_the_bag()
    {
        Click(500f, 600f); // Battle
        for (int i = 0; i < 30; i++) _w.Frame();
        long rolling = long.Parse(Text("StagesRoot/Results/Gold"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(rolling, 1, 879);
        for (int i = 0; i < 240; i++) _w.Frame();
        Assert.Equal("880", Text("StagesRoot/Results/Gold"));
        Assert.NotNull(GameObject.Find("StagesRoot/Results/Bag/Slot/RewardGem"));
        Assert.Equal("背包 Bag ×4", Text("StagesRoot/Results/Bag/Count"));
    }
}
