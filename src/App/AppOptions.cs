using System.Globalization;

namespace App;

/// <summary>The command line of the App.</summary>
public sealed record AppOptions
{
    public const string DefaultScene = "SplashScene";

    public string ContentDir { get; init; } = "";
    public string DataDir { get; init; } = "";
    public string Scene { get; init; } = DefaultScene;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? LogFile { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? FontFile { get; init; }
    /// <summary>Synthetic left clicks: at frame <c>Frame</c> the button goes down at (X, Y), a frame later up.</summary>
    public IReadOnlyList<SyntheticClick> Clicks { get; init; } = [];

    public const string Usage =
        "usage: App [--content DIR] [--data DIR] [--scene NAME] [--headless] [--frames N]\n" +
        "           [--screenshot FILE] [--log FILE] [--size WxH] [--font FILE] [--click X,Y@FRAME]...";

    /// <summary>Parses the command line; a bad option or value is an <see cref="AppOptionsException"/>.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, string defaultContentDir, string defaultDataDir)
    {
        var options = new AppOptions { ContentDir = defaultContentDir, DataDir = defaultDataDir };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new AppOptionsException($"option {name} needs a value");
                return args[++i];
            }

            options = name switch
            {
                "--content" => options with { ContentDir = ExistingFolder(name, Value()) },
                "--data" => options with { DataDir = Path.GetFullPath(Value()) },
                "--scene" => options with { Scene = NonEmpty(name, Value()) },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInt(name, Value()) },
                "--screenshot" => options with { ScreenshotFile = Path.GetFullPath(NonEmpty(name, Value())) },
                "--log" => options with { LogFile = Path.GetFullPath(NonEmpty(name, Value())) },
                "--size" => ParseSize(options, Value()),
                "--font" => options with { FontFile = ExistingFile(name, Value()) },
                "--click" => options with { Clicks = [.. options.Clicks, ParseClick(Value())] },
                _ => throw new AppOptionsException($"unknown option {name}"),
            };
        }
        return options;
    }

    private static AppOptions ParseSize(AppOptions options, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return options with { Width = w, Height = h };
        throw new AppOptionsException($"--size wants WIDTHxHEIGHT between 64 and 16384, not '{text}'");
    }

    private static SyntheticClick ParseClick(string text)
    {
        var at = text.Split('@');
        var xy = at[0].Split(',');
        if (at.Length == 2 && xy.Length == 2
            && int.TryParse(xy[0], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(xy[1], NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > 0)
            return new SyntheticClick(x, y, frame);
        throw new AppOptionsException($"--click wants X,Y@FRAME (frame from 1), not '{text}'");
    }

    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new AppOptionsException($"{name} wants a whole number above 0, not '{text}'");

    private static string NonEmpty(string name, string text) =>
        text.Length > 0 ? text : throw new AppOptionsException($"{name} wants a value");

    private static string ExistingFolder(string name, string path) =>
        Directory.Exists(path) ? Path.GetFullPath(path) : throw new AppOptionsException($"{name}: no folder '{path}'");

    private static string ExistingFile(string name, string path) =>
        File.Exists(path) ? Path.GetFullPath(path) : throw new AppOptionsException($"{name}: no file '{path}'");
}

public readonly record struct SyntheticClick(int X, int Y, int Frame);

public sealed class AppOptionsException(string message) : Exception(message);
