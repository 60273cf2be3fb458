/*
 * Starts the fake platform host as a child process with redirected streams and checks that what it
 * prints, serves and writes to its data folder agree. The printed lines supply the platform
 * addresses, so the wait for the start-up text must finish before any request is sent. SIGTERM
 * comes last because the checks before it need a live host, and the finally block kills the
 * process tree if one of them fails. The second test starts no process: it compares the echo's
 * default address with the text of a scene file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using TestSupport;

namespace App.Tests;

/// <summary>The fake platform host as a person starts it from a script: no terminal, stopped by a signal.</summary>
public sealed partial class FakePlatformHostTests
{
    private const int SIGTERM = 15;

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a process cannot handle, so a signal the host can
    /// answer with an orderly stop goes through libc. Returns 0 when the signal was sent, -1 on
    /// failure.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>
    /// The path is read from metadata built into the test assembly; First throws if that key is
    /// absent.
    /// </summary>
    private static string HostDll() => typeof(FakePlatformHostTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "FakePlatformHost").Value!;

    [Fact]
    public async Task Without_a_terminal_it_serves_both_platforms_and_the_echo_until_SIGTERM()
    {
        var data = Path.Combine(AppProcess.TempDir(), "data");
        int wsPort = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { HostDll(), data, "--ws-port", wsPort.ToString() }) start.ArgumentList.Add(a);
        using var host = Process.Start(start)!;
        // Output and error handlers add from background threads while the test thread takes. A
        // null Data marks a stream's end and is dropped.
        var lines = new BlockingCollection<string>();
        host.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        host.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        host.BeginOutputReadLine();
        host.BeginErrorReadLine();
        host.StandardInput.Close();   // as under nohup or in a script: standard input is at its end from the start
        try
        {
            var printed = new List<string>();
            // The 60 seconds apply to each line, not to the whole start. Lines taken here move to
            // printed; later ones stay in the collection for the check after the stop.
            while (!printed.Contains("stop with Ctrl+C or SIGTERM"))
            {
                Assert.True(lines.TryTake(out var line, TimeSpan.FromSeconds(60)), "the host printed: " + string.Join("\n", printed));
                printed.Add(line!);
            }
            // Single makes a missing or repeated line fail the test; the rest of the line after
            // the prefix is returned.
            string After(string prefix) => printed.Single(l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..];
            var zeqUrl = After("fake Zeq platform serving on ");
            var tessilUrl = After("fake Tessil platform serving on ");
            Assert.Equal($"ws://127.0.0.1:{wsPort}{WebSocketEcho.Path}", After("WebSocket echo: "));

            // Both platforms answer (an unsigned request is refused by the platform's own check), the echo echoes.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(tessilUrl + FakeTessilPlatform.CorePath)).StatusCode);
            Assert.True((int)(await http.GetAsync(zeqUrl + FakeZeqPlatform.CorePath)).StatusCode is >= 200 and < 500);
            using (var ws = new ClientWebSocket())
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{wsPort}{WebSocketEcho.Path}"), timeout.Token);
                // The two Chinese characters take three bytes each in UTF-8, so the message is 6 +
                // 6 = 12 bytes and fits the buffer; got.Count keeps the unused bytes out of the
                // decoded text.
                await ws.SendAsync(Encoding.UTF8.GetBytes("hello 风景"), WebSocketMessageType.Text, true, timeout.Token);
                var buffer = new byte[256];
                var got = await ws.ReceiveAsync(buffer, timeout.Token);
                Assert.Equal("hello 风景", Encoding.UTF8.GetString(buffer, 0, got.Count));
                await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
            Assert.False(host.HasExited, "the host stopped by itself");

            // The data folder points the App at both platforms and names a game server for both relay tests.
            var config = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "config.json")))!;
            // Each service has a loopback port of its own, and the host answers on each.
            var zeqEndpoint = new Uri(config["zeq.endpoint"]!.GetValue<string>());
            Assert.Equal("127.0.0.1", zeqEndpoint.Host);
            Assert.True((int)(await http.GetAsync(zeqEndpoint)).StatusCode is >= 200 and < 500);
            Assert.Equal(FakeTessilDataFolder.PluginFile, config["tessil.plugin"]!.GetValue<string>());
            Assert.NotEmpty(config["testscenes.tessil.relayCallbackUrl"]!.GetValue<string>());
            var tessilPlugin = JsonNode.Parse(File.ReadAllText(Path.Combine(data, FakeTessilDataFolder.PluginFile)))!;
            var tessilCore = tessilPlugin["coreApiInfo"]!["host"]!.GetValue<string>();
            Assert.StartsWith("127.0.0.1:", tessilCore);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync($"http://{tessilCore}{FakeTessilPlatform.CorePath}")).StatusCode);

            Assert.Equal(0, kill(host.Id, SIGTERM));
            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(30)), "SIGTERM did not stop the host");
            // The overload with a timeout can return before the redirected output is fully read;
            // this one also waits for both streams to end, so the closing line is in the
            // collection.
            host.WaitForExit();   // the output's last lines
            Assert.Equal(0, host.ExitCode);
            Assert.Contains("fake platform stopped", lines);
        }
        finally
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void By_default_the_echo_serves_the_address_the_websocket_screens_input_shows()
    {
        // The quotes in the expected text match the whole JSON string, so an address with a longer
        // path does not pass.
        var scene = File.ReadAllText(Path.Combine(AppProcess.RepoContent(), "scenes", "WebSocketTest.json"));
        Assert.Contains($"\"ws://127.0.0.1:{WebSocketEcho.PlaceholderPort}{WebSocketEcho.Path}\"", scene);
    }

    /// <summary>
    /// Port 0 lets the system choose an unused port. The listener must stop before the host can
    /// bind that number.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
