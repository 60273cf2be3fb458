using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>
/// Telemetry under kill -9: a child client queueing events is killed at random points, again and again, on one
/// data folder, and a last child uploads what is left. No event that outlived the frame that queued it is lost,
/// and none is uploaded twice once its batch was accepted (only the batch in flight at a kill may come again).
/// </summary>
public sealed class KillTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int Kills = 15;
    private const int EventsPerChild = 150;            // below the custom tag's limit and the queue's capacity
    private const long ServerTimeBase = 1_800_000_000;
    private const long GenerationSpan = 1_000_000;     // each child sees its own server clock: uploads name their child

    private readonly string _dataDir = Directory.CreateTempSubdirectory("telemetry-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        public readonly ConcurrentQueue<string> Durable = new();
        private volatile bool _done;

        public Child(string dataDir, string url, string prefix, int events)
        {
            var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
            var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(KillTests).Assembly.Location, KillTestChild.Verb, dataDir, url, prefix, events.ToString() })
                info.ArgumentList.Add(a);
            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data == "done") _done = true;
                else if (e.Data.StartsWith("durable ", StringComparison.Ordinal)) Durable.Enqueue(e.Data["durable ".Length..]);
            };
            _process.ErrorDataReceived += (_, _) => { };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool Done => _done;

        public void WaitFor(Func<Child, bool> condition, string what, int timeoutMs = 30_000)
        {
            var clock = Stopwatch.StartNew();
            while (!condition(this))
            {
                if (_process.HasExited && !condition(this)) throw new InvalidOperationException($"the child ended before {what} (exit {_process.ExitCode})");
                if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("waited in vain for " + what);
                Thread.Yield();
            }
        }

        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    [Fact]
    public void Events_survive_random_kills_and_accepted_batches_are_not_sent_again()
    {
        using var server = new CollectorServer();
        var random = new Random(27);
        var durable = new List<string>();
        var test = Stopwatch.StartNew();

        int generation = 0;
        for (; generation < Kills && test.Elapsed < TimeSpan.FromSeconds(90); generation++)
        {
            server.ServerTime = ServerTimeBase + generation * GenerationSpan;
            using var child = new Child(_dataDir, server.BaseUrl, $"g{generation}-", EventsPerChild);
            int killAfter = random.Next(1, EventsPerChild + 1);
            child.WaitFor(c => c.Durable.Count >= killAfter || c.Done, $"{killAfter} durable events");
            child.Kill();
            durable.AddRange(child.Durable);
        }
        int killed = generation;

        // A last child queues nothing and uploads whatever the store still holds.
        server.ServerTime = ServerTimeBase + killed * GenerationSpan;
        using (var last = new Child(_dataDir, server.BaseUrl, "last-", 0))
            last.WaitFor(c => c.Done, "the store to be uploaded");

        var uploads = server.Uploads.Select(u => (
            Generation: (int)(((long)u.Opened!["timestamp"]! - ServerTimeBase) / GenerationSpan),
            Ids: u.Opened["events"]!.AsArray().Select(e => (string)e!["log"]!["eventid"]!).ToList())).ToList();

        output.WriteLine($"{killed} kills, {durable.Count} durable events, {uploads.Count} uploads of {uploads.Sum(u => u.Ids.Count)} events in {test.Elapsed.TotalSeconds:F1} s");

        // Nothing that outlived its frame is lost.
        var uploaded = uploads.SelectMany(u => u.Ids).ToHashSet();
        var lost = durable.Where(id => !uploaded.Contains(id)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {durable.Count} durable events lost: {string.Join(", ", lost.Take(10))}");
        Assert.True(durable.Count >= killed, "the children queued too little to test");

        // An event is sent again only when its upload was the last one of a child that was then killed.
        var lastOfKilled = Enumerable.Range(0, killed)
            .Select(g => uploads.FindLastIndex(u => u.Generation == g)).Where(i => i >= 0).ToHashSet();
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < uploads.Count; i++)
        {
            foreach (var id in uploads[i].Ids)
            {
                if (seen.TryGetValue(id, out int earlier))
                    Assert.True(lastOfKilled.Contains(earlier), $"{id} was uploaded again after upload {earlier} of child {uploads[earlier].Generation} was accepted");
                seen[id] = i;
            }
        }
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(_dataDir, "settings.json")))!["StasticCache"]!.GetValue<string>();
        Assert.Equal("[]", stored);
    }
}
