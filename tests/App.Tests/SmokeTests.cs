/*
 * Starts the App as a separate process through AppProcess.Run and judges it by what it leaves
 * behind: exit code, printed output and screenshot. Most tests work in a temporary folder that
 * holds the data folder and the pictures. Where an effect of a click is tested, the App runs twice
 * with the same frame count, once without that click, and the two pictures are compared. The last
 * tests feed it broken configuration, an unusable display or bad options, and expect exit code 1
 * for a failed start and 2 for a wrong command line.
 */
using Engine;

namespace App.Tests;

/// <summary>The real App, started as a newcomer would start it.</summary>
public sealed class SmokeTests
{
    /// <summary>
    /// Only names the data folder and does not create it. Two runs built from the same dir share
    /// that folder, so the second run sees whatever the first one left there.
    /// </summary>
    private static string[] Common(string dir) =>
        ["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data")];

    [Fact]
    public void Headless_frames_run_the_scripts_then_the_quit_step_and_the_teardown()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "headless.png");
        var result = AppProcess.Run([.. Common(dir), "--headless", "--frames", "180", "--screenshot", shot]);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("GameStart: the scripts are running", result.Output);
        Assert.Contains("Main.onApplicationQuit", result.Output);
        Assert.Contains("Main.onDestroy: the teardown has begun", result.Output);
        // An absent message proves something only because the line above shows that the teardown
        // was reached.
        Assert.DoesNotContain("still held", result.Output);
        Assert.DoesNotContain("unknown key", result.Output);     // every key's owner registered it in time
        Assert.True(PngImage.TryReadSize(shot, out var w, out var h));
        // No --size is passed, so this pins the size the App picks by itself. The click positions
        // and probed pixels of the other tests rely on it.
        Assert.Equal((1280, 720), (w, h));
    }

    [WindowFact]
    public void The_window_under_xvfb_draws_the_title_screen()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "window.png");
        var result = AppProcess.Run([.. Common(dir), "--frames", "240", "--screenshot", shot], underXvfb: true);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("Main.onDestroy: the teardown has begun", result.Output);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.CountColors(stopAt: 64) >= 16, "the screenshot is (nearly) blank");
    }

    /// <summary>
    /// Both paths are constants because attribute arguments must be; the same values then fill the
    /// fontconfig file, so the skip check and the test look at the same fonts.
    /// </summary>
    private const string DroidFallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";

    [WindowFact(DroidFallback, DejaVuFolder)]
    public void In_the_window_latin_and_cjk_text_both_draw_with_a_cjk_only_font_first_in_fontconfigs_list()
    {
        // On CI nothing is skipped, so a machine without these fonts gets this far and fails here
        // with the reason, not later with a puzzling ratio.
        Assert.True(File.Exists(DroidFallback) && Directory.Exists(DejaVuFolder), $"the test's fonts are not installed: {DroidFallback}, {DejaVuFolder}");
        var dir = AppProcess.TempDir();
        // fontconfig knows two folders, with the system's usual rules and, after them, one that puts the font with
        // CJK glyphs only first for sans-serif (the usual rules alone put DejaVu Sans first even for Chinese).
        var fontsConf = Path.Combine(dir, "fonts.conf");
        // The alias names the family inside the DroidFallback file, so the two have to change
        // together. The cache folder lies in the temporary folder, which keeps the run apart from
        // the user's own font cache.
        File.WriteAllText(fontsConf, $"""
            <?xml version="1.0"?>
            <fontconfig>
              <dir>{Path.GetDirectoryName(DroidFallback)}</dir>
              <dir>{DejaVuFolder}</dir>
              <cachedir>{Path.Combine(dir, "fc-cache")}</cachedir>
              <include ignore_missing="yes">/etc/fonts/conf.d</include>
              <alias binding="strong"><family>sans-serif</family><prefer><family>Droid Sans Fallback</family></prefer></alias>
            </fontconfig>
            """);
        // Pairs of labels of four like characters, one narrow or sparse and one wide or dense. A character that no
        // font of the chain has draws as the same box whatever it is, so each pair then draws alike.
        var content = Path.Combine(dir, "content");
        // This content folder holds a single scene and nothing from the repository, so the labels
        // are the only yellow ink to measure. No --scene is passed, so the file must bear the name
        // of the scene the App opens by default.
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // Name and text go in unescaped, so they must not contain quotes or backslashes.
        string Label(string name, string text, int x, int y) =>
            $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}, 0], "components": [ { "type": "TextRenderer2D", "Text": "{{text}}", "FontSize": 64, "TextColor": "#FFE000", "Centered": true } ] }""";
        File.WriteAllText(Path.Combine(content, "scenes", "SplashScene.json"),
            $$"""{ "objects": [ {{Label("LatinNarrow", "iiii", 320, 200)}}, {{Label("LatinWide", "WWWW", 320, 520)}}, {{Label("CjkSparse", "一一一一", 960, 200)}}, {{Label("CjkDense", "鑑鑑鑑鑑", 960, 520)}} ] }""");
        var shot = Path.Combine(dir, "labels.png");
        var result = AppProcess.Run(["--content", content, "--data", Path.Combine(dir, "data"), "--frames", "30", "--screenshot", shot],
            underXvfb: true, environment: new Dictionary<string, string> { ["FONTCONFIG_FILE"] = fontsConf });

        Assert.True(result.ExitCode == 0, result.Output);
        var image = PngImage.Load(shot);
        // Must equal the TextColor of the labels, #FFE000, or no pixel is counted.
        var yellow = new Color(0xFF, 0xE0, 0x00);
        // Takes the same centre as the label. The boxes span x 20 to 619 or 660 to 1259, and y 140
        // to 259 or 460 to 579, so they stay inside the picture and never count a neighbour's ink.
        Ink InkAt(int cx, int cy) => Ink.Of(image, cx - 300, cy - 60, 600, 120, yellow);
        var (iiii, wwww, sparse, dense) = (InkAt(320, 200), InkAt(320, 520), InkAt(960, 200), InkAt(960, 520));
        var drawn = $"iiii {iiii}, WWWW {wwww}, 一一一一 {sparse}, 鑑鑑鑑鑑 {dense}\n{result.Output}";
        // Has to come before the ratios: with an empty "iiii" or sparse label the right-hand side
        // would be 0, and a single drawn pixel would pass.
        Assert.True(iiii.Pixels > 50 && sparse.Pixels > 50, "a label drew (nearly) nothing: " + drawn);
        // Latin glyphs: four W are several times as wide as four i (about 3.5 times in a sans-serif face).
        Assert.True(wwww.Width > 2.5 * iiii.Width, "the Latin labels are as wide as each other: " + drawn);
        // CJK glyphs: the dense character has several times the strokes of the single one.
        Assert.True(dense.Pixels > 3 * sparse.Pixels, "the CJK labels have as much ink as each other: " + drawn);
        Assert.DoesNotContain("draws as a box", result.Output);
    }

    /// <summary>The text-coloured pixels of an area: how many, and how wide a run of columns they span.</summary>
    private readonly record struct Ink(int Pixels, int Width)
    {
        public static Ink Of(PngImage image, int x0, int y0, int w, int h, Color text)
        {
            // The extremes start reversed, so the first matching pixel sets both left and right.
            int n = 0, left = int.MaxValue, right = int.MinValue;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = image.GetPixel(x, y);
                    // Adds up the distances of the three channels. Against (255, 224, 0), a pixel
                    // of (240, 210, 10) is 15 + 14 + 10 = 39 away and counts; an edge pixel half
                    // blended with black, (128, 112, 0), is 239 away and does not.
                    if (Math.Abs(c.r - text.r) + Math.Abs(c.g - text.g) + Math.Abs(c.b - text.b) >= 60) continue;
                    n++;
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            // Both end columns belong to the width and gaps between letters are included: ink in
            // columns 5 and 9 alone gives 5. Without ink the untouched extremes would wrap around
            // to a width of 2, hence the explicit 0.
            return new Ink(n, n == 0 ? 0 : right - left + 1);
        }

        public override string ToString() => $"{Pixels} px over {Width} columns";
    }

    [Fact]
    public void A_synthetic_click_on_the_title_screen_starts_the_game()
    {
        var dir = AppProcess.TempDir();
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var common = Common(dir).Concat(new[] { "--headless" }).ToArray();
        var idle = AppProcess.Run([.. common, "--frames", "170", "--screenshot", before]);
        // A click is given as x,y@frame. Frame 160 of 170 leaves ten frames for the picture to
        // change before the screenshot.
        var clicked = AppProcess.Run([.. common, "--frames", "170", "--click", "640,600@160", "--screenshot", after]);

        Assert.True(idle.ExitCode == 0 && clicked.ExitCode == 0, idle.Output + clicked.Output);
        // The idle run is the control: it shows that the start comes from the click and not from
        // time passing.
        Assert.DoesNotContain("Main: start pressed", idle.Output);
        Assert.Contains("Main: start pressed", clicked.Output);
        Assert.NotEqual(PngImage.Load(before).Pixels, PngImage.Load(after).Pixels);
    }

    [WindowFact]
    public void In_the_window_a_click_on_the_menu_opens_the_settings_window()
    {
        var dir = AppProcess.TempDir();
        var menu = Path.Combine(dir, "menu.png");
        var settings = Path.Combine(dir, "settings.png");
        // The first click leaves the title screen in both runs. The second, in the settings run
        // only, comes 80 frames later, when the menu must be ready to take it, and leaves 60
        // frames for the window to appear.
        string[] start = [.. Common(dir), "--frames", "300", "--click", "640,600@160"];
        var menuRun = AppProcess.Run([.. start, "--screenshot", menu], underXvfb: true);
        var settingsRun = AppProcess.Run([.. start, "--click", "240,430@240", "--screenshot", settings], underXvfb: true);

        Assert.True(menuRun.ExitCode == 0 && settingsRun.ExitCode == 0, menuRun.Output + settingsRun.Output);
        var before = PngImage.Load(menu);
        var after = PngImage.Load(settings);
        // The settings window shades the whole screen: the top-left corner grows darker.
        Assert.True(Brightness(after.GetPixel(20, 20)) < Brightness(before.GetPixel(20, 20)),
            $"corner before {before.GetPixel(20, 20)}, after {after.GetPixel(20, 20)}");
    }

    /// <summary>
    /// A plain sum of the channels, from 0 for black to 765 for white. The drawer test's limits of
    /// 250 and 120 are on this scale, about 83 and 40 per channel.
    /// </summary>
    private static int Brightness(Color c) => c.r + c.g + c.b;

    [WindowFact]
    public void In_the_window_a_click_on_the_menu_button_opens_the_navigation_drawer()
    {
        var dir = AppProcess.TempDir();
        var shut = Path.Combine(dir, "shut.png");
        var open = Path.Combine(dir, "open.png");
        string[] start = [.. Common(dir), "--scene", "DrawerScene", "--frames", "120"];
        var shutRun = AppProcess.Run([.. start, "--screenshot", shut], underXvfb: true);
        var openRun = AppProcess.Run([.. start, "--click", "72,32@60", "--screenshot", open], underXvfb: true);

        Assert.True(shutRun.ExitCode == 0 && openRun.ExitCode == 0, shutRun.Output + openRun.Output);
        // Below the page buttons: the hills while the menu is shut, the menu's dark panel once it is open;
        // the page button and the recommended game from the plug-in's data lie where the layout puts them.
        var before = PngImage.Load(shut);
        var after = PngImage.Load(open);
        Assert.True(Brightness(before.GetPixel(150, 480)) > 250, $"shut: {before.GetPixel(150, 480)}");
        Assert.True(Brightness(after.GetPixel(150, 480)) < 120, $"open: {after.GetPixel(150, 480)}");
        Assert.NotEqual(after.GetPixel(150, 480), after.GetPixel(150, 96));  // a page button over the panel
        Assert.DoesNotContain("not found in the scene", openRun.Output);
    }

    [Fact]
    public void A_broken_configuration_file_stops_the_start_with_a_message()
    {
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // This is well-formed JSON, so the refusal must come from the root being an array, not
        // from a syntax error.
        File.WriteAllText(Path.Combine(data, "config.json"), "[ \"not an object\" ]");
        // If the file were accepted, the run would end after five frames with another exit code,
        // so the test fails rather than hangs.
        var result = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--headless", "--frames", "5"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("cannot start:", result.Output);
        Assert.Contains("config.json", result.Output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_the_window_ends_with_a_message_and_exit_code_1(bool displayUnset)
    {
        var dir = AppProcess.TempDir();
        // Neither run uses --headless or Xvfb, so the App has to try a real window: once with no
        // display named at all, once with a name nobody answers.
        var result = displayUnset
            ? AppProcess.Run([.. Common(dir), "--frames", "5"], unsetEnvironment: ["DISPLAY", "WAYLAND_DISPLAY"])
            : AppProcess.Run([.. Common(dir), "--frames", "5"], environment: new Dictionary<string, string> { ["DISPLAY"] = UnservedDisplay() });

        Assert.True(result.ExitCode == 1, result.Output);
        Assert.Contains("cannot open the window (no display?); try --headless", result.Output);
    }

    /// <summary>A local X display number no server listens on (xvfb-run picks its numbers from 99 up).</summary>
    private static string UnservedDisplay()
    {
        // Counts up until a number has neither a socket nor a lock file: with a socket for 4242
        // and a lock for 4243, the result is ":4244".
        var n = 4242;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return ":" + n;
    }

    [Theory]
    [InlineData("content")]
    [InlineData("data")]
    public void A_lone_surrogate_escape_in_either_configuration_file_stops_the_start_with_a_message(string folder)
    {
        var dir = AppProcess.TempDir();
        var content = Path.Combine(dir, "content");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(data);
        var config = Path.Combine(folder == "content" ? content : data, "config.json");
        // In a raw string the backslash stays, so the file holds the escape itself. It is valid
        // JSON grammar, but a high surrogate without its low half is no valid text.
        File.WriteAllText(config, """{ "telemetry.channel": "\ud800" }""");
        var result = AppProcess.Run(["--content", content, "--data", data, "--headless", "--frames", "5"]);

        Assert.True(result.ExitCode == 1, result.Output);
        // Expects the full path, which shows that the message names the right one of the two
        // possible files.
        Assert.Contains("cannot start: Config: " + config, result.Output);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_stops_the_start_with_a_message()
    {
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        File.WriteAllText(data, "not a folder");
        var result = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--headless", "--frames", "5"]);

        Assert.True(result.ExitCode == 1, result.Output);
        Assert.Contains($"cannot start: the data folder {data} is a file, not a folder", result.Output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--size", "1280by720")]
    [InlineData("--frames")]
    public void Bad_options_end_with_exit_code_2_and_a_message(params string[] args)
    {
        // The arguments go in alone, without content or data folder, so the usage text must appear
        // without either. The cases cover an unknown option, two malformed values and a missing
        // value.
        var result = AppProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: App", result.Output);
    }
}
