using Engine;
using System.Numerics;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

/// <summary>A long stack of rows under a scroll view: a frame lays out, draws and hit-tests the rows in sight only.</summary>
[Collection("Engine")]
public sealed class CanvasStackInSightTests : IDisposable
{
    readonly CanvasWorld _w = new();

    public void Dispose() => _w.Dispose();

    // A view of 200 units at the top left, its content a stack of rows 20 units high, scrolled so that rows
    // 100 to 109 fill the view.
    (RectTransform Content, List<RectTransform> Rows) Build(int rows)
    {
        var view = _w.Box("View", 0, 0, 400, 200);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = _w.Add("Content", new(0, 1), new(1, 1), new(0, 1), new(0, 0), Vector2.Zero, view.GameObject, image: false);
        content.GameObject.AddComponent<VerticalLayoutGroup>().fitHeightToContent = true;
        scroll.content = content;
        var list = new List<RectTransform>();
        for (int i = 0; i < rows; i++)
        {
            var row = _w.Add("Row" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 20), Vector2.Zero, content.GameObject, image: false);
            row.GameObject.AddComponent<Text>().text = "row " + i;
            list.Add(row);
        }
        content.anchoredPosition = new Vector2(0, 100 * 20);
        return (content, list);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(5_000)]
    public void Only_the_rows_in_sight_are_drawn_however_long_the_stack(int rows)
    {
        var (content, list) = Build(rows);
        _w.Frame();
        var drawn = _w.Backend.Commands.OfType<DrawTextCommand>().Select(c => c.Text).ToList();
        Assert.Equal(Enumerable.Range(100, 10).Select(i => "row " + i), drawn);
        Assert.Equal(rows * 20f, content.sizeDelta.Y);
        Assert.Equal(new CanvasRect(0, 720 - 20, 400, 20), list[100].worldRect);   // the top row of the view, laid out
        Assert.Same(list[105].GameObject, _w.Canvas.Raycast(new Vector2(10, 720 - 110)));

        content.anchoredPosition = new Vector2(0, 150 * 20 + 10);                  // half a row further: 11 rows show
        _w.Frame();
        drawn = _w.Backend.Commands.OfType<DrawTextCommand>().Select(c => c.Text).ToList();
        Assert.Equal(Enumerable.Range(150, 11).Select(i => "row " + i), drawn);
    }
}
