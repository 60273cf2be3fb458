using Engine;

namespace App.Tests;

/// <summary>The real App, started as a newcomer would start it.</summary>
public sealed class SmokeTests
{
    private static string[] Common(string dir) =>
        ["--content", AppProcess.RepoContent(), "--data", Path.Combine(dir, "data")];

    [Fact]
    public void Headless_frames_run_the_scripts_then_the_quit_step_and_the_teardown()
    {
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "headless.png");
        var result = AppProcess.Run([.. Common(dir), "--headless", "--frames", "180", "--screenshot", shot]);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("GameStart: the scripts are running", result.Output);
        Assert.Contains("Main.onApplicationQuit", result.Output);
        Assert.Contains("Main.onDestroy: the teardown has begun", result.Output);
        Assert.DoesNotContain("still held", result.Output);
        Assert.True(PngImage.TryReadSize(shot, out var w, out var h));
        Assert.Equal((1280, 720), (w, h));
    }

    [Fact]
    public void The_window_under_xvfb_draws_the_title_screen()
    {
        if (AppProcess.XvfbRun() == null) return;              // no X server to draw into on this machine
        var dir = AppProcess.TempDir();
        var shot = Path.Combine(dir, "window.png");
        var result = AppProcess.Run([.. Common(dir), "--frames", "240", "--screenshot", shot], underXvfb: true);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("Main.onDestroy: the teardown has begun", result.Output);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.CountColors(stopAt: 64) >= 16, "the screenshot is (nearly) blank");
    }

    [Fact]
    public void A_synthetic_click_on_the_title_screen_starts_the_game()
    {
        var dir = AppProcess.TempDir();
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var common = Common(dir).Concat(new[] { "--headless" }).ToArray();
        var idle = AppProcess.Run([.. common, "--frames", "170", "--screenshot", before]);
        var clicked = AppProcess.Run([.. common, "--frames", "170", "--click", "640,600@160", "--screenshot", after]);

        Assert.True(idle.ExitCode == 0 && clicked.ExitCode == 0, idle.Output + clicked.Output);
        Assert.DoesNotContain("Main: start pressed", idle.Output);
        Assert.Contains("Main: start pressed", clicked.Output);
        Assert.NotEqual(PngImage.Load(before).Pixels, PngImage.Load(after).Pixels);
    }

    [Fact]
    public void In_the_window_a_click_on_the_menu_opens_the_settings_window()
    {
        if (AppProcess.XvfbRun() == null) return;              // no X server to draw into on this machine
        var dir = AppProcess.TempDir();
        var menu = Path.Combine(dir, "menu.png");
        var settings = Path.Combine(dir, "settings.png");
        string[] start = [.. Common(dir), "--frames", "300", "--click", "640,600@160"];
        var menuRun = AppProcess.Run([.. start, "--screenshot", menu], underXvfb: true);
        var settingsRun = AppProcess.Run([.. start, "--click", "240,430@240", "--screenshot", settings], underXvfb: true);

        Assert.True(menuRun.ExitCode == 0 && settingsRun.ExitCode == 0, menuRun.Output + settingsRun.Output);
        var before = PngImage.Load(menu);
        var after = PngImage.Load(settings);
        // The settings window shades the whole screen: the top-left corner grows darker.
        Assert.True(Brightness(after.GetPixel(20, 20)) < Brightness(before.GetPixel(20, 20)),
            $"corner before {before.GetPixel(20, 20)}, after {after.GetPixel(20, 20)}");
    }

    private static int Brightness(Color c) => c.r + c.g + c.b;

    [Fact]
    public void A_broken_configuration_file_stops_the_start_with_a_message()
    {
        var dir = AppProcess.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "config.json"), "[ \"not an object\" ]");
        var result = AppProcess.Run(["--content", AppProcess.RepoContent(), "--data", data, "--headless", "--frames", "5"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("cannot start:", result.Output);
        Assert.Contains("config.json", result.Output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--size", "1280by720")]
    [InlineData("--frames")]
    public void Bad_options_end_with_exit_code_2_and_a_message(params string[] args)
    {
        var result = AppProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: App", result.Output);
    }
}
