/*
 * Runs the sample content's Lua menu in a headless 1280 × 720 window and walks through its profile
 * window as a user would. The constructor points the application and the script environment at the
 * content, and replaces the URL opener with a list so that no browser starts. Frame feeds one
 * input snapshot and advances one frame, and Click builds on it. The single test is one continuous
 * session in which each step relies on the state left by the one before.
 */
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The sample content's profile window over the menu, driven with the mouse and the keyboard.</summary>
[Collection("Engine")]
public sealed class ProfileScreenTests : IDisposable
{
    readonly LuaHostWorld _w = new();
    readonly HeadlessBackend _backend;
    readonly List<string> _opened = new();

    public ProfileScreenTests()
    {
        var content = MenuScreenTests.FindContent();
        Application.SetFolders(content, Path.Combine(_w.Root, "data"));
        Application.UrlOpener = _opened.Add;
        _w.Env.ScriptRoot = Path.Combine(content, "lua");
        _backend = (HeadlessBackend)_w.Host.Backend!;
        _backend.Open(1280, 720, "menu");
    }

    public void Dispose()
    {
        Application.UrlOpener = null!;
        // Listeners, tweeners and lists give up their script callbacks before _w is disposed,
        // while the Lua environment they refer to still exists.
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners, ListTeardown.MultiRowLists);
        ClientTeardown.RunCallbackReleases();
        _w.Dispose();
    }

    void Frame(InputSnapshot input)
    {
        _backend.SetInput(input);
        _w.Frame();
    }

    void Click(float x, float y)
    {
        // A click takes three frames: pointer in place, button 0 down, button up. Press and
        // release are thus seen as separate changes.
        Frame(InputSnapshot.Mouse(x, y));
        Frame(InputSnapshot.Mouse(x, y, 0));
        Frame(InputSnapshot.Mouse(x, y));
    }

    static T Find<T>(string path) where T : class => GameObject.Find(path)!.GetComponent<T>()!;

    string Status() => Find<UILabel>("MenuRoot/Status").text;

    [Fact]
    public void The_profile_window_takes_a_name_flips_the_sound_types_its_greeting_and_opens_the_credits()
    {
        _w.Env.DoString("menu = require('menu.MenuScreen'); menu.open()");
        // Gives the opening animation time to end. The backdrop's full scale on the next line
        // confirms it before anything is clicked.
        for (int i = 0; i < 40; i++) _w.Frame();
        Assert.Equal(Vector3One, GameObject.Find("MenuRoot/TitleBackdrop")!.Transform.localScale);
        // Click positions are written as offsets from the window's centre, (640, 360).
        Click(640f - 105f, 360f + 292f);
        Assert.Equal("资料 · Profile", Status());

        var greeting = Find<UILabel>("MenuRoot/ProfilePopup/Window/Greeting");
        _w.Frame();
        // The greeting is typed out over time: under 10 of its 40 characters at first, all of them
        // 180 frames later.
        Assert.True(greeting.text.Length < 10, greeting.text);
        for (int i = 0; i < 180; i++) _w.Frame();
        Assert.Equal("欢迎来到风景物语 · Welcome to the Landscape Saga", greeting.text);

        Click(640f + 80f, 360f - 90f);
        Frame(new InputSnapshot { Text = "Ann" });
        // Text and Return arrive in the same frame. The expected "Anna" shows that the character
        // is added before the name is submitted.
        Frame(new InputSnapshot { Text = "a", Keys = new HashSet<KeyCode> { KeyCode.Return } });
        Assert.Equal("Anna", Find<UILabel>("MenuRoot/ProfilePopup/Window/NameField/Text").text);
        Assert.Equal("你好 · Hello, Anna", Status());

        Click(640f - 180f, 360f - 20f);
        Assert.Equal("音效 关 · Sound off", Status());
        Assert.False(Find<UIToggle>("MenuRoot/ProfilePopup/Window/SoundToggle").value);

        Click(640f, 360f + 105f);
        Assert.Equal(["https://www.landscape.example/credits"], _opened);
        Assert.False(_w.Log.Entries.Any(e => e.Level >= LogLevel.Warning && !e.Message.Contains("silent")),
            string.Join("\n", _w.Log.Entries.Select(e => e.Message)));
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}
