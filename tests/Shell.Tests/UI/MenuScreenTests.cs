/*
 * Opens the sample content's menu from Lua in a headless 1280 × 720 window and drives it with
 * mouse snapshots, one per frame. The tests find widgets by their path under MenuRoot and read the
 * outcome from the status label. The constructor sets the folders and the script root before any
 * script is required, and Dispose releases the script functions held by widgets before it disposes
 * the world.
 */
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
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        ClientTeardown.RunCallbackReleases();
        _w.Dispose();
    }

    // The repository holds this file; its content folder is found from here (build output may live elsewhere).
    static string FindContent([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // Looks for the menu script itself, not just a folder named content, so an unrelated
        // content folder on the way up is passed over. Above the root dir becomes null and the
        // search ends in the exception.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "lua", "menu", "MenuScreen.lua");
            if (File.Exists(candidate)) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    /// <summary>
    /// One click takes three frames: the pointer arrives, button 0 is held, then it is released at
    /// the same point. Each state needs its own frame to be seen.
    /// </summary>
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
        // The panel must have finished sliding in before the click, as the button's screen
        // position depends on it.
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
        // Any warning or worse fails the test unless its message contains "silent"; the whole log
        // becomes the failure text.
        Assert.False(_w.Log.Entries.Any(e => e.Level >= LogLevel.Warning && !e.Message.Contains("silent")),
            string.Join("\n", _w.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void The_teardown_leaves_the_environment_holding_nothing_of_the_menu()
    {
        // The count is compared with this starting value rather than with zero, as the environment
        // may hold references before the menu opens.
        int before = _w.Env.HeldReferenceCount;
        _w.Env.DoString("require('menu.MenuScreen').open()");
        for (int i = 0; i < 5; i++) _w.Frame();
        Click(240f, 430f);
        Assert.True(_w.Env.HeldReferenceCount > before);
        // Dispose runs the same steps again, so they must tolerate a second run.
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        ClientTeardown.RunCallbackReleases();
        Assert.Equal(before, _w.Env.HeldReferenceCount);
    }

    [Fact]
    public void Dragging_the_roster_scrolls_it_and_a_row_click_names_the_hero()
    {
        _w.Env.DoString("menu = require('menu.MenuScreen'); menu.open()");
        for (int i = 0; i < 40; i++) _w.Frame();
        var roster = GameObject.Find("MenuRoot/Roster")!;
        float y0 = roster.Transform.localPosition.Y;
        _backend.SetInput(InputSnapshot.Mouse(890f, 450f));
        _w.Frame();
        _backend.SetInput(InputSnapshot.Mouse(890f, 450f, 0));
        _w.Frame();
        for (int i = 1; i <= 10; i++)
        {
            // The pointer's y falls from 450 to 250 while the roster's local y must rise: mouse y
            // grows downwards, local y upwards. Of the 200 units dragged, more than 150 must show.
            _backend.SetInput(InputSnapshot.Mouse(890f, 450f - i * 20f, 0));
            _w.Frame();
        }
        _backend.SetInput(InputSnapshot.Mouse(890f, 250f));
        _w.Frame();
        // Leaves time for the roster to stop gliding, since the status changes only when it rests.
        for (int i = 0; i < 120; i++) _w.Frame();
        Assert.True(roster.Transform.localPosition.Y > y0 + 150f);
        Assert.Equal("名册停下了 · The roster came to rest", Status());

        Click(890f, 300f);
        // The wait gives a wrong "came to rest" message time to overwrite the chosen hero's name.
        for (int i = 0; i < 30; i++) _w.Frame();
        Assert.StartsWith("选择了 ", Status()); // a click on a row is no scroll: no "came to rest" after it
    }
}
