using Engine;

namespace App.Tests;

/// <summary>The menu's stage list, results screen and world chat, opened in the window by synthetic clicks.</summary>
public sealed class AdventureScreensTests
{
    // The title's start prompt, the menu's Adventure button, the home screen's Stages button; the stage list's
    // Battle button; the menu's Chat button.
    private const string Start = "640,600@160", Adventure = "240,265@210", Stages = "1140,560@240", Battle = "500,600@300",
        Chat = "240,652@240";

    public static TheoryData<string, int, string[], string, (int x0, int y0, int x1, int y1)> Screens => new()
    {
        // The centred card's star icon is golden.
        { "StageSelect: the stage list is open", 330, [Start, Adventure, Stages], "gold", (600, 240, 680, 320) },
        // After the count and the flight the gem sits in the bag in the corner.
        { "Results: the results screen is open", 520, [Start, Adventure, Stages, Battle], "cyan", (1100, 625, 1150, 675) },
        // Messages arrive every 1.2 s of game time, so how many are in view depends on how long the frames were;
        // any two in a row show a yellow emoticon.
        { "ChatPanel: the chat is open", 330, [Start, Chat], "yellow", (300, 160, 980, 500) },
    };

    [WindowTheory, MemberData(nameof(Screens))]
    public void A_click_opens_the_screen_and_it_draws(string opened, int frames, string[] clicks, string tone, (int x0, int y0, int x1, int y1) area)
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "screen.png");
        var args = new List<string> { "--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"), "--frames", frames.ToString(), "--screenshot", shot };
        foreach (var click in clicks) args.AddRange(["--click", click]);
        var result = AppProcess.Run(args, underXvfb: true);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains(opened, result.Output);
        Assert.DoesNotContain("still held", result.Output);
        var png = PngImage.Load(shot);
        Assert.True(Found(png, area, tone), $"no {tone} pixel in {area}");
    }

    private static bool Found(PngImage png, (int x0, int y0, int x1, int y1) a, string tone)
    {
        for (int y = a.y0; y < a.y1; y++)
            for (int x = a.x0; x < a.x1; x++)
            {
                var c = png.GetPixel(x, y);
                bool hit = tone switch
                {
                    "gold" => c.r > 200 && c.g > 140 && c.g < 220 && c.b < 110,
                    "cyan" => c.b > 190 && c.g > 170 && c.r < 170,
                    _ => c.r > 230 && c.g > 180 && c.b < 100,
                };
                if (hit) return true;
            }
        return false;
    }
}
