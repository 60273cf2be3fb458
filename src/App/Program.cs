using App;

// The client's entry point: parse the command line, then run the engine until the window closes or the
// frame limit is reached. Bad options end with exit code 2.
AppOptions options;
try
{
    options = AppOptions.Parse(args, ContentLocator.DefaultContentDir(), ContentLocator.DefaultDataDir());
}
catch (AppOptionsException e)
{
    Console.Error.WriteLine($"App: {e.Message}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

TaskScheduler.UnobservedTaskException += (_, e) =>
{
    Engine.Debug.LogException(e.Exception);
    e.SetObserved();
};

return AppRunner.Run(options);
