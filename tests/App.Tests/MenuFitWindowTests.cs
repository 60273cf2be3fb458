using Engine;

namespace App.Tests;

/// <summary>
/// The menu on windows of other shapes than its 1280 × 720 layout, drawn in a real window: it shows the whole
/// layout, as the title does, and its backdrop and dim veil cover the whole window.
/// </summary>
public sealed class MenuFitWindowTests
{
    internal const string MenuOpen = "MenuScreen: the menu is open";

    /// <summary>Runs the App at <paramref name="width"/> × <paramref name="height"/>, clicks the start prompt and
    /// returns the screenshot once the menu has said it is open.</summary>
    internal static PngImage Menu(int width, int height)
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "menu.png");
        // The start prompt's line lies at y 600 of the title's layout, fitted to the window and centred.
        float s = MathF.Min(width / 1280f, height / 720f);
        int x = width / 2, y = (int)MathF.Round((height - 720f * s) / 2f + 600f * s);
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--size", $"{width}x{height}",
            "--click", $"{x},{y}@120", "--frames", "260", "--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(MenuOpen, run.Output);
        return PngImage.Load(shot);
    }

    internal static int Brightness(Color c) => c.r + c.g + c.b;

    [WindowFact]
    public void On_a_4_by_3_window_the_menu_shows_its_chapters_button_and_the_rosters_right_column()
    {
        var image = Menu(1024, 768);

        // The menu's root shows 1280 × 960 units here (0.8 pixels a unit) around the window's centre (512, 384).
        static (int X, int Y) At(float x, float y) => ((int)MathF.Round(512 + x * 0.8f), (int)MathF.Round(384 - y * 0.8f));
        static bool Near(PngImage image, (int X, int Y) p, Func<Color, bool> match)
        {
            for (int dy = -3; dy <= 3; dy++)
                for (int dx = -3; dx <= 3; dx++)
                    if (match(image.GetPixel(p.X + dx, p.Y + dy))) return true;
            return false;
        }
        // The chapters button's gold frame at its left end (the button spans x -590 to -390, at y 300).
        static bool Gold(Color c) => c.r > 190 && c.g > 140 && c.b < 140 && c.r > c.b + 60;
        static bool Red(Color c) => c.r > 110 && c.r > c.g * 2 && c.r > c.b * 2;
        Assert.True(Near(image, At(-588, 300), Gold), image.GetPixel(At(-588, 300).X, At(-588, 300).Y).ToString());
        Assert.True(Near(image, At(-560, 300), Red), image.GetPixel(At(-560, 300).X, At(-560, 300).Y).ToString());
        // The roster's scroll bar thumb, right of its second column.
        Assert.True(Near(image, At(529, 163), Gold), image.GetPixel(At(529, 163).X, At(529, 163).Y).ToString());
        // Above and below the layout the veiled backdrop picture goes on: no bar of the clear colour, no seam.
        foreach (var y in new[] { 8, 759 })
        {
            var c = image.GetPixel(512, y);
            Assert.False(c is { r: 16, g: 18, b: 24 } || Brightness(c) < 20, $"({512}, {y}): {c}");
        }
    }
}
