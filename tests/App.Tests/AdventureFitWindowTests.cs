using Engine;

namespace App.Tests;

/// <summary>
/// The adventure's screens on windows of other shapes than their 1280 × 720 layout, drawn in a real window: they
/// show the whole layout, as the menu does, their backdrops cover the whole window, and the hero the home screen's
/// camera draws stays under the widget its tap box is measured from.
/// </summary>
public sealed class AdventureFitWindowTests
{
    private const string HomeOpen = "HomeScreen: open", StagesOpen = "StageSelect: the stage list is open", ResultsOpen = "Results: the results screen is open",
        HeroTapped = "HomeScreen: the hero plays motion 1";

    /// <summary>
    /// A point of the layout (x right and y down from its top-left corner, as clicks are written at 1280 × 720)
    /// on a window the layout is fitted into whole and centred.
    /// </summary>
    private static (int X, int Y) Pixel(int width, int height, float x, float y)
    {
        float s = MathF.Min(width / 1280f, height / 720f);
        return ((int)MathF.Round(width / 2f + (x - 640f) * s), (int)MathF.Round(height / 2f + (y - 360f) * s));
    }

    /// <summary>A point given in the layout's own units (origin at its centre, y up), on the window.</summary>
    private static (int X, int Y) Centred(int width, int height, float x, float y) => Pixel(width, height, 640f + x, 360f - y);

    private static string Click(int width, int height, float x, float y, int frame)
    {
        var (px, py) = Pixel(width, height, x, y);
        return $"{px},{py}@{frame}";
    }

    /// <summary>Runs the App at the size with the title's start prompt and the menu's Adventure button clicked,
    /// then <paramref name="clicks"/>; returns what it printed and its screenshot.</summary>
    private static (string Output, PngImage Image) Run(int width, int height, int frames, params string[] clicks)
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "adventure.png");
        var args = new List<string> { "--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--size", $"{width}x{height}",
            "--frames", frames.ToString(), "--screenshot", shot,
            "--click", Click(width, height, 640, 600, 160), "--click", Click(width, height, 240, 265, 210) };
        foreach (var click in clicks) args.AddRange(["--click", click]);
        var run = AppProcess.Run(args, underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(HomeOpen, run.Output);
        return (run.Output, PngImage.Load(shot));
    }

    private static bool Near(PngImage image, (int X, int Y) p, Func<Color, bool> match)
    {
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                if (match(image.GetPixel(p.X + dx, p.Y + dy))) return true;
        return false;
    }

    private static void AssertNear(PngImage image, (int X, int Y) p, Func<Color, bool> match, string what) =>
        Assert.True(Near(image, p, match), $"{what} at {p}: {image.GetPixel(p.X, p.Y)}");

    // A button's gold frame; the home screen's sky, floor and the hero's robe.
    private static bool Gold(Color c) => c.r > 190 && c.g > 140 && c.b < 140 && c.r > c.b + 60;
    private static bool Sky(Color c) => c is { r: 38, g: 48, b: 86 };
    private static bool Floor(Color c) => c is { r: 70, g: 62, b: 74 };
    private static bool Robe(Color c) => c is { r: 70, g: 110, b: 200 };

    [WindowFact]
    public void On_a_4_by_3_window_the_home_screen_shows_its_right_column_and_its_courtyard_fills_the_window()
    {
        var (_, image) = Run(1024, 768, 300);

        // The Stages button (x 385 to 615 of the layout, y -230 to -170) ends in its gold frame, which the window cut
        // off when the screen was fitted by its height only.
        foreach (var y in new[] { -186, -200, -214 })
            AssertNear(image, Centred(1024, 768, 612, y), Gold, "the Stages button's right end");
        // The sky goes on above the layout and the floor below it.
        foreach (var x in new[] { 8, 512, 1015 })
        {
            AssertNear(image, (x, 6), Sky, "the sky above the layout");
            AssertNear(image, (x, 761), Floor, "the floor below the layout");
        }
    }

    [WindowFact]
    public void On_a_4_by_3_window_the_stage_list_shows_its_frame_whole_over_a_backdrop_of_its_own()
    {
        var (output, image) = Run(1024, 768, 330, Click(1024, 768, 1140, 560, 240));

        Assert.Contains(StagesOpen, output);
        // The list's window spans x -600 to 600 of the layout: its light border at both ends.
        static bool Border(Color c) => c.r > 120 && c.b > 150;
        foreach (var x in new[] { -599, 599 })
            AssertNear(image, Centred(1024, 768, x, 0), Border, "the stage list's border");
        // Beside it, down the whole window, one even shade: nothing of the title under the menu shows through.
        foreach (var x in new[] { 10, 1013 })
        {
            var top = image.GetPixel(x, 0);
            for (int y = 0; y < 768; y++)
                Assert.True(image.GetPixel(x, y) == top, $"({x}, {y}): {image.GetPixel(x, y)}, at the top {top}");
        }
    }

    [WindowFact]
    public void On_a_4_by_3_window_the_results_screen_shows_the_bag_in_the_layouts_corner()
    {
        // Home's Stages button, then the stage list's Battle button.
        var (output, image) = Run(1024, 768, 520, Click(1024, 768, 1140, 560, 240), Click(1024, 768, 500, 600, 300));

        Assert.Contains(ResultsOpen, output);
        // The bag spans x 455 to 625 of the layout, at y -290: its gold frame's right end.
        AssertNear(image, Centred(1024, 768, 621, -290), Gold, "the bag's right end");
        // The Continue button stands clear of the window's bottom border (at y -240): the panel shows between them.
        foreach (var y in new[] { -226, -232 })
        {
            var c = image.GetPixel(Centred(1024, 768, 0, y).X, Centred(1024, 768, 0, y).Y);
            Assert.True(c.r < 60 && c.b > c.r, $"under the Continue button at y {y}: {c}");
        }
    }

    [WindowTheory]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void On_a_larger_window_the_hero_is_drawn_where_a_tap_finds_them_and_the_courtyard_fills_the_window(int width, int height)
    {
        // Near the hero's robe's hem, 80 units right of their centre (-280, 20) and 190 below it: inside the body's
        // box (126 to each side, 210 below), which must grow with the hero as the window does.
        const float X = -200, Y = -170;
        var tap = Centred(width, height, X, Y);
        // The screenshot comes once the motion (0.6 s) and the ripple (0.45 s) are over, 50 frames of at least 1/60 s on.
        var (output, image) = Run(width, height, 300, $"{tap.X},{tap.Y}@250");

        AssertNear(image, tap, Robe, "the hero's robe under the tap");
        Assert.Contains(HeroTapped, output);
        foreach (var x in new[] { 4, width - 5 })
        {
            AssertNear(image, (x, 6), Sky, "the sky at the window's side");
            AssertNear(image, (x, height - 7), Floor, "the floor at the window's side");
        }
    }
}
