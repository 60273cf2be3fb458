using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// A click whose press and release reach the window together (a fast click, a touchpad tap) in a real window:
/// the X server gets both at once through its test extension, and the title screen must still start.
/// </summary>
public sealed partial class QuickClickWindowTests
{
    private const string Xvfb = "/usr/bin/Xvfb";

    [WindowFact(Xvfb)]
    public void A_click_pressed_and_released_between_two_frames_starts_the_game()
    {
        Assert.True(XTest.Available(), "the X11 client library or its test extension (libXtst) is missing");
        var dir = AppProcess.TempDir();
        using var server = XServer.Start(Xvfb);
        Assert.True(server != null, "no X server could be started on a free display");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "App.dll"), "--content", AppProcess.RepoContent(),
                     "--data", Path.Combine(dir, "data"), "--frames", "1200" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = server.Display;
        using var app = Process.Start(start)!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var titleUp = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        void Seen(string? line)
        {
            if (line == null) return;
            lines.Enqueue(line);
            if (line.Contains("Main.start: the title screen is up", StringComparison.Ordinal)) titleUp.Set();
            if (line.Contains("Main: start pressed", StringComparison.Ordinal)) started.Set();
        }
        app.OutputDataReceived += (_, e) => Seen(e.Data);
        app.ErrorDataReceived += (_, e) => Seen(e.Data);
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            Assert.True(titleUp.Wait(TimeSpan.FromSeconds(90)), "the title screen did not come up:\n" + string.Join("\n", lines));
            // The prompt's band (y 570 .. 630): a press and its release sent together, so both come in one poll.
            using (var x = XTest.Open(server.Display))
            {
                x.Click(640, 600);
            }
            // Until the game starts, or the App has run all its frames without starting it.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (!started.Wait(200) && !app.HasExited && DateTime.UtcNow < deadline) { }
            if (app.HasExited) app.WaitForExit(); // the last lines are read
            Assert.True(started.IsSet, "the quick click was lost:\n" + string.Join("\n", lines));
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit();
        }
    }

    /// <summary>An Xvfb of its own on a free display number, stopped when disposed.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;
        public string Display { get; }

        private XServer(Process process, string display) { _process = process; Display = display; }

        public static XServer? Start(string xvfb)
        {
            for (int attempt = 0; attempt < 5; attempt++)
            {
                int n = Random.Shared.Next(200, 900);
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                var process = Process.Start(start)!;
                process.BeginErrorReadLine();
                process.BeginOutputReadLine();
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
                while (DateTime.UtcNow < deadline && !process.HasExited)
                {
                    if (XTest.CanConnect($":{n}")) return new XServer(process, $":{n}");
                    process.WaitForExit(100);
                }
                if (!process.HasExited) process.Kill();
                process.Dispose();
            }
            return null;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    /// <summary>The X library and its test extension: pointer moves and button presses as if from the device.</summary>
    private sealed partial class XTest : IDisposable
    {
        private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
        private nint _display;

        private XTest(nint display) => _display = display;

        public static bool Available() =>
            OperatingSystem.IsLinux() && NativeLibrary.TryLoad(X11, out _) && NativeLibrary.TryLoad(Xtst, out _);

        public static bool CanConnect(string display)
        {
            nint d = XOpenDisplay(display);
            if (d == 0) return false;
            XCloseDisplay(d);
            return true;
        }

        public static XTest Open(string display)
        {
            nint d = XOpenDisplay(display);
            return d != 0 ? new XTest(d) : throw new InvalidOperationException("cannot open X display " + display);
        }

        /// <summary>Moves the pointer to (x, y) and sends a left press and its release at once.</summary>
        public void Click(int x, int y)
        {
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, 0);
            XTestFakeButtonEvent(_display, 1, 1, 0);
            XTestFakeButtonEvent(_display, 1, 0, 0);
            XSync(_display, 0);
        }

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }

        [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
        [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
        [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
        [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
        [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    }
}
