/*
 * Opens the SDK test scene in a window, presses its test-all button with one synthetic click and
 * lets the catalogue run against a fake platform. The fake must exist first, because the data
 * folder is written from it, and it stays alive until the method ends. The log file then proves
 * which tests ran and in what order, and the screenshot shows that the screen displayed the
 * results.
 */
using Engine;
using TestSupport;

namespace App.Tests;

/// <summary>The Zeq SDK test screen in a real window against the fake platform: a click on test-all runs the whole catalogue.</summary>
public sealed class ZeqSdkTestWindowTests
{
    const string Prefix = "[Zeq SDK TEST]: ";

    /// <summary>
    /// Compared as a sequence, so order and repeats count: RequestGetProfile, for one, stands here
    /// twice.
    /// </summary>
    static readonly string[] StartLines =
    [
        "BatchGetProfile", "BatchGetFriends", "BatchGetFriend", "BatchPostMessage", "BatchGetIgnorelist", "BatchExistsInIgnorelist",
        "BatchGetThumbnail", "BatchPostMakeRequest", "RequestGetProfile", "RequestGetFriends", "RequestGetFriend", "RequestGetProfile",
        "RequestGetFriends", "RequestGetFriend", "RequestPostActivity", "RequestPostMessage", "RequestPostPayment", "BatchGetPayment",
        "RequestPostInspection", "RequestPutInspection", "BatchGetInspection", "RequestGetInspection", "RequestDeleteInspection",
        "RequestGetIgnorelist", "RequestExistsInIgnorelist", "RequestGetMyIgnorelist", "RequestExistsInMyIgnorelist", "RequestGetThumbnail",
    ];

    /// <summary>
    /// The right and bottom bounds are excluded, and an empty area gives false. One match is
    /// enough, so text may shift a little inside its area.
    /// </summary>
    static bool Any(PngImage image, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image.GetPixel(x, y))) return true;
        return false;
    }

    [WindowFact]
    public void A_click_on_test_all_runs_the_28_tests_and_the_log_file_holds_their_start_lines_without_secrets()
    {
        using var fake = new FakeZeqPlatform { Social = FakeZeqSocial.FromSeedFile() };
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        FakeZeqDataFolder.Write(data, fake);
        string log = Path.Combine(dir, "app.log"), shot = Path.Combine(dir, "screen.png");

        // The test-all button's centre; the run is over well before the last frame.
        var run = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--scene", "ZeqSdkTest",
            "--click", "136,588@10", "--frames", "900", "--log", log, "--screenshot", shot], underXvfb: true, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.Output);

        var text = File.ReadAllText(log);
        var starts = text.Split('\n').Where(l => l.EndsWith(" 開始")).ToList();
        // Cuts off whatever the log puts before the prefix. A start line without the prefix gives
        // index -1, and the slice throws, which fails the test as well.
        Assert.Equal(StartLines.Select(l => Prefix + l + " 開始"), starts.Select(l => l[l.IndexOf(Prefix, StringComparison.Ordinal)..]));
        // Start lines show only that tests began; the success of the last one in the list shows
        // that the run got to its end.
        Assert.Contains(Prefix + "RequestGetThumbnail 成功", text);
        foreach (var secret in new[] { FakeZeqPlatform.ConsumerKey, FakeZeqPlatform.ConsumerSecret, FakeZeqPlatform.Token, FakeZeqPlatform.TokenSecret, FakeZeqPlatform.FirstSecurityToken })
            Assert.DoesNotContain(secret, text);

        var png = PngImage.Load(shot);
        static bool Bright(Color c) => c.r > 200 && c.g > 200 && c.b > 200;
        // The test-all button's green, the user id shown in the top bar, and log lines at the bottom of the log view.
        Assert.True(Any(png, 20, 572, 40, 582, c => c.r is > 60 and < 90 && c.g is > 80 and < 110 && c.b is > 45 and < 75));
        Assert.True(Any(png, 410, 18, 470, 40, Bright));
        Assert.True(Any(png, 786, 600, 1100, 690, Bright));
    }
}
