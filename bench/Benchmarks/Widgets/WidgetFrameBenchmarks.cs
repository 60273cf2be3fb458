using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Widgets;

/// <summary>
/// One frame of the widget toolkit on the headless back end: the layout pass over every widget (world
/// boxes, panel clipping, depth order), a hit-test of the pointer and the drawing. The baseline draws
/// the same rectangles from a flat array and hit-tests them by a linear scan; a second flat loop also skips
/// the rectangles outside the panel's clip, as the toolkit culls them. A third toolkit row changes one
/// widget's depth before each frame, as a list raising the row under the pointer does.
/// </summary>
[MemoryDiagnoser]
public class WidgetFrameBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Widgets;

    private HeadlessBackend _backend = null!;
    private UIRoot _root = null!;
    private RectF[] _rects = [];
    private Color[] _colors = [];
    private UISprite[] _sprites = [];
    private int _nextChanged;
    private readonly Vector2 _pointer = new(640f, 360f);
    // The list panel's clip region on the screen: 1200 × 680 centred on the screen's middle.
    private static readonly RectF Clip = new(40f, 20f, 1200f, 680f);

    [GlobalSetup]
    public void Setup()
    {
        _backend = HeadlessEngine.Start();
        var rootGo = new GameObject("UI Root");
        _root = rootGo.AddComponent<UIRoot>();
        rootGo.AddComponent<UIPanel>();
        var listGo = new GameObject("list");
        listGo.Transform.SetParent(rootGo.Transform, false);
        var panel = listGo.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 1200f, 680f);

        // Rows of 24 × 24 cells, 100 per row, each a sprite with a collider; the ones past the clip are culled.
        _rects = new RectF[Widgets];
        _colors = new Color[Widgets];
        _sprites = new UISprite[Widgets];
        for (int i = 0; i < Widgets; i++)
        {
            var go = new GameObject("w" + i);
            go.Transform.SetParent(listGo.Transform, false);
            float x = i % 100 * 12f - 600f, y = 330f - i / 100 * 12f;
            go.Transform.localPosition = new Vector3(x, y, 0f);
            var s = go.AddComponent<UISprite>();
            s.SetDimensions(10, 10);
            s.depth = i % 5;
            s.color = new Color((byte)i, 128, 200);
            go.AddComponent<BoxCollider>();
            _rects[i] = new RectF(640f + x - 5f, 360f - y - 5f, 10f, 10f);
            _colors[i] = s.color;
            _sprites[i] = s;
        }
        _root.Draw(_backend);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    [Benchmark(Baseline = true)]
    public int FlatRectanglesAndLinearScan()
        => FlatRectangles.Frame(_backend, _rects, _colors, _pointer);

    [Benchmark]
    public int FlatRectanglesCulledAndLinearScan()
        => FlatRectangles.CulledFrame(_backend, _rects, _colors, _pointer, Clip);

    [Benchmark]
    public int ToolkitLayoutHitTestAndDraw()
    {
        _backend.BeginFrame(Color.Black);
        _root.Draw(_backend);
        _backend.EndFrame();
        return UICamera.Raycast(_pointer) != null ? 1 : 0;
    }

    [Benchmark]
    public int ToolkitFrameWithOneDepthChange()
    {
        // A different widget each frame, its depth moved to the next of the five in use.
        var s = _sprites[_nextChanged];
        _nextChanged = (_nextChanged + 7_919) % _sprites.Length;
        s.depth = (s.depth + 1) % 5;
        return ToolkitLayoutHitTestAndDraw();
    }
}
