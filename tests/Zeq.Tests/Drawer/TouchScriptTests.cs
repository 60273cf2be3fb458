using System.Numerics;
using Engine;
using Zeq.Quarn;

namespace Zeq.Tests.Drawer;

[Collection("Engine")]
public sealed class TouchScriptTests : IDisposable
{
    readonly ManualClock _clock = new();
    readonly HeadlessBackend _backend = new(1280, 720);
    readonly EngineHost _host;
    readonly LogCapture _log;

    public TouchScriptTests()
    {
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "zeq-touch-tests");
        _host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = _clock, Backend = _backend, LoadConfig = false, OpenSettings = false });
        _backend.Open(1280, 720, "touch");
        Debug.WriteToStandardError = false;
        _log = Debug.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Debug.WriteToStandardError = true;
        EngineHost.Reset();
    }

    void Frame(float x, float y, bool down, double dt = 0.01)
    {
        _backend.SetInput(down ? InputSnapshot.Mouse(x, y, 0) : InputSnapshot.Mouse(x, y));
        _clock.Advance(dt);
        _host.Frame();
    }

    // edge, press x, menu showing, "MenuButton" present, move, hold seconds -> flick after the press, isShowMenu after
    public static TheoryData<string, FlickPosition, float, bool, bool, float, float, double, bool, bool> Cases => new()
    {
        { "left edge at 40", FlickPosition.Left, 40, false, false, 200, 0, 0.1, true, true },
        { "left, 41 is outside", FlickPosition.Left, 41, false, false, 200, 0, 0.1, false, false },
        { "left, 41 while the menu shows", FlickPosition.Left, 41, true, false, -200, 0, 0.1, true, false },
        { "left, leftwards hides", FlickPosition.Left, 10, true, false, -200, 0, 0.1, true, false },
        { "right edge, leftwards shows", FlickPosition.Right, 1240, false, false, -200, 0, 0.1, true, true },
        { "right, 1239 is outside", FlickPosition.Right, 1239, false, false, -200, 0, 0.1, false, false },
        { "right, rightwards hides", FlickPosition.Right, 1275, true, false, 5, 0, 0.1, true, false },
        { "released after 0.31 s", FlickPosition.Left, 10, false, false, 200, 0, 0.31, true, false },
        { "more vertical than horizontal", FlickPosition.Left, 10, false, false, 50, 60, 0.1, true, false },
        { "no horizontal move", FlickPosition.Left, 10, true, false, 0, 0, 0.1, true, true },
        { "a MenuButton object exists", FlickPosition.Left, 10, false, true, 200, 0, 0.1, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_flick_from_the_edge_sets_the_animator_flag(string _, FlickPosition edge, float x, bool showing, bool menuButton,
        float dx, float dy, double hold, bool flickAfterPress, bool shownAfter)
    {
        var container = new GameObject("Container");
        var animator = container.AddComponent<Animator>();
        animator.SetBool("isCenter", showing);
        if (menuButton) new GameObject("MenuButton");
        var touch = new GameObject("Touch").AddComponent<TouchScript>();
        touch.isShowMenu = showing;
        touch.setFlickPosition(edge);
        Frame(x, 300, false);

        Frame(x, 300, true);
        Assert.Equal(flickAfterPress, touch.isFlick);
        Frame(x + dx, 300 + dy, true, hold);
        Frame(x + dx, 300 + dy, false);

        Assert.Equal(shownAfter, touch.isShowMenu);
        Assert.Equal(shownAfter, animator.GetBool("isCenter"));
    }

    [Fact]
    public void Without_an_animator_the_flag_still_follows_and_the_lack_is_logged_once()
    {
        var touch = new GameObject("Touch").AddComponent<TouchScript>();
        Frame(10, 300, false);
        for (int i = 0; i < 2; i++)
        {
            Frame(10, 300, true);
            Frame(210, 300, true);
            Frame(210, 300, false);
            Assert.True(touch.isShowMenu);
            Frame(210, 300, true);
            Frame(10, 300, true);
            Frame(10, 300, false);
            Assert.False(touch.isShowMenu);
        }
        Assert.Single(_log.Entries, e => e.Message.Contains("no animator"));
    }

    [Fact]
    public void A_scene_bound_animator_moves_its_object_when_the_flag_changes()
    {
        var container = new GameObject("Container");
        var animator = container.AddComponent<Animator>();
        animator.moves.Add(new AnimatorBoolMove { parameter = "isCenter", truePosition = new Vector3(0, 0, 0), falsePosition = new Vector3(-300, 0, 0), duration = 0.2f });
        container.Transform.localPosition = new Vector3(-300, 0, 0);
        animator.SetBool("isCenter", true);
        for (int i = 0; i < 5; i++) Frame(0, 0, false, 0.05);
        Assert.Equal(Vector3.Zero, container.Transform.localPosition);
        animator.SetBool("isCenter", false);
        Frame(0, 0, false, 0.1);
        Assert.Equal(-150, container.Transform.localPosition.X, 1);
    }
}
