using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Widgets.CanvasUI;
using CanvasRoot = global::Widgets.CanvasUI.Canvas;

namespace Benchmarks.CanvasFrame;

/// <summary>
/// One frame of the canvas toolkit on the headless back end: the layout pass over every element (anchors,
/// pivots, the scroll view's clip), a raycast of the pointer from the top and the drawing. The baseline
/// draws the same rectangles from a flat array and hit-tests them by a linear scan from the top.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Elements;

    private HeadlessBackend _backend = null!;
    private CanvasRoot _canvas = null!;
    private RectF[] _rects = [];
    private Color[] _colors = [];
    private readonly Vector2 _pointer = new(640f, 360f);

    [GlobalSetup]
    public void Setup()
    {
        _backend = HeadlessEngine.Start();
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        _canvas = root.AddComponent<CanvasRoot>();
        var view = Element("View", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(1200, 680), new Vector2(40, -20));
        view.GameObject.AddComponent<ScrollRect>();

        // Rows of 10 x 10 cells, 100 per row, each an image; the ones past the view's clip still take part.
        _rects = new RectF[Elements];
        _colors = new Color[Elements];
        for (int i = 0; i < Elements; i++)
        {
            float x = i % 100 * 12f, y = i / 100 * 12f;
            var cell = Element("e" + i, view.GameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, 10), new Vector2(x, -y));
            var color = new Color((byte)i, 128, 200);
            cell.GameObject.AddComponent<Image>().color = color;
            _rects[i] = new RectF(40f + x, 20f + y, 10f, 10f);
            _colors[i] = color;
        }
        _canvas.Draw(_backend);
    }

    private static RectTransform Element(string name, GameObject parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition) = (min, max, pivot, size, pos);
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    [Benchmark(Baseline = true)]
    public int FlatRectanglesAndLinearScan()
        => FlatRectangles.Frame(_backend, _rects, _colors, _pointer);

    [Benchmark]
    public int CanvasLayoutRaycastAndDraw()
    {
        _backend.BeginFrame(Color.Black);
        _canvas.Draw(_backend);                                    // lays out, then draws
        _backend.EndFrame();
        return _canvas.Raycast(new Vector2(_pointer.X, 720f - _pointer.Y))?.Name.Length ?? -1;
    }
}
