using TestSupport;

// Serves the fake Zeq platform on loopback with the seeded social data, writes a data folder that points the
// App at it, and prints the App command that opens the Zeq test screen on that folder. Runs until Enter or Ctrl+C.
var data = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(Path.GetTempPath(), "landscape-fake-platform");
using var platform = new FakeZeqPlatform { Social = FakeZeqSocial.FromSeedFile() };
FakeZeqDataFolder.Write(data, platform);

Console.WriteLine($"fake platform serving on {platform.BaseUrl}");
Console.WriteLine($"data folder written to {data}");
Console.WriteLine("open the test screen with:");
Console.WriteLine($"  dotnet run --project src/App -- --scene ZeqSdkTest --data \"{data}\"");
Console.WriteLine("press Enter or Ctrl+C to stop");

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
_ = Task.Run(() => { Console.ReadLine(); stop.Set(); });
stop.Wait();
