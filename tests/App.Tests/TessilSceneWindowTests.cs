using Engine;
using TestSupport;

namespace App.Tests;

/// <summary>The Tessil test scene in a real window under Xvfb, its SDK pointed at the fake platform.</summary>
public sealed class TessilSceneWindowTests
{
    [WindowFact]
    public void The_menu_button_opens_the_side_menu_with_the_promotions_of_the_service()
    {
        using var tessil = new FakeTessilPlatform();
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        FakeTessilDataFolder.Write(data, tessil);
        var orange = new Color(0xE8, 0x6A, 0x3C);
        var picture = new PngImage(16, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 16; x++) picture.SetPixel(x, y, orange);
        tessil.Picture = _ => picture.Encode();
        var shot = Path.Combine(dir, "open.png");

        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--scene", "TessilSdkTest",
            "--frames", "150", "--click", "72,32@60", "--screenshot", shot], underXvfb: true);

        Assert.True(run.ExitCode == 0, run.Output);
        var image = PngImage.Load(shot);
        // Top down in the open menu: the banner's and the thumbnail's downloaded pictures, the credits-store
        // button, the promotions panel below the items.
        Assert.Equal(orange, image.GetPixel(150, 130));
        Assert.Equal(orange, image.GetPixel(52, 276));
        Assert.Equal(new Color(0xD9, 0xA5, 0x21), image.GetPixel(30, 350));
        Assert.Equal(new Color(0x1A, 0x21, 0x30), image.GetPixel(150, 440));
        Assert.Contains(tessil.Tracked, t => t.Action == "open");
        Assert.DoesNotContain("---error----", run.Output);
    }
}
