/*
 * Turns argument lists into AppOptions and checks the defaults, a line that uses the options
 * together, and the message for each kind of bad input. The Parse helper passes fixed fallback
 * folders, so "/content" or "/data" in a result means that the option was not given.
 */
namespace App.Tests;

public sealed class AppOptionsTests
{
    private static AppOptions Parse(params string[] args) => AppOptions.Parse(args, "/content", "/data");

    [Fact]
    public void Defaults_are_the_landscape_window_on_the_splash_scene()
    {
        var o = Parse();
        Assert.Equal(("/content", "/data", "SplashScene", 1280, 720, false), (o.ContentDir, o.DataDir, o.Scene, o.Width, o.Height, o.Headless));
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The content folder and the font must exist, since a missing one is refused in the cases
        // below. The data, screenshot and log paths need not exist, and relative ones come back as
        // full paths.
        var content = Directory.CreateTempSubdirectory().FullName;
        var font = Path.GetTempFileName();
        var o = Parse("--content", content, "--data", "d", "--scene", "StartScene", "--headless", "--frames", "30",
                      "--screenshot", "s.png", "--log", "l.txt", "--size", "800x600", "--font", font,
                      "--click", "10,20@5", "--click", "30,40@6");
        Assert.Equal(content, o.ContentDir);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(("StartScene", true, 30, 800, 600), (o.Scene, o.Headless, o.Frames!.Value, o.Width, o.Height));
        Assert.Equal(Path.GetFullPath("s.png"), o.ScreenshotFile);
        Assert.Equal(Path.GetFullPath("l.txt"), o.LogFile);
        Assert.Equal(font, o.FontFile);
        // A repeated --click adds to the list in the order given: "10,20@5" is x 10, y 20, frame
        // 5.
        Assert.Equal(new[] { new SyntheticClick(10, 20, 5), new SyntheticClick(30, 40, 6) }, o.Clicks);
    }

    [Theory]
    [InlineData("unknown option --x", "--x")]
    [InlineData("--frames wants", "--frames", "-3")]
    [InlineData("--size wants", "--size", "10x10")]
    [InlineData("needs a value", "--scene")]
    [InlineData("no folder", "--content", "/no/such/folder")]
    [InlineData("no file", "--font", "/no/such/font.ttf")]
    [InlineData("--click wants", "--click", "10,20")]
    [InlineData("--click wants", "--click", "10,20@0")]
    public void Bad_options_say_what_is_wrong(string message, params string[] args)
    {
        // Throws accepts only this exact exception type, so a stray FormatException from number
        // parsing would fail the test.
        var e = Assert.Throws<AppOptionsException>(() => Parse(args));
        Assert.Contains(message, e.Message);
    }
}
