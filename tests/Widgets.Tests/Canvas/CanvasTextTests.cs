/*
 * Checks when a canvas label measures its text again, by counting MeasureText calls on a wrapping
 * back end. Each case draws once, changes one thing, clears the counter and draws again, then
 * draws a third time unchanged. The lines drawn are also compared with a fresh wrap, so kept lines
 * that have gone stale would fail too.
 */
using Engine;
using System.Numerics;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

/// <summary>Canvas text keeps its lines from frame to frame and wraps again when what they depend on changes.</summary>
[Collection("Engine")]
public class CanvasTextTests : IDisposable
{
    readonly CanvasWorld _w = new();
    /// <summary>
    /// Handed straight to Canvas.Draw by the Draw helper, so the label measures through this
    /// counter and not through the world's own back end.
    /// </summary>
    readonly MeasuringBackend _backend = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("colour", false)]
    [InlineData("text", true)]
    [InlineData("font size", true)]
    [InlineData("width", true)]
    [InlineData("font", true)]
    [InlineData("wrapping off", true)]
    public void Text_is_wrapped_again_only_when_its_text_size_width_or_font_changes(string change, bool wrapsAgain)
    {
        var box = _w.Box("Label", 10, 10, 200, 300);
        var label = box.GameObject.AddComponent<Text>();
        label.text = "the quick brown fox jumps over the lazy dog and runs far away";
        label.fontSize = 20;
        Draw();
        // Proves that the first draw measures through the counter; without it the cases expecting
        // no measuring could pass for nothing.
        Assert.True(_backend.Measures > 0);

        switch (change)
        {
            case "colour": label.color = new Color(200, 10, 10); break;
            case "text": label.text = "a shorter text now"; break;
            case "font size": label.fontSize = 16; break;
            case "width": box.sizeDelta = new Vector2(120, 300); break;
            case "font": _backend.FontVersion++; break;
            case "wrapping off": label.wrap = false; break;
        }
        _backend.Measures = 0;
        var drawn = Draw();

        // Must come before the expected lines are worked out, because Text.Wrap below measures
        // through the same back end and raises the counter.
        Assert.Equal(wrapsAgain, _backend.Measures > 0);
        // Read after the redraw, so that the "width" case wraps its expected lines at the new
        // width of 120 and not at 200.
        float width = box.worldRect.width;
        var expected = label.wrap ? Text.Wrap(_backend, label.text, label.fontSize, width) : label.text.Split('\n');
        Assert.Equal(expected, drawn);
        // Kept from then on.
        _backend.Measures = 0;
        Assert.Equal(expected, Draw());
        // Holds for every case: whatever forced a new wrap, the next unchanged draw reuses its
        // lines.
        Assert.Equal(0, _backend.Measures);
    }

    /// <summary>Draws the canvas once; the lines of text it drew.</summary>
    List<string> Draw()
    {
        // The frame is opened and closed on Inner because the draw commands are recorded there,
        // while the canvas itself draws through the counting wrapper.
        _backend.Inner.BeginFrame(Color.Black);
        _w.Canvas.Draw(_backend);
        _backend.Inner.EndFrame();
        return _backend.Inner.Commands.OfType<DrawTextCommand>().Select(c => c.Text).ToList();
    }

    /// <summary>The headless back end, counting how often text is measured, with a font version the test moves.</summary>
    sealed class MeasuringBackend : IRenderBackend
    {
        public readonly HeadlessBackend Inner = new(1280, 720);
        public int Measures;
        public int FontVersion { get; set; }

        public Vector2 MeasureText(string text, float size)
        {
            Measures++;
            return Inner.MeasureText(text, size);
        }

        public bool Open(int width, int height, string title) => Inner.Open(width, height, title);
        public bool ShouldClose => Inner.ShouldClose;
        public void BeginFrame(Color clear) => Inner.BeginFrame(clear);
        public void EndFrame() => Inner.EndFrame();
        public void DrawRect(RectF rect, Color color) => Inner.DrawRect(rect, color);
        public void DrawRectLines(RectF rect, float thickness, Color color) => Inner.DrawRectLines(rect, thickness, color);
        public Texture LoadTexture(string path) => Inner.LoadTexture(path);
        public void DrawTexture(Texture texture, RectF src, RectF dst, Color tint) => Inner.DrawTexture(texture, src, dst, tint);
        public void DrawText(string text, Vector2 pos, float size, Color color) => Inner.DrawText(text, pos, size, color);
        public void PushClip(RectF rect) => Inner.PushClip(rect);
        public void PopClip() => Inner.PopClip();
        public bool SaveScreenshot(string path) => Inner.SaveScreenshot(path);
        public InputSnapshot PollInput() => Inner.PollInput();
        public void Dispose() => Inner.Dispose();
    }
}
