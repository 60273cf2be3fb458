/*
 * Starts App.dll from the test's output folder with dotnet, directly or inside a virtual X server,
 * waits for it to end and hands back its exit code and text. Callers build the arguments
 * themselves, usually with the folders that RepoContent and TempDir supply. A run that outlasts
 * its time limit ends in an exception, not in a Result.
 */
using System.Diagnostics;
using System.Reflection;

namespace App.Tests;

/// <summary>Runs the real App as a child process, optionally under xvfb-run, and collects what it printed.</summary>
internal static class AppProcess
{
    internal sealed record Result(int ExitCode, string Output);

    internal static string RepoContent()
    {
        // The repository root is read from the assembly's metadata; First throws if the RepoRoot
        // key is absent. The splash scene file serves as proof that the folder is the right one.
        var root = typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "RepoRoot").Value!;
        var content = Path.Combine(root, "content");
        return File.Exists(Path.Combine(content, "scenes", "SplashScene.json"))
            ? content
            : throw new DirectoryNotFoundException("the repository's content/ folder was not found at " + content);
    }

    internal static string? XvfbRun() =>
        new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    internal static Result Run(IEnumerable<string> args, bool underXvfb = false, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string>? environment = null, IReadOnlyList<string>? unsetEnvironment = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "App.dll");
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            start.FileName = XvfbRun() ?? throw new InvalidOperationException("xvfb-run is not installed: a window test cannot run without an X server");
            // The -a switch picks a free display number, so that runs at the same time do not
            // collide. The -s value is one argument, spaces included.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(app);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        // Removal comes after setting, so a name in both lists ends up unset.
        foreach (var name in unsetEnvironment ?? []) start.Environment.Remove(name);

        using var process = Process.Start(start)!;
        // Both pipes are drained before the wait: a child that fills an unread pipe blocks and
        // would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Under xvfb-run the App is a child of the wrapper, so the whole tree has to go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the App did not stop within {timeoutSeconds} s");
        }
        // Standard error follows all of standard output, so the order of the text is not the order
        // in time.
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "app-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
