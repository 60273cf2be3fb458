using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Reactive.Diagnostics;
using TestScenes.Common;
using Widgets.CanvasUI;
using CanvasRoot = global::Widgets.CanvasUI.Canvas;

namespace Benchmarks.TestScenes;

/// <summary>
/// One line added to a test screen's log view and the canvas frame that shows it (layout and drawing), for a
/// log of 100 lines (the baseline) and one of 2,000. Each log has its own canvas, laid out as the test screens'
/// log is: a scroll view of 600 units with the stacked lines under its content. Each iteration starts again from
/// the log's own length (the lines come back from the view's reuse stack), and adds 32 lines.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(32)]
public class LogViewBenchmarks
{
    const int ShortLog = 100, LongLog = 2_000;

    private HeadlessBackend _backend = null!;
    private (CanvasRoot Canvas, LogView View) _short, _long;
    private readonly DiagnosticEntry _entry = new("bench", DiagnosticLevel.Log, DateTime.Now, "Request Get My Friends 成功: 3 friends");

    [GlobalSetup]
    public void Setup()
    {
        _backend = HeadlessEngine.Start();
        _short = Build("Short");
        _long = Build("Long");
    }

    private static (CanvasRoot, LogView) Build(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<CanvasRoot>();
        var view = Element("LogView", root, new Vector2(476, 600), new Vector2(782, -98));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Element("Content", view.GameObject, new Vector2(476, 0), Vector2.Zero);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.fitHeightToContent = true;
        scroll.content = content;
        var template = Element("LogLine", root, new Vector2(460, 19), Vector2.Zero);
        template.GameObject.AddComponent<Text>().fontSize = 15;
        template.GameObject.SetActive(false);
        return (canvas, new LogView(scroll, template.GameObject, LogColours.Standard));
    }

    private static RectTransform Element(string name, GameObject parent, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition) = (new(0, 1), new(0, 1), new(0, 1), size, pos);
        return rt;
    }

    [IterationSetup]
    public void Refill()
    {
        Fill(_short, ShortLog);
        Fill(_long, LongLog);
    }

    private void Fill((CanvasRoot Canvas, LogView View) log, int lines)
    {
        log.View.Clear();
        for (int i = 0; i < lines; i++) log.View.Add(_entry);
        Frame(log.Canvas);
    }

    private void Frame(CanvasRoot canvas)
    {
        _backend.BeginFrame(Color.Black);
        canvas.Draw(_backend);
        _backend.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    [Benchmark(Baseline = true)]
    public void AddToA100LineLog()
    {
        _short.View.Add(_entry);
        Frame(_short.Canvas);
    }

    [Benchmark]
    public void AddToA2000LineLog()
    {
        _long.View.Add(_entry);
        Frame(_long.Canvas);
    }
}
