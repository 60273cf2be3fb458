using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Lists;

/// <summary>
/// A 2,000-entry list of 24 cells (two per line) dragged one line per call, back and forth between its
/// ends. The recycling list moves and re-binds only the cells that left the view; the baseline is a plain
/// list that places and re-binds every cell on every move. Binding a cell sets its label's text.
/// </summary>
[MemoryDiagnoser]
public class WrapContentBenchmarks
{
    private const int Entries = 2_000;
    private const int Cells = 24;
    private const int Line = 100;
    private const int Lines = Entries / 2;
    private const int ViewLines = 3;

    private UIPanel _panel = null!;
    private MultiRowWrapContent _list = null!;
    private Transform[] _cells = [];
    private readonly int[] _boundTo = new int[Cells];
    private UILabel[] _labels = [];
    private readonly string[] _names = Enumerable.Range(0, Entries).Select(i => "Hero No." + i).ToArray();
    private int _line;
    private int _direction = 1;
    private int _plainLine;
    private int _plainDirection = 1;

    [GlobalSetup]
    public void Setup()
    {
        HeadlessEngine.Start();
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        root.AddComponent<UIPanel>();
        var view = new GameObject("View");
        view.Transform.SetParent(root.Transform, false);
        _panel = view.AddComponent<UIPanel>();
        _panel.clipping = UIDrawCall.Clipping.SoftClip;
        _panel.baseClipRegion = new Vector4(0f, 0f, 400f, ViewLines * Line);
        view.AddComponent<UIScrollView>().movement = UIScrollView.Movement.Vertical;
        var cells = new GameObject("Cells");
        cells.Transform.SetParent(view.Transform, false);
        cells.Transform.localPosition = new Vector3(-100f, Line, 0f);
        cells.SetActive(false);
        _list = cells.AddComponent<MultiRowWrapContent>();
        _list.itemSize = Line;
        _list.subItemSize = 200f;
        _cells = new Transform[Cells];
        _labels = new UILabel[Cells];
        for (int i = 0; i < Cells; i++)
        {
            var cell = new GameObject("Cell" + i);
            cell.Transform.SetParent(cells.Transform, false);
            _cells[i] = cell.Transform;
            _labels[i] = cell.AddComponent<UILabel>();
        }
        cells.SetActive(true);
        _list.SetMinMaxIndex(-(Entries - 1), 0);
        _list.onInitializeItem = Bind;
        EngineHost.Current!.Frame();
    }

    // What a script's binding does at the least: the cell's label shows its entry.
    private void Bind(GameObject cell, int wrapIndex, int realIndex)
    {
        _boundTo[wrapIndex] = realIndex;
        _labels[wrapIndex].text = _names[realIndex];
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    private static int Next(ref int line, ref int direction)
    {
        if (line + direction < 0 || line + direction > Lines - ViewLines) direction = -direction;
        line += direction;
        return direction;
    }

    [Benchmark(Baseline = true)]
    public int PlainListPlacesAndBindsEveryCell()
    {
        Next(ref _plainLine, ref _plainDirection);
        int first = Math.Clamp(_plainLine - (Cells / 2 - ViewLines) / 2, 0, Lines - Cells / 2);
        for (int i = 0; i < Cells; i++)
        {
            int line = first + i / 2, place = i % 2;
            _cells[i].localPosition = new Vector3(place * 200f, -line * Line, 0f);
            Bind(_cells[i].GameObject, i, line * 2 + place);
        }
        return _boundTo[0];
    }

    [Benchmark]
    public int RecyclingListWrapsOneLine()
    {
        int direction = Next(ref _line, ref _direction);
        // One line of drag: the panel and its clip offset move by opposite amounts; the clip move wraps.
        var p = _panel.Transform.localPosition;
        _panel.Transform.localPosition = new Vector3(p.X, p.Y + direction * Line, p.Z);
        var c = _panel.clipOffset;
        _panel.clipOffset = new Vector2(c.X, c.Y - direction * Line);
        return _boundTo[0];
    }
}
