using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>
/// The child process of the kill test: a client on the given data folder that queues one custom event per
/// frame against the loopback collection service and reports each event on standard output once the frame
/// that queued it has ended ("durable ID"). With nothing to queue it runs until the queue is empty ("done").
/// </summary>
internal static class KillTestChild
{
    public const string Verb = "telemetry-kill-child";

    /// <param name="args">data folder, service URL, event id prefix, number of events</param>
    public static int Run(string[] args)
    {
        string dataDir = args[0], serviceUrl = args[1], prefix = args[2];
        int count = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        using var world = new TestWorld(serviceUrl, dataDir);
        Debug.WriteToStandardError = false;
        world.Init();
        TestWorld.Manager.SendEventInterval = 0.2f;
        for (int i = 0; i < count; i++)
        {
            string id = prefix + i;
            world.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["n"] = i };
            SaldriData.Event(id, null);
            world.Frame(0.05);
            Console.WriteLine("durable " + id);
        }
        long deadline = Environment.TickCount64 + 20_000;
        while (TestWorld.Queue.CurrentEventCount > 0 && Environment.TickCount64 < deadline)
        {
            world.Frame(0.05);
            Thread.Sleep(2);
        }
        Console.WriteLine(TestWorld.Queue.CurrentEventCount == 0 ? "done" : "not drained");
        return 0;
    }
}
