/*
 * Writes the settings of two running fake platforms into one data folder, then runs the App
 * headless for 30 frames and judges the start by its exit code and output.
 */
using TestSupport;

namespace App.Tests;

/// <summary>The App started on a data folder that points the platform SDK at the fake platform.</summary>
public sealed class FakePlatformRunTests
{
    [Fact]
    public void The_fake_platforms_data_folder_starts_the_App()
    {
        // Both fakes stay alive until the method ends, so they outlast the App's run.
        using var fake = new FakeZeqPlatform();
        using var tessil = new FakeTessilPlatform();
        var data = Path.Combine(AppProcess.TempDir(), "data");
        FakeZeqDataFolder.Write(data, fake);
        FakeTessilDataFolder.Write(data, tessil);

        var result = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--headless", "--frames", "30"]);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.DoesNotContain("cannot start", result.Output);
        Assert.DoesNotContain("config key", result.Output);
        Assert.Contains("App: stopped after 30 frames", result.Output);
    }
}
