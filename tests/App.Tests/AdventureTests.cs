/*
 * Each test starts the App as a child process with a fixed number of frames, clicks timed by frame
 * and a screenshot path, then judges the run by its printed text and by pixels of the saved
 * picture. Run puts the two clicks that lead home in front of a test's own, so a test's clicks
 * need frames from 210 on. AssertClean comes before the picture is loaded, so a failed run reports
 * the App's output and not a missing file.
 */
using Engine;

namespace App.Tests;

/// <summary>
/// The adventure of the sample content, reached by clicks in the real App: title, menu, home (the hero and
/// a tap on the hero), the battle field's after-images and the draw's reveal to its skip.
/// </summary>
public sealed class AdventureTests
{
    // Start on the title, then the menu's Adventure button: the home screen is up from frame 210 on.
    private static readonly string[] ToHome = ["--click", "640,600@160", "--click", "240,265@210"];

    /// <summary>
    /// Runs given the same dir share its data folder, so the second battle run starts from whatever
    /// the first one stored there.
    /// </summary>
    private static AppProcess.Result Run(string dir, string shot, int frames, params string[] clicks) =>
        AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--headless",
            "--frames", frames.ToString(), "--screenshot", shot, .. ToHome, .. clicks]);

    private static void AssertClean(AppProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("HomeScreen: open", result.Output);
        Assert.DoesNotContain("stack traceback", result.Output);
        Assert.DoesNotContain("still held", result.Output);
        Assert.DoesNotContain("[Error]", result.Output);
    }

    /// <summary>
    /// Green is not looked at: red 100 with blue 161 passes, red 100 with blue 160 does not.
    /// </summary>
    private static bool Bluish(Color c) => c.b > c.r + 60 && c.b > 150;

    [Fact]
    public void The_home_screen_shows_the_hero_who_plays_a_motion_when_tapped()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "home.png");
        var result = Run(dir, shot, 260, "--click", "360,300@250");
        AssertClean(result);
        Assert.Contains("HomeScreen: the hero plays motion 1", result.Output);
        var img = PngImage.Load(shot);
        Assert.True(Bluish(img.GetPixel(360, 470)), "the hero's robe is where the hero stands");
    }

    [Fact]
    public void On_the_battle_field_the_dash_leaves_after_images_that_the_dash_button_switches_off()
    {
        var dir = AppProcess.TempDir();
        string on = Path.Combine(dir, "on.png"), off = Path.Combine(dir, "off.png");
        var withTrails = Run(dir, on, 262, "--click", "1140,397@240");
        // The only difference is the extra click at frame 244, four frames after the field is
        // asked for; both runs stop at 262, so their blue counts can be compared.
        var without = Run(dir, off, 262, "--click", "1140,397@240", "--click", "490,667@244");
        AssertClean(withTrails);
        AssertClean(without);
        Assert.Contains("BattleScreen: open", withTrails.Output);
        int Blue(string path)
        {
            var img = PngImage.Load(path);
            int n = 0;
            for (int y = 340; y < 560; y++) for (int x = 0; x < img.Width; x++) if (Bluish(img.GetPixel(x, y))) n++;
            return n;
        }
        int trails = Blue(on), runner = Blue(off);
        // This floor gives the ratio below its meaning: with no runner at all, a single blue pixel
        // would pass it, while 600 pixels demand more than 1200.
        Assert.True(runner > 500, $"the runner shows ({runner} blue pixels)");
        Assert.True(trails > 2 * runner, $"after-images follow the dash ({trails} blue pixels against {runner})");
    }

    [Fact]
    public void The_draw_plays_the_reveal_and_the_skip_ends_it_with_the_summary()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "draw.png");
        var result = Run(dir, shot, 520, "--click", "1140,317@240", "--click", "1060,667@500");
        AssertClean(result);
        Assert.Contains("DrawScreen: open with 5 items", result.Output);
        // One item of the five had been shown, so it was the click at frame 500 that ended the
        // reveal and not its natural end.
        Assert.Contains("DrawScreen: the reveal ended (test1, test2) after 1 items", result.Output);
    }
}
