using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using TestSupport;

// Serves the fake Zeq and Tessil platforms on loopback (Zeq with the seeded social data) and a WebSocket echo at
// the address the WebSocket test screen shows, writes a data folder that points the App at the platforms, and
// prints the App command for each test screen. Runs until SIGINT (Ctrl+C) or SIGTERM, whatever its standard input
// is, so it can be started with &, nohup or from a script.
const string usage = "usage: FakePlatformHost [DATA_DIR] [--ws-port PORT]";
string? dataArg = null;
int wsPort = WebSocketEcho.PlaceholderPort;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--ws-port" && i + 1 < args.Length && int.TryParse(args[i + 1], out wsPort) && wsPort is > 0 and < 65536) i++;
    else if (!args[i].StartsWith('-') && dataArg == null) dataArg = args[i];
    else
    {
        Console.Error.WriteLine(usage);
        return 2;
    }
}
var data = Path.GetFullPath(dataArg ?? Path.Combine(Path.GetTempPath(), "landscape-fake-platform"));

using var stop = new ManualResetEventSlim();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;   // end here, after the servers are closed, not at once
    stop.Set();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

using var zeq = new FakeZeqPlatform { Social = FakeZeqSocial.FromSeedFile() };
using var tessil = new FakeTessilPlatform();
FakeZeqDataFolder.Write(data, zeq);          // writes config.json anew
FakeTessilDataFolder.Write(data, tessil);    // adds its key to it
// The relay tests of both screens name a game server; the fake gateways answer for it without reaching it.
var configPath = Path.Combine(data, "config.json");
var config = JsonNode.Parse(File.ReadAllText(configPath))!.AsObject();
config["testscenes.zeq.relayCallbackUrl"] = "https://game.example/relay";
config["testscenes.tessil.relayCallbackUrl"] = "https://game.example/relay";
File.WriteAllText(configPath, config.ToJsonString());
SigningServer? echoServer = null;
string echo;
try
{
    echoServer = new SigningServer(wsPort);
    echo = new WebSocketEcho(echoServer).Url;
}
catch (HttpListenerException e)
{
    echo = $"not served: port {wsPort} cannot be listened on ({e.Message}); pick another with --ws-port";
}

Console.WriteLine($"fake Zeq platform serving on {zeq.BaseUrl}");
Console.WriteLine($"fake Tessil platform serving on {tessil.BaseUrl}");
Console.WriteLine($"WebSocket echo: {echo}");
Console.WriteLine($"data folder written to {data}");
Console.WriteLine("open a test screen with:");
foreach (var scene in new[] { "ZeqSdkTest", "TessilSdkTest", "WebSocketTest", "QuvUnionSDKQuarnDemo", "QuvTrackDemo", "ShowPlayerTest" })
    Console.WriteLine($"  dotnet run --project src/App -- --scene {scene} --data \"{data}\"");
Console.WriteLine("stop with Ctrl+C or SIGTERM");

stop.Wait();
echoServer?.Dispose();
Console.WriteLine("fake platform stopped");
return 0;
