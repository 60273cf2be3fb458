using Engine;

namespace App.Tests;

/// <summary>Enabled and disabled buttons of the first platform's test screen, drawn in a real window.</summary>
public sealed class DisabledButtonWindowTests
{
    static int Brightness(Color c) => c.r + c.g + c.b;

    // The brightest pixel in a box: a label's strokes.
    static int Brightest(PngImage image, int x0, int y0, int x1, int y1)
    {
        int best = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                best = Math.Max(best, Brightness(image.GetPixel(x, y)));
        return best;
    }

    [WindowFact]
    public void A_disabled_button_keeps_an_outline_off_the_page_and_a_dimmer_label_than_an_enabled_one()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "zeq.png");
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--scene", "ZeqSdkTest",
            "--frames", "30", "--screenshot", shot], underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        var image = PngImage.Load(shot);

        // At start "Batch Get Profile" (x 16 to 256, y 94 to 134) can be pressed, "Batch Post Message" (x 512 to 752) cannot.
        var page = image.GetPixel(500, 140);                               // between the rows: the page (#1B1F27)
        var edge = image.GetPixel(630, 94);                                // the disabled button's top edge
        Assert.True(Brightness(edge) > Brightness(page) + 120, $"edge {edge} on page {page}");
        int enabled = Brightest(image, 60, 104, 210, 124), disabled = Brightest(image, 560, 104, 710, 124);
        Assert.True(enabled > 600, $"enabled label {enabled}");
        Assert.True(disabled < enabled - 200, $"disabled label {disabled}, enabled {enabled}");
    }
}
