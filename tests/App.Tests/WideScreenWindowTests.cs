using Engine;

namespace App.Tests;

/// <summary>The menu on a screen wider than 16:9, drawn in a real window.</summary>
public sealed class WideScreenWindowTests
{
    // The backdrop picture's sky, a dusk blue (the clear colour around an unfitted picture is near black).
    private static bool Sky(Color c) => c.b > 70 && c.b > c.r + 20 && c.b > c.g + 15;

    [WindowFact]
    public void On_a_2400_by_1080_screen_the_title_backdrop_reaches_both_edges()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "wide.png");
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--size", "2400x1080",
            "--click", "640,600@120", "--frames", "220", "--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);

        var image = PngImage.Load(shot);
        // Beyond the 1920-pixel-wide picture an unfitted backdrop would leave; the title's own drawing ends at 1280.
        Assert.True(Sky(image.GetPixel(2300, 200)), image.GetPixel(2300, 200).ToString());
        Assert.True(Sky(image.GetPixel(2390, 120)), image.GetPixel(2390, 120).ToString());
    }
}
