using Engine;

namespace App.Tests;

/// <summary>
/// The canvas test screens at window sizes other than their 1280 × 720 layout, drawn in a real window: the layout
/// is scaled to fit and centred, clicks land where the buttons are drawn, and the page's backdrop fills the margins.
/// </summary>
public sealed class CanvasFitWindowTests
{
    public static TheoryData<int, int> Sizes => new() { { 960, 540 }, { 1920, 1080 }, { 1024, 768 }, { 2400, 1080 } };

    // Where a point of the 1280 × 720 layout (x right, y down from its top-left corner) is drawn in the window.
    static (int X, int Y) Fitted(int width, int height, float x, float y)
    {
        float s = MathF.Min(width / 1280f, height / 720f);
        return ((int)MathF.Round((width - 1280f * s) / 2f + x * s), (int)MathF.Round((height - 720f * s) / 2f + y * s));
    }

    static bool Near(Color c, int r, int g, int b, int tolerance = 6) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    static PngImage Shot(string dir, string scene, int width, int height, params string[] more)
    {
        var shot = Path.Combine(dir, $"{scene}-{width}x{height}.png");
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data-" + scene), "--scene", scene,
            "--size", $"{width}x{height}", "--frames", "60", .. more, "--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        return PngImage.Load(shot);
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_first_platforms_screen_shows_its_run_row_and_its_whole_log_centred_and_its_backdrop_fills_the_window(int width, int height)
    {
        var image = Shot(AppProcess.TempDir(), "ZeqSdkTest", width, height);

        // The "Test All APIs" button's corner (#4A5F3A), the bottom row of the layout.
        var run = Fitted(width, height, 24, 576);
        Assert.True(Near(image.GetPixel(run.X, run.Y), 74, 95, 58), $"run row at {run}: {image.GetPixel(run.X, run.Y)}");
        // The log view's far corner (#05070B), at the layout's right edge.
        var log = Fitted(width, height, 1250, 690);
        Assert.True(Near(image.GetPixel(log.X, log.Y), 5, 7, 11, 3), $"log at {log}: {image.GetPixel(log.X, log.Y)}");
        // The window's corners show the page's backdrop (#1B1F27), not the clear colour around a fitted layout.
        foreach (var (x, y) in new[] { (1, height - 2), (width - 2, height - 2) })
            Assert.True(Near(image.GetPixel(x, y), 27, 31, 39, 2), $"corner ({x}, {y}): {image.GetPixel(x, y)}");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_websocket_screen_is_whole_and_a_click_on_its_add_button_adds_an_entry(int width, int height)
    {
        var add = Fitted(width, height, 220, 220);
        var image = Shot(AppProcess.TempDir(), "WebSocketTest", width, height, "--click", $"{add.X},{add.Y}@20");

        // The close button's right end (#8A4A3C), near the layout's right edge.
        var close = Fitted(width, height, 965, 180);
        Assert.True(Near(image.GetPixel(close.X, close.Y), 138, 74, 60), $"close at {close}: {image.GetPixel(close.X, close.Y)}");
        // The new entry (#2C3850) under the add button, on the servers panel (#1E2636) that shows without it.
        var entry = Fitted(width, height, 44, 266);
        Assert.True(Near(image.GetPixel(entry.X, entry.Y), 44, 56, 80), $"entry at {entry}: {image.GetPixel(entry.X, entry.Y)}");
    }
}
