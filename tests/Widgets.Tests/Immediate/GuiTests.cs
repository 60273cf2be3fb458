/*
 * Runs one immediate-mode GUI step in a headless engine and checks its clicks, its draw commands
 * and its number of passes. The constructor builds the host before the screen's object, and the
 * host is then reached through the static EngineHost.Current. Frames feeds input and runs the
 * engine, which calls OnGUI; the tests then read the counters on the screen and the commands on
 * the back end. Dispose resets the static host, so a test starts with its own.
 */
using Engine;
using System.Numerics;
using Widgets.Immediate;

namespace Widgets.Tests.Immediate;

/// <summary>A component whose GUI step draws one label, one box and one button and counts the button's answers.</summary>
sealed class GuiScreen : MonoBehaviour, IGuiStep
{
    public static readonly RectF ButtonRect = new(100, 100, 200, 60);
    /// <summary>
    /// Frame numbers are kept instead of a count, so two true answers within one frame show up as a
    /// duplicate.
    /// </summary>
    public readonly List<int> ClickFrames = new();
    public int Passes;

    public void OnGUI()
    {
        Passes++;
        // The three sizes differ, so the size in a draw command shows which style the text was
        // drawn with.
        GUI.skin.label.fontSize = 50;
        GUI.skin.button.fontSize = 40;
        GUI.skin.box.fontSize = 20;
        GUI.Label(new RectF(10, 10, 400, 60), "QuvTrackDemo");
        GUI.Box(new RectF(0, 500, 1280, 100), "ログイン成功");
        if (GUI.Button(ButtonRect, "初期化")) ClickFrames.Add(Time.frameCount);
    }
}

[Collection("Engine")]
public class GuiTests : IDisposable
{
    readonly HeadlessBackend _backend = new(1280, 720);
    readonly ManualClock _clock = new();
    readonly GuiScreen _screen;

    public GuiTests()
    {
        new EngineHost(new EngineOptions
        {
            Clock = _clock,
            Backend = _backend,
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = AppContext.BaseDirectory,
            DataDir = Path.Combine(Path.GetTempPath(), "widgets-gui-tests"),
        });
        _backend.Open(1280, 720, "gui");
        _screen = new GameObject("Screen").AddComponent<GuiScreen>();
    }

    public void Dispose() => EngineHost.Reset();

    /// <summary>
    /// Runs one frame per snapshot. The input and the clock must be set before Frame, which works
    /// from both.
    /// </summary>
    void Frames(params InputSnapshot[] inputs)
    {
        foreach (var input in inputs)
        {
            Input.Inject(input);
            _clock.Advance(1f / 60f);
            EngineHost.Current!.Frame();
        }
    }

    static InputSnapshot Up(float x, float y) => InputSnapshot.Mouse(x, y);
    /// <summary>
    /// Describes button 0 as held, not as just pressed: a press or release is the difference
    /// between two successive snapshots.
    /// </summary>
    static InputSnapshot Down(float x, float y) => InputSnapshot.Mouse(x, y, 0);

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 160, so (150, 120) is inside and (700, 120) is
    /// outside. Only the places of the press and of the release decide the count.
    /// </summary>
    public static TheoryData<string, InputSnapshot[], int> Presses => new()
    {
        { "press and release inside", [Up(150, 120), Down(150, 120), Down(160, 125), Up(160, 125), Up(160, 125)], 1 },
        { "released outside", [Up(150, 120), Down(150, 120), Up(600, 400), Up(150, 120)], 0 },
        { "pressed outside, released inside", [Up(600, 400), Down(600, 400), Down(150, 120), Up(150, 120)], 0 },
        { "dragged out and back before the release", [Down(150, 120), Down(700, 120), Up(150, 120)], 1 },
        { "two clicks", [Down(150, 120), Up(150, 120), Down(150, 120), Up(150, 120)], 2 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_answers_true_once_for_a_press_and_release_inside_it(string _, InputSnapshot[] inputs, int clicks)
    {
        // Some rows begin with the button already down; this frame gives them a released state to
        // change from.
        Frames(Up(0, 0));
        Frames(inputs);
        Assert.Equal(clicks, _screen.ClickFrames.Count);
        Assert.Equal(_screen.ClickFrames.Distinct().Count(), _screen.ClickFrames.Count);
    }

    [Fact]
    public void Rectangles_font_sizes_and_centred_text_reach_the_back_end()
    {
        Frames(Up(0, 0));
        // ToDictionary throws on a repeated key, so this also requires that no text is drawn twice
        // in the frame.
        var texts = _backend.Commands.OfType<DrawTextCommand>().ToDictionary(t => t.Text);
        Assert.Equal(50, texts["QuvTrackDemo"].Size);
        Assert.Equal(20, texts["ログイン成功"].Size);
        Assert.Equal(40, texts["初期化"].Size);

        // CJK text is centred in its button and box (the headless metric: one size per wide character).
        Assert.Equal(GuiScreen.ButtonRect.center, texts["初期化"].Box.center);
        // The box starts at (0, 500) and measures 1280 by 100, so its centre is (0 + 640, 500 +
        // 50).
        Assert.Equal(new Vector2(640, 550), texts["ログイン成功"].Box.center);
        Assert.Equal(GuiScreen.ButtonRect, texts["初期化"].Clip);

        var fills = _backend.Commands.OfType<DrawRectCommand>().Select(r => r.Rect).ToList();
        Assert.Contains(GuiScreen.ButtonRect, fills);
        Assert.Contains(new RectF(0, 500, 1280, 100), fills);
    }

    [Fact]
    public void The_step_runs_once_per_drawn_frame_and_not_on_a_disabled_component()
    {
        Frames(Up(0, 0), Up(0, 0));
        Assert.Equal(2, _screen.Passes);
        _screen.enabled = false;
        Frames(Up(0, 0));
        Assert.Equal(2, _screen.Passes);
    }
}
