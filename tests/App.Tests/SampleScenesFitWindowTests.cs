using Engine;

namespace App.Tests;

/// <summary>
/// The sample splash, title and drawer scenes on windows of other shapes than their 1280 × 720 layout, drawn in a
/// real window: the splash's words sit at the window's centre over a backdrop that covers it, the title's sky goes
/// on above the layout, and the drawer scene's landscape goes on into the margins beside and below the fitted
/// layout instead of ending on the sky.
/// </summary>
public sealed class SampleScenesFitWindowTests
{
    private static PngImage Shot(int width, int height, int frames, params string[] more)
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "scene.png");
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--size", $"{width}x{height}",
            "--frames", frames.ToString(), "--screenshot", shot, .. more], underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        return PngImage.Load(shot);
    }

    [WindowFact]
    public void On_a_wide_window_the_splash_is_centred_and_its_backdrop_fills_the_window()
    {
        // The splash holds for two seconds; five frames in it is still up.
        var image = Shot(2400, 1080, 5);

        // "Saldri Games" in light gold across the window's centre (the layout's y 320 is the window's 480).
        int light = 0;
        for (int y = 440; y < 520; y++)
            for (int x = 1000; x < 1400; x++)
                if (image.GetPixel(x, y) is { r: > 180, g: > 170 }) light++;
        Assert.True(light > 500, $"{light} light pixels of the studio's name at the window's centre");
        foreach (var (x, y) in new[] { (5, 5), (2394, 5), (5, 1074), (2394, 1074) })
            Assert.Equal((14, 20, 32), (image.GetPixel(x, y).r, image.GetPixel(x, y).g, image.GetPixel(x, y).b));
    }

    [WindowFact]
    public void On_a_4_by_3_window_the_titles_sky_goes_on_above_the_layout()
    {
        var image = Shot(1024, 768, 150);

        // The top band of the dusk sky, not the clear colour, in the 96 pixels above the layout.
        foreach (var (x, y) in new[] { (5, 5), (512, 5), (1018, 90) })
            Assert.Equal((27, 36, 64), (image.GetPixel(x, y).r, image.GetPixel(x, y).g, image.GetPixel(x, y).b));
    }

    // Where the layout leaves a margin, what must be drawn there: on 4:3 below the layout the fields and, at the
    // centre, the road go on; wider than 16:9, beside it the fields, the hill and the far hills.
    private static readonly Dictionary<(int, int), (int X, int Y, string What, (int, int, int) Colour)[]> Margins = new()
    {
        [(1024, 768)] = [(300, 740, "fields", (92, 138, 60)), (512, 740, "road", (184, 160, 122))],
        [(2400, 1080)] = [(20, 1000, "fields", (92, 138, 60)), (20, 800, "hill", (62, 107, 71)), (20, 700, "far hills", (79, 122, 90))],
    };

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void The_drawer_scenes_landscape_goes_on_into_the_windows_margins(int width, int height)
    {
        var image = Shot(width, height, 120, "--scene", "DrawerScene");

        foreach (var (x, y, what, colour) in Margins[(width, height)])
        {
            var c = image.GetPixel(x, y);
            Assert.True((c.r, c.g, c.b) == colour, $"{what} at ({x}, {y}): {c}");
        }
    }
}
