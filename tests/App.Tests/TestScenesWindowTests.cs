using Engine;
using TestSupport;

namespace App.Tests;

/// <summary>The developer test scenes opened in the window with --scene, the fake platform service running.</summary>
public sealed class TestScenesWindowTests
{
    // Where each screen's own widget must show, and the colour it has there.
    public static TheoryData<string, int, string[], (int X, int Y), (byte R, byte G, byte B)> Scenes => new()
    {
        // The grey state bar of "no entry selected".
        { "WebSocketTest", 30, [], (1100, 120), (128, 128, 128) },
        // The player square, grown by the click on the slider's middle to one and a half times.
        { "ShowPlayerTest", 40, ["640,658@10"], (640 - 85, 320), (243, 210, 122) },
        // The track test's Back button.
        { "QuvTrackDemo", 30, [], (100, 125), (58, 62, 72) },
        // The toast box at the bottom, shown for the login's result (the plug-in answers nothing else here).
        // A toast lasts 3 s of real time: the shot comes one second after the click, well inside it on a busy machine.
        { "QuvUnionSDKQuarnDemo", 70, ["640,125@10"], (5, 720 - 100), (10, 12, 18) },
    };

    /// <summary>Points the data folder's union plug-in at a file whose only result is the login's.</summary>
    static void AnswerLoginOnly(string data)
    {
        File.WriteAllText(Path.Combine(data, "union-login.json"), """
            { "results": { "login": { "requestCode": 1, "resultCode": 0, "data": { "accountid": "w-1", "account": "Window" } } },
              "query": { "quv_channelId": "true" } }
            """);
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "config.json")))!.AsObject();
        config["union.plugin"] = "union-login.json";
        File.WriteAllText(Path.Combine(data, "config.json"), config.ToJsonString());
    }

    [WindowTheory, MemberData(nameof(Scenes))]
    public void The_scene_opens_and_draws_its_screen(string scene, int frames, string[] clicks, (int X, int Y) at, (byte R, byte G, byte B) colour)
    {
        using var fake = new FakeZeqPlatform();
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        FakeZeqDataFolder.Write(data, fake);
        if (scene == "QuvUnionSDKQuarnDemo") AnswerLoginOnly(data);
        var shot = Path.Combine(dir, "screen.png");
        var log = Path.Combine(dir, "run.log");
        var args = new List<string> { "--content", AppProcess.RepoContent(), "--data", data, "--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, "--log", log };
        foreach (var click in clicks) args.AddRange(["--click", click]);
        var result = AppProcess.Run(args, underXvfb: true);

        Assert.True(result.ExitCode == 0, result.Output);
        var png = PngImage.Load(shot);
        Assert.True(png.CountColors(stopAt: 8) >= 8, "the screenshot is nearly blank");
        var c = png.GetPixel(at.X, at.Y);
        Assert.True((c.r, c.g, c.b) == colour, $"{scene}: {(c.r, c.g, c.b)} at {at}, not {colour}");
        if (scene == "QuvUnionSDKQuarnDemo")
        {
            Assert.Contains("request:1, result:0, Data:", File.ReadAllText(log));
            Assert.DoesNotContain("request:0,", File.ReadAllText(log));
        }
        if (scene == "ShowPlayerTest") Assert.Contains("-------------0.5", File.ReadAllText(log));
    }

    [WindowFact]
    public void The_tessil_test_all_run_writes_its_twelve_start_lines_to_the_log_and_no_credential()
    {
        using var tessil = new FakeTessilPlatform();
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        FakeTessilDataFolder.Write(data, tessil);
        var shot = Path.Combine(dir, "screen.png");
        var log = Path.Combine(dir, "run.log");

        // The screen's "Test All APIs" button.
        var result = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--scene", "TessilSdkTest",
            "--frames", "600", "--click", "136,641@30", "--screenshot", shot, "--log", log], underXvfb: true);

        Assert.True(result.ExitCode == 0, result.Output);
        var text = File.ReadAllText(log);
        const string prefix = "[Tessil SDK TEST]: ";
        var starts = text.Split('\n').Where(l => l.Contains(prefix) && l.EndsWith(" Start", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..]).ToList();
        Assert.Equal(
        [
            "ConfigGet Start", "BatchGetProfile Start", "BatchPostMakeRequest Start", "RequestGetProfile Start", "RequestGetProfile Start",
            "RequestPostPayment Start", "BatchGetPayment Start", "RequestPostInspection Start", "RequestPutInspection Start",
            "BatchGetInspection Start", "RequestGetInspection Start", "RequestDeleteInspection Start",
        ], starts);
        foreach (var secret in new[] { FakeTessilPlatform.ConsumerKey, FakeTessilPlatform.ConsumerSecret, FakeTessilPlatform.Token,
                     FakeTessilPlatform.TokenSecret, FakeTessilPlatform.FirstAccessToken, FakeTessilPlatform.FirstRefreshToken })
            Assert.DoesNotContain(secret, text);
        Assert.True(PngImage.Load(shot).CountColors(stopAt: 8) >= 8, "the screenshot is nearly blank");
    }
}
