using Engine;

namespace App.Tests;

/// <summary>The menu on a screen wider than 16:9, drawn in a real window.</summary>
public sealed class WideScreenWindowTests
{
    // The menu's backdrop: the title picture scaled to the window's width under the menu's dim veil. The
    // title's own sky bands there are far brighter, and a veil that ends short of the edge leaves a step.
    [WindowFact]
    public void On_a_2400_by_1080_screen_the_menus_veiled_backdrop_reaches_both_edges_without_a_seam()
    {
        var image = MenuFitWindowTests.Menu(2400, 1080);

        // Where a veil of the layout's 1920 pixels would end (x 240 and 2160), the picture goes on as dim as inside.
        foreach (var y in new[] { 120, 200, 1000 })
            foreach (var (inside, outside) in new[] { (2150, 2170), (250, 230), (2150, 2390), (250, 8) })
            {
                int a = MenuFitWindowTests.Brightness(image.GetPixel(inside, y)), b = MenuFitWindowTests.Brightness(image.GetPixel(outside, y));
                Assert.True(Math.Abs(a - b) < 30, $"row {y}: {inside} -> {image.GetPixel(inside, y)}, {outside} -> {image.GetPixel(outside, y)}");
            }
        // Dimmer than the title's sky band would be there (#26304F, brightness 165).
        Assert.True(MenuFitWindowTests.Brightness(image.GetPixel(2300, 200)) < 130, image.GetPixel(2300, 200).ToString());
    }
}
