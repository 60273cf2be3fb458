using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Benchmarks.Scene;

/// <summary>
/// Loading a scene of 10,000 root objects (the baseline) against one of 100,000, each root with a position, a
/// component with two fields and a reference to the next root's child, and one child. Each load replaces the scene loaded before it, so the old objects'
/// destruction is measured too. Loading is linear in the number of objects, so the ratio stays near 10.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class SceneLoadBenchmarks
{
    private string _dir = "";
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("scene-load-").FullName;
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Small.json"), SceneText(10_000));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Large.json"), SceneText(100_000));
        EngineHost.Reset();
        ComponentTypes.Register(typeof(SceneLoadTarget));
        _host = new EngineHost(new EngineOptions { ContentDir = _dir, Clock = new ManualClock(), LoadConfig = false, OpenSettings = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int LoadTenThousandObjects() => Load("Small");

    [Benchmark]
    public int LoadAHundredThousandObjects() => Load("Large");

    private int Load(string scene)
    {
        _host.LoadFirstScene(scene);
        return _host.Roots.Count;
    }

    private static string SceneText(int roots)
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < roots; i++)
        {
            if (i > 0) text.Append(",\n");
            text.Append("{ \"name\": \"Object ").Append(i).Append("\", \"position\": [").Append(i % 100).Append(", 2, 0], ")
                .Append("\"components\": [ { \"type\": \"").Append(nameof(SceneLoadTarget)).Append("\", \"Width\": ").Append(i % 640)
                .Append(", \"Title\": \"item ").Append(i)
                .Append("\", \"Next\": { \"ref\": \"Object ").Append((i + 1) % roots).Append("/Label\" } } ], ")
                .Append("\"children\": [ { \"name\": \"Label\", \"active\": false } ] }");
        }
        return text.Append("\n] }").ToString();
    }
}

/// <summary>The component every benchmark object carries: two plain fields and a reference.</summary>
public sealed class SceneLoadTarget : Component
{
    public int Width;
    public string Title = "";
    public GameObject? Next;
}
