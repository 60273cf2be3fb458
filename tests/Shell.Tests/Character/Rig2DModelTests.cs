/*
 * Drives Rig2DModel through whole engine frames on a headless backend and checks what it draws,
 * which motion runs and where a click counts as on the body. Character writes a small model,
 * texture and motion files into the world's content folder, wires them to an inactive object and
 * then activates it. Tests step time with Frame and read parameters, draw commands or debug lines
 * afterwards. The frame lengths are chosen with care, because the first frame and long frames do
 * not count their full clock time.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Character;

/// <summary>The character view: loading, the idle loop and one-shot motions, per-camera drawing, the body hit test.</summary>
[Collection("Engine")]
public sealed class Rig2DModelTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    public void Dispose() => _w.Dispose();

    void Write(string relative, string text)
    {
        var path = Path.Combine(_w.ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A model of two textured parts and seven motions: 0 loops (fade-out 200 ms), the others last 0.5 s.</summary>
    Rig2DModel Character(string mode = "deferred", int motions = 7, bool model = true)
    {
        Write("rig/hero.json", $$"""
            { "canvasWidth": 400, "canvasHeight": 500, "mode": "{{mode}}",
              "parameters": { "EYE_L_OPEN": 1, "ANGLE_X": 0 },
              "parts": [ { "name": "body", "texture": 0, "rect": [100, 100, 200, 300], "move": { "ANGLE_X": [1, 0] } },
                         { "name": "eyes", "texture": 0, "rect": [150, 150, 100, 20], "uv": [0, 0, 0.5, 0.5], "squashY": "EYE_L_OPEN" } ] }
            """);
        Directory.CreateDirectory(Path.Combine(_w.ContentDir, "rig"));
        new PngImage(4, 4).Save(Path.Combine(_w.ContentDir, "rig", "hero.png"));
        Write("rig/idle.json", """{ "duration": 2, "loop": true, "fadeOutMs": 200, "curves": { "ANGLE_X": [[0, 0], [1, 10], [2, 0]] } }""");
        // The constant -20 lies outside the idle motion's range of 0 to 10, so ANGLE_X alone tells
        // which motion is in control.
        for (int i = 1; i < 7; i++) Write($"rig/m{i}.json", """{ "duration": 0.5, "fadeOutMs": 300, "curves": { "ANGLE_X": [[0, -20], [0.5, -20]] } }""");
        var go = new GameObject("Hero");
        // The object stays inactive until the model, texture and motions are assigned, so the
        // component does not start up with empty fields.
        go.SetActive(false);
        go.Transform.localScale = new Vector3(100, 100, 1);
        var view = go.AddComponent<Rig2DModel>();
        if (model) view.modleFile = Assets.Load<TextAsset>("rig/hero.json");
        view.tex = [Assets.Load<TextureAsset>("rig/hero.png")];
        view.motionFiles = Enumerable.Range(0, motions).Select(i => Assets.Load<TextAsset>(i == 0 ? "rig/idle.json" : $"rig/m{i}.json")).ToArray();
        go.SetActive(true);
        return view;
    }

    int TexturesDrawn() => ((HeadlessBackend)_w.Host.Backend!).Commands.OfType<DrawTextureCommand>().Count();

    /// <summary>
    /// The model has two textured parts, so one pass gives 2 draws and immediate mode gives 4. A
    /// camera draws when its name begins with "camere_1600_", even with nothing after it; "camera_"
    /// or 1601 gives 0.
    /// </summary>
    [Theory]
    [InlineData("camere_1600_main", "deferred", 2)]
    [InlineData("camere_1600_", "deferred", 2)]
    [InlineData("camere_1600_main", "immediate", 4)]
    [InlineData("camera_1600_main", "deferred", 0)]
    [InlineData("camere_1601_main", "deferred", 0)]
    public void Only_cameras_named_for_the_character_draw_it_and_immediate_mode_draws_it_twice(string cameraName, string mode, int draws)
    {
        new GameObject(cameraName).AddComponent<Camera>();
        Character(mode);
        _w.Frame();
        _w.Frame();
        Assert.Equal(draws, TexturesDrawn());
    }

    [Fact]
    public void A_one_shot_motion_plays_once_and_the_idle_motion_resumes_in_the_frame_after_it_ends()
    {
        var view = Character();
        _w.Frame(1.0 / 64);                                   // times in steps exact in binary
        var queue = view.motionQueueManager;
        Assert.True(queue.IsRunning(view.motions[0]));
        // The file asks for a fade-out of 300 ms, but a loaded one-shot motion reads 1, so it
        // gives way to the idle motion almost at once.
        Assert.Equal((1, false), (view.motions[3].FadeOutMs, view.motions[3].Loop));
        Assert.True(view.motions[0].Loop);
        view.StartOneMotion(3);
        double started = Time.timeAsDouble;                   // game time: the first frame counted 1/60 s, not the clock's 1/64
        _w.Frame(0.25);
        Assert.True(queue.IsRunning(view.motions[3]));
        Assert.False(queue.IsRunning(view.motions[0]));       // the idle motion faded out (200 ms)
        // Exactly -20 shows that the idle curve no longer adds anything to the parameter.
        Assert.Equal(-20f, view.rig2DModel!.GetParam("ANGLE_X"));
        // 1/60 s is not exact in binary: the end may fall a rounding error after the eighth step, so a ninth is allowed.
        int steps = 0;
        // 0.25 s of the 0.5 s are used up, which leaves eight steps of 1/32 s. The idle motion
        // must stay out for as long as the one-shot runs.
        while (queue.IsRunning(view.motions[3]))
        {
            Assert.False(queue.IsRunning(view.motions[0]));
            _w.Frame(1.0 / 32);
            Assert.True(++steps <= 9, "the one-shot motion outlived its 0.5 s");
        }
        Assert.True(Time.timeAsDouble >= started + 0.5 - 1e-9);
        // No further frame runs between the end of the loop and this check, so the frame that
        // dropped the one-shot also restarted the idle motion.
        Assert.True(queue.IsRunning(view.motions[0]));
    }

    [Fact]
    public void The_eyes_blink_at_a_fixed_rhythm()
    {
        var view = Character();
        _w.Frame();
        // Without a higher limit a long frame would be cut to 1/3 s and the blink would not be
        // reached in one step.
        Time.maximumDeltaTime = 10f;                          // the steps below are long on purpose
        Assert.Equal(1f, view.rig2DModel!.GetParam("EYE_L_OPEN"));
        // The first frame already counted 1/60 s, so taking it off lands 0.01 s after the eyes
        // have finished closing.
        _w.Frame(RigEyeBlink.Interval + RigEyeBlink.Closing + 0.01 - 1.0 / 60);
        Assert.Equal(0f, view.rig2DModel.GetParam("EYE_L_OPEN"));
        // Part 1 is "eyes", whose squashY follows EYE_L_OPEN, so a closed eye has no height.
        Assert.Equal(0f, view.rig2DModel.PartRect(1).height);
        _w.Frame(0.5);
        Assert.Equal(1f, view.rig2DModel.GetParam("EYE_L_OPEN"));
    }

    /// <summary>
    /// World y points up from the centre of the screen and mouse y points down from its top, hence
    /// the minus sign.
    /// </summary>
    static Vector2 ScreenOf(float wx, float wy) => new(Screen.width * 0.5f + wx, Screen.height * 0.5f - wy);

    /// <summary>
    /// With the widget at (100, 50) and s = 250, the box runs from 100 - 150 = -50 to 250 across,
    /// and from 50 - 250 = -200 to 50 + 225 = 275 upwards. Points on those values miss.
    /// </summary>
    [Theory]
    [InlineData(100, 60, true)]
    [InlineData(249, 60, true)]
    [InlineData(250, 60, false)]     // exactly 0.6 s to the side
    [InlineData(-50, 60, false)]
    [InlineData(100, -200, false)]   // exactly s below
    [InlineData(100, -199, true)]
    [InlineData(100, 275, false)]    // exactly 0.9 s above
    [InlineData(100, 274, true)]
    public void The_body_box_reaches_0_6_s_to_each_side_s_below_and_0_9_s_above_with_every_edge_outside(float x, float y, bool hit)
    {
        var ui = new GameObject("uiroot_scene");
        var cam = new GameObject("camera_ui");
        cam.Transform.SetParent(ui.Transform, false);
        cam.AddComponent<Camera>();
        var widget = new GameObject("CharacterTexture");
        widget.Transform.position = new Vector3(100, 50, 0);
        widget.Transform.localScale = new Vector3(250, 250, 1);
        var texture = widget.AddComponent<UITexture>();
        var view = Character();
        // Until a texture is set there is no box to test against, and the answer is true.
        Assert.True(view.CheckIsClickOnBody());                // before SetTextureAndCamera
        view.SetTextureAndCamera(texture);
        Input.Inject(new InputSnapshot { MousePosition = ScreenOf(x, y) });
        _w.Frame();
        Assert.Equal(hit, view.CheckIsClickOnBody());
        var lines = DebugLines.Active;
        // The check also draws the four edges of the box as debug lines; the top edge is compared
        // by its end points.
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.Blue, l.Color));
        Assert.Contains(lines, l => l.Start == new Vector3(-50, 275, 0) && l.End == new Vector3(250, 275, 0));
        for (int i = 0; i < 7; i++) _w.Frame(0.3);           // 2.1 s: a frame counts at most 1/3 s
        Assert.Empty(DebugLines.Active);
    }

    /// <summary>
    /// The scale that counts is 210 x 0.8 = 168, not 210. So 102 misses because it is past 100.8,
    /// though it is below 126, and -170 misses because it is past 168, though it is within 210.
    /// </summary>
    [Theory]
    [InlineData(99, 0, true)]
    [InlineData(102, 0, false)]     // past 0.6 s at the root's scale 0.8, inside 0.6 s at its own
    [InlineData(0, -166, true)]
    [InlineData(0, -170, false)]    // past s below
    public void Under_a_scaled_root_the_body_box_is_measured_at_the_widgets_scale_in_the_world(float dx, float dy, bool hit)
    {
        var ui = new GameObject("uiroot_scene");
        var cam = new GameObject("camera_ui");
        cam.Transform.SetParent(ui.Transform, false);
        cam.AddComponent<Camera>();
        // A UI root shown at 0.8 pixels a unit, as a 4:3 window shows a 1280 x 720 layout whole.
        var root = new GameObject("Root");
        root.Transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        var widget = new GameObject("CharacterTexture");
        widget.Transform.SetParent(root.Transform, false);
        widget.Transform.localPosition = new Vector3(-280, 20, 0);
        widget.Transform.localScale = new Vector3(210, 210, 1);
        var view = Character();
        view.SetTextureAndCamera(widget.AddComponent<UITexture>());
        // The widget sits at (-224, 16) in the world; the box reaches 0.6 x 168 = 100.8 to each side and 168 below.
        Input.Inject(new InputSnapshot { MousePosition = ScreenOf(-224 + dx, 16 + dy) });
        _w.Frame();
        Assert.Equal(hit, view.CheckIsClickOnBody());
    }

    [Theory]
    [InlineData(false, 7, "no model file")]
    [InlineData(true, 6, "6 motion files of the 7 needed")]
    public void Without_a_model_or_seven_motions_the_load_says_what_is_missing_and_nothing_is_drawn(bool model, int motions, string missing)
    {
        // This camera would draw a loaded character, so zero draws below come from the failed load
        // and not from the camera's name.
        new GameObject("camere_1600_main").AddComponent<Camera>();
        var view = Character(motions: motions, model: model);
        _w.Frame();
        Assert.True(_w.Log.Contains($"Rig2DModel on \"Hero\": {missing}; the character is not shown"));
        // Starting a motion after a failed load must do nothing rather than throw.
        view.StartOneMotion(3);
        _w.Frame();
        Assert.Equal(0, TexturesDrawn());
        Assert.Null(view.rig2DModel);
    }
}
