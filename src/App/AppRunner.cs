using Engine;

namespace App;

/// <summary>Runs the client: the engine on the chosen back end, the first scene, the frame loop, the quit.</summary>
internal static class AppRunner
{
    private const string WindowTitle = "Landscape";
    private const int FramesPerSecond = 60;

    internal static int Run(AppOptions options)
    {
        if (options.LogFile != null) Debug.OpenFile(options.LogFile);
        AppWiring.RegisterComponentTypes();
        AppWiring.RegisterScriptTypes();
        AppWiring.RegisterConfigKeys();
        if (!PrepareDataFolder(options.DataDir, out var dataProblem))
        {
            Console.Error.WriteLine($"cannot start: {dataProblem}");
            return 1;
        }

        using IRenderBackend backend = options.Headless
            ? new HeadlessBackend(options.Width, options.Height)
            : new RaylibBackend(options.FontFile);
        if (!backend.Open(options.Width, options.Height, WindowTitle))
        {
            Console.Error.WriteLine("cannot open the window (no display?); try --headless");
            return 1;
        }
        if (backend is RaylibBackend window) window.PreloadGlyphs(GlyphScan.ContentTexts(options.ContentDir));

        EngineHost host;
        try
        {
            host = new EngineHost(new EngineOptions
            {
                ContentDir = options.ContentDir,
                DataDir = options.DataDir,
                Backend = backend,
            });
        }
        catch (ConfigException e)
        {
            Console.Error.WriteLine($"cannot start: {e.Message}");
            return 1;
        }
        AppWiring.ConnectSubsystems();

        try
        {
            host.LoadFirstScene(options.Scene);
        }
        catch (SceneLoadException e)
        {
            Debug.LogError(e.Message);
            Console.Error.WriteLine($"cannot start: {e.Message}");
            host.Dispose();
            return 1;
        }

        var pacer = new FramePacer(FramesPerSecond);
        var frames = 0;
        while (!host.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            InjectClicks(options.Clicks, frames + 1);
            host.Frame();
            frames++;
            pacer.WaitForNextFrame();
        }

        if (options.ScreenshotFile != null && !backend.SaveScreenshot(options.ScreenshotFile))
            Console.Error.WriteLine($"could not write the screenshot {options.ScreenshotFile}");

        host.Dispose();
        Debug.Log($"App: stopped after {frames} frames");
        Debug.CloseFile();
        return 0;
    }

    /// <summary>Makes the data folder if it is missing; a file in its place or a folder that cannot be made stops the start.</summary>
    private static bool PrepareDataFolder(string dataDir, out string problem)
    {
        problem = "";
        if (File.Exists(dataDir))
        {
            problem = $"the data folder {dataDir} is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {dataDir} cannot be made: {e.Message}";
            return false;
        }
    }

    /// <summary>Queues the synthetic clicks due at <paramref name="frame"/>: button down now, up the next frame.</summary>
    private static void InjectClicks(IReadOnlyList<SyntheticClick> clicks, int frame)
    {
        foreach (var click in clicks)
        {
            if (click.Frame != frame) continue;
            Input.Inject(InputSnapshot.Mouse(click.X, click.Y, 0));
            Input.Inject(InputSnapshot.Mouse(click.X, click.Y));
        }
    }
}
