using Engine;

namespace App.Tests;

/// <summary>
/// The workshop screen of the sample content, run in the real App. The title screen does not open it on its own
/// in every build, so each run uses a copy of the content whose entry module adds a behaviour that opens the
/// workshop and drives it every frame.
/// </summary>
public sealed class ShowcaseTests
{
    private const string Driver = """
        WorkshopDriver = {}
        local Workshop = require("showcase.Workshop")
        function WorkshopDriver.start() Workshop.open() end
        function WorkshopDriver.update() Workshop.update() end
        return WorkshopDriver
        """;

    private const string OpenWorkshop = """

        local host = CS.Engine.GameObject("WorkshopHost")
        host:SetActive(false)
        host:AddComponent(CS.LuaBehaviourBattleEffect).LuaScriptName = "WorkshopDriver"
        host:SetActive(true)
        """;

    // Top right corner, beside the close button: the title screen's sky there, the workshop's veil over it.
    private const int CornerX = 1270, CornerY = 10;

    private static string ContentWithWorkshop(string dir)
    {
        var content = Path.Combine(dir, "content");
        CopyTree(AppProcess.RepoContent(), content);
        File.AppendAllText(Path.Combine(content, "lua", "GameStart.lua"), OpenWorkshop);
        File.WriteAllText(Path.Combine(content, "lua", "WorkshopDriver.lua"), Driver);
        return content;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) CopyTree(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    private static AppProcess.Result Run(string content, string dir, string shot, params string[] more) =>
        AppProcess.Run(["--content", content, "--data", Path.Combine(dir, "data"), "--headless",
            "--frames", "230", "--screenshot", shot, .. more]);

    private static void AssertCleanRun(AppProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("Workshop: open", result.Output);
        Assert.DoesNotContain("failed:", result.Output);            // a card's step raised
        Assert.DoesNotContain("stack traceback", result.Output);    // any other script error
        Assert.DoesNotContain("still held", result.Output);         // no script function outlives the teardown
        Assert.Contains("Main.onDestroy: the teardown has begun", result.Output);
    }

    [Fact]
    public void The_workshop_opens_over_the_title_screen_and_every_card_runs_without_a_script_error()
    {
        var dir = AppProcess.TempDir();
        var title = Path.Combine(dir, "title.png");
        var workshop = Path.Combine(dir, "workshop.png");
        var plain = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data"),
            "--headless", "--frames", "230", "--screenshot", title]);
        var opened = Run(ContentWithWorkshop(dir), dir, workshop);

        Assert.True(plain.ExitCode == 0, plain.Output);
        AssertCleanRun(opened);
        // Nothing listens on the port, so the link's answer is connect_fail (connect_success where something does).
        Assert.Matches("Workshop: server link event connect_(fail|success)", opened.Output);

        var before = PngImage.Load(title);
        var after = PngImage.Load(workshop);
        int differing = 0;
        for (int i = 0; i < before.Pixels.Length; i += 4)
        {
            if (before.Pixels.AsSpan(i, 4).SequenceEqual(after.Pixels.AsSpan(i, 4))) continue;
            differing++;
        }
        Assert.True(differing > before.Width * before.Height / 2,
            $"only {differing} pixels changed: the workshop does not cover the title screen");
        Assert.NotEqual(before.GetPixel(CornerX, CornerY), after.GetPixel(CornerX, CornerY));
    }

    [Fact]
    public void The_close_button_removes_the_workshop_and_the_title_screen_shows_again()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "closed.png");
        var result = Run(ContentWithWorkshop(dir), dir, shot, "--click", "1190,47@200");

        AssertCleanRun(result);
        Assert.Contains("Workshop: closed", result.Output);
        // The title screen's top sky band shows again where the veil was.
        Assert.Equal(new Color(0x1B, 0x24, 0x40), PngImage.Load(shot).GetPixel(CornerX, CornerY));
    }
}
