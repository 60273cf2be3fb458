using Engine;

namespace App.Tests;

/// <summary>The menu's chapter ring and formation screen, opened with a click in a real window and found drawn.</summary>
public sealed class MenuScreensWindowTests
{
    private static string[] Start(string dir) =>
        ["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--click", "640,600@120"];

    // True when some pixel of the 9 × 9 box around (x, y) matches.
    private static bool Near(PngImage image, int x, int y, Func<Color, bool> match)
    {
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
                if (match(image.GetPixel(x + dx, y + dy))) return true;
        return false;
    }

    // The card frame's gold (216, 180, 106) and the portrait's skin (233, 210, 176), give or take the blending.
    private static bool Gold(Color c) => c.r is > 200 and < 232 && c.g is > 165 and < 195 && c.b is > 90 and < 125;
    private static bool Skin(Color c) => c.r is > 220 and < 246 && c.g is > 196 and < 224 && c.b is > 162 and < 190;

    [WindowFact]
    public void The_chapters_button_shows_the_ring_and_the_formation_button_the_heroes()
    {
        var dir = AppProcess.TempDir();
        string menu = Path.Combine(dir, "menu.png"), ring = Path.Combine(dir, "ring.png"), formation = Path.Combine(dir, "formation.png");
        var menuRun = AppProcess.Run([.. Start(dir), "--frames", "260", "--screenshot", menu], underXvfb: true);
        var ringRun = AppProcess.Run([.. Start(dir), "--frames", "260", "--click", "150,60@160", "--screenshot", ring], underXvfb: true);
        var formationRun = AppProcess.Run([.. Start(dir), "--frames", "200", "--click", "370,60@160", "--screenshot", formation], underXvfb: true);
        Assert.True(menuRun.ExitCode == 0 && ringRun.ExitCode == 0 && formationRun.ExitCode == 0, menuRun.Output + ringRun.Output + formationRun.Output);

        var before = PngImage.Load(menu);
        // The front chapter card's gold frame, left of the centre; the menu has none there.
        Assert.True(Near(PngImage.Load(ring), 557, 330, Gold));
        Assert.False(Near(before, 557, 330, Gold));
        // The first backpack hero's face.
        Assert.True(Near(PngImage.Load(formation), 290, 266, Skin));
        Assert.False(Near(before, 290, 266, Skin));
    }
}
