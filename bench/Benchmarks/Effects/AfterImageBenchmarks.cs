using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Effects;

/// <summary>
/// One after-image snapshot of a character of three meshes of 2,000 vertices each: the copy of every
/// mesh into its ghost (taken back from the pool, as in the steady state) and the combine into the root's
/// one mesh and material. The baseline copies the same six arrays of the three meshes plainly.
/// </summary>
[MemoryDiagnoser]
public class AfterImageBenchmarks
{
    private const int Sources = 3, Vertices = 2_000;
    private MeshGhost _ghost = null!;
    private Mesh[] _meshes = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        var clock = new ManualClock();
        var host = new EngineHost(new EngineOptions { Backend = new HeadlessBackend(), Clock = clock, LoadConfig = false, OpenSettings = false });
        var character = new GameObject("Character");
        _meshes = new Mesh[Sources];
        for (int s = 0; s < Sources; s++)
        {
            var part = new GameObject("Part" + s);
            part.Transform.SetParent(character.Transform, false);
            part.Transform.localPosition = new Vector3(s * 10, 0, 0);
            _meshes[s] = Strip(Vertices);
            part.AddComponent<MeshFilter>().sharedMesh = _meshes[s];
            part.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.UnlitTinted)!);
        }
        _ghost = character.AddComponent<MeshGhost>();
        _ghost.interval = float.MaxValue;   // snapshots only when the benchmark takes them
        _ghost.enabled = true;
        clock.Advance(0.02);
        host.Frame();
        Snapshot();
    }

    private static Mesh Strip(int n)
    {
        var m = new Mesh
        {
            vertices = Enumerable.Range(0, n).Select(i => new Vector3(i / 2, i % 2, 0)).ToArray(),
            uv = Enumerable.Range(0, n).Select(i => new Vector2(i / (float)n, i % 2)).ToArray(),
            normals = Enumerable.Repeat(Vector3.UnitZ, n).ToArray(),
            colors = Enumerable.Repeat(ColorF.White, n).ToArray(),
            tangents = Enumerable.Repeat(new Vector4(1, 0, 0, 1), n).ToArray(),
        };
        m.triangles = Enumerable.Range(0, n - 2).SelectMany(i => new[] { i, i + 1, i + 2 }).ToArray();
        return m;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    [Benchmark(Baseline = true)]
    public int CopyArrays()
    {
        int total = 0;
        foreach (var m in _meshes)
        {
            total += ((Vector3[])m.vertices.Clone()).Length + ((int[])m.triangles.Clone()).Length + ((Vector2[])m.uv.Clone()).Length
                   + ((Vector3[])m.normals.Clone()).Length + ((ColorF[])m.colors.Clone()).Length + ((Vector4[])m.tangents.Clone()).Length;
        }
        return total;
    }

    [Benchmark]
    public int Snapshot()
    {
        _ghost.Snapshot();
        // The ghosts go back to the pool as their fade would return them, so the next snapshot reuses them.
        var root = _ghost.ghostRoot!.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var g = root.GetChild(i).GameObject;
            MeshGhostPool.Instance.Enqueue(g.GetComponent<MeshGhostItem>()!.poolKey, g);
        }
        return root.ChildCount;
    }
}
