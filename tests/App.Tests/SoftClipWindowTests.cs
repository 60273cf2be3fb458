using Engine;

namespace App.Tests;

/// <summary>The menu's hero roster in a real window: its last row, cut by the list's soft edge, keeps its cards.</summary>
public sealed class SoftClipWindowTests
{
    [WindowFact]
    public void The_rosters_last_row_shows_its_cards_behind_the_names_fading_at_the_edge()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "menu.png");
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"),
            "--click", "640,600@120", "--frames", "260", "--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        var image = PngImage.Load(shot);

        // The ninth and tenth heroes' cards start at y 556 and are cut by the list's soft edge below 588.
        // The cards are lighter than the list's background between them (about 36, 41, 64).
        static bool Card(Color c) => c.b > 80 && c.b < 110 && c.r > 45;
        static bool Background(Color c) => c.b < 72 && c.r < 42;
        Assert.True(Background(image.GetPixel(880, 570)), "the gap between the columns: " + image.GetPixel(880, 570));
        foreach (var x in new[] { 640, 760, 1000 })
            Assert.True(Card(image.GetPixel(x, 570)), $"no card behind the last row's names at ({x}, 570): {image.GetPixel(x, 570)}");
        // Fading towards the edge: lighter above than below, still drawn.
        var upper = image.GetPixel(760, 562);
        var lower = image.GetPixel(760, 589);
        Assert.True(upper.b > lower.b, $"{upper} over {lower}");
    }
}
