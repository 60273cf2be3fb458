/*
 * Checks what the UI sends to the back end: draw order, clipping, alpha, soft edges, label lines,
 * missing sprites and memory use. Most tests build widgets in a UiWorld, run a frame and read the
 * recorded commands; where a fade is applied per pixel, they rasterise the commands and sample the
 * picture. The allocation test instead draws the UI root straight into a back end that only
 * counts. Screen positions follow from the centre at (640, 360), with y up in the UI and down on
 * screen.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

[Collection("Engine")]
public class DrawingTests : IDisposable
{
    readonly UiWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a new list from the recorded commands at each read, so a test that keeps the result
    /// in a variable still holds the earlier frame after another one runs.
    /// </summary>
    List<DrawRectCommand> Rects => _w.Backend.Commands.OfType<DrawRectCommand>().ToList();

    [Fact]
    public void Widgets_draw_by_panel_then_depth_at_their_screen_place()
    {
        // Added before the bottom one, so only depth can put it on top.
        var top = _w.AddWidget<UISprite>("top", 0f, 0f, 100, 50, depth: 5);
        top.color = new Color(255, 0, 0);
        var bottom = _w.AddWidget<UISprite>("bottom", 0f, 0f, 100, 50, depth: 1);
        bottom.color = new Color(0, 255, 0);
        var panelGo = UITools.AddChild(_w.Root, "over");
        panelGo.AddComponent<UIPanel>().depth = 3;
        // Drawn last despite its depth of -100, because the order of panels is settled before the
        // depth of widgets within them.
        var overlay = _w.AddWidget<UISprite>("overlay", 0f, 0f, 10, 10, depth: -100, parent: panelGo);
        overlay.color = new Color(0, 0, 255);
        _w.Frame();
        var rects = Rects;
        Assert.Equal(new[] { bottom.color, top.color, overlay.color }, rects.Select(r => r.Color).ToArray());
        // A 100 by 50 widget centred on the screen starts at 640 - 50 = 590 and 360 - 25 = 335.
        Assert.Equal(new RectF(590f, 335f, 100f, 50f), rects[0].Rect);
        top.depth = 0; // now under the green one
        _w.Frame();
        Assert.Equal(new Color(255, 0, 0), Rects[0].Color);
    }

    [Fact]
    public void A_clipped_panel_pushes_its_clip_and_skips_what_lies_outside()
    {
        var panelGo = UITools.AddChild(_w.Root, "list");
        panelGo.Transform.localPosition = new Vector3(100f, 0f, 0f);
        var panel = panelGo.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.clipSoftness = Vector2.Zero;
        // Centre x and y, then width and height. With the panel 100 to the right, the clip starts
        // at 640 + 100 - 100 = 640 and 360 - 50 = 310.
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        _w.AddWidget<UISprite>("inside", 0f, 0f, 50, 50, parent: panelGo);
        // Spans y 275 to 325 in the panel while the clip ends at 50, so it gets no draw command.
        _w.AddWidget<UISprite>("outside", 0f, 300f, 50, 50, parent: panelGo);
        _w.Frame();
        var clip = _w.Backend.Commands.OfType<PushClipCommand>().Single();
        Assert.Equal(new RectF(640f, 310f, 200f, 100f), clip.Rect);
        Assert.Single(Rects);
        // Scrolled as a scroll view does it: the panel moves down, its clip offset up, the window stays.
        panelGo.Transform.localPosition = new Vector3(100f, -300f, 0f);
        panel.clipOffset = new Vector2(0f, 300f);
        _w.Frame();
        Assert.Equal(new RectF(640f, 310f, 200f, 100f), _w.Backend.Commands.OfType<PushClipCommand>().Single().Rect);
        // The two widgets have changed places: the one at y 300 now sits at -300 + 300 = 0, inside
        // the window, and the first has moved 300 down, out of it.
        Assert.Equal(new RectF(715f, 335f, 50f, 50f), Rects.Single().Rect);
    }

    [Fact]
    public void Alpha_multiplies_down_the_hierarchy_and_a_soft_edge_fades()
    {
        var parent = _w.AddWidget<UISprite>("parent", 0f, 0f, 100, 100);
        parent.alpha = 0.5f;
        // The alpha within the colour hides the parent alone and is not handed down; the alpha
        // property is.
        parent.color = new Color(255, 255, 255, 0);
        var child = _w.AddWidget<UISprite>("child", 0f, 0f, 20, 20, depth: 1, parent: parent.GameObject);
        child.alpha = 0.5f;
        _w.Frame();
        // Both alpha properties multiply: 255 x 0.5 x 0.5 = 63.75, rounded to 64.
        Assert.Equal(64, Rects.Single(r => r.Rect.width == 20f).Color.a);

        var panelGo = _w.AddSoftClipPanel("soft", new Vector4(0f, 0f, 200f, 200f), softness: new Vector2(20f, 20f)).GameObject;
        // Spans 90 to 100 from the centre, the last ten units before the clip's right edge, so all
        // of it lies in the fade.
        _w.AddWidget<UISprite>("edge", 95f, 0f, 10, 10, parent: panelGo);
        _w.Frame();
        var edge = Rects.Single(r => r.Rect.width == 10f);
        Assert.Equal(255, edge.Color.a);                       // the soft edge fades each point drawn, not the widget
        // The fade exists only in the rasterised picture, so a pixel is sampled; the centre of
        // pixel 735 is 735.5, hence that number in the next line.
        var centre = _w.Backend.Rasterise().GetPixel(640 + 95, 360);
        float a = (740f - 735.5f) / 20f;                       // about 5 of the 20 units of softness inside: a quarter
        Assert.InRange(centre.r, Over(255, _w.Backend.ClearColor.r, a) - 3, Over(255, _w.Backend.ClearColor.r, a) + 3);
    }

    /// <summary>A colour channel drawn at opacity <paramref name="a"/> over the background's.</summary>
    static int Over(int c, int background, float a) => (int)MathF.Round(c * a + background * (1f - a));

    [Fact]
    public void A_card_across_a_soft_edge_fades_over_its_own_area_and_its_labels_fade_with_it()
    {
        // A 200 x 200 soft-clipped list; a 120-wide card whose centre lies 10 units past the right edge, and
        // a small label near the card's left end, well inside the clip, on a panel of its own.
        var panelGo = _w.AddSoftClipPanel("list", new Vector4(0f, 0f, 200f, 200f), softness: new Vector2(40f, 0f)).GameObject;
        var card = _w.AddWidget<UISprite>("card", 110f, 0f, 120, 60, parent: panelGo);
        card.color = new Color(0, 0, 255);
        var labelPanel = UITools.AddChild(card.GameObject, "labels");
        // This nested panel sets no clip of its own, so a fade on the label can come only from the
        // list's clip above it.
        labelPanel.AddComponent<UIPanel>().depth = 1;
        var name = _w.AddWidget<UISprite>("name", -40f, 0f, 10, 10, parent: labelPanel);  // stands for a label's glyphs
        name.color = new Color(255, 255, 0);
        _w.Frame();

        var shot = _w.Backend.Rasterise();
        var bg = _w.Backend.ClearColor;
        // On screen the card spans x 690 .. 810 and the clip ends at 740; the fade runs over 700 .. 740.
        Assert.Equal(new Color(0, 0, 255), shot.GetPixel(695, 380));      // the card before the soft edge: opaque
        // Pixel 720 gives 19.5 / 40, just under half. Row 380 is inside the card but below the
        // label, which covers rows 355 to 365, so the card is sampled alone.
        float half = (740f - 720.5f) / 40f;
        Assert.InRange(shot.GetPixel(720, 380).b, Over(255, bg.b, half) - 3, Over(255, bg.b, half) + 3);
        Assert.Equal(bg with { a = 255 }, shot.GetPixel(745, 380));       // past the clip: nothing
        // The label (x 705 .. 715) fades as the card under it does there: yellow over the faded card.
        float there = (740f - 710.5f) / 40f;
        var label = shot.GetPixel(710, 360);
        // The fade applies twice here, first to the card over the background and then to the label
        // over that result. Yellow has no blue, so the blue left at this pixel is what shows
        // through from the card.
        int cardBlue = Over(255, bg.b, there);
        Assert.InRange(label.r, Over(255, bg.r, there) - 3, Over(255, bg.r, there) + 3);
        Assert.InRange(label.b, Over(0, cardBlue, there) - 3, Over(0, cardBlue, there) + 3);
    }

    [Fact]
    public void Labels_draw_their_lines_and_a_missing_sprite_draws_nothing_and_logs_once()
    {
        var label = _w.AddWidget<UILabel>("label", 0f, 0f, 400, 40);
        label.text = "第一行\nsecond";
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        var atlasDir = Path.Combine(Path.GetTempPath(), "atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(atlasDir);
        File.WriteAllText(Path.Combine(atlasDir, "ui.json"), """{ "image": "ui.png", "sprites": [ { "name": "ok", "x": 0, "y": 0, "width": 8, "height": 8 } ] }""");
        var sprite = _w.AddWidget<UISprite>("s", 0f, 100f, 20, 20);
        sprite.atlas = UIAtlas.Load(Path.Combine(atlasDir, "ui"));
        sprite.spriteName = "missing";
        // Spans the three frames below, so a message written once per frame would give three
        // entries and fail the single-entry check.
        using var log = Debug.Capture();
        _w.Frames(3);
        var texts = _w.Backend.Commands.OfType<DrawTextCommand>().Select(t => t.Text).ToList();
        Assert.Equal(new[] { "第一行", "second" }, texts);
        Assert.Empty(_w.Backend.Commands.OfType<DrawTextureCommand>());
        Assert.Single(log.Entries, e => e.Message.Contains("no sprite named \"missing\""));
        sprite.spriteName = "ok";
        _w.Frame();
        // The source rectangle is the sprite's 8 by 8 area in the atlas, not the widget's size of
        // 20 by 20.
        Assert.Equal(new RectF(0f, 0f, 8f, 8f), _w.Backend.Commands.OfType<DrawTextureCommand>().Single().Source);
    }

    [Fact]
    public void A_frame_of_layout_hit_testing_and_drawing_allocates_nothing_per_widget()
    {
        var panelGo = UITools.AddChild(_w.Root, "grid");
        panelGo.AddComponent<UIPanel>().clipping = UIDrawCall.Clipping.SoftClip;
        for (int i = 0; i < 300; i++)
        {
            // Twenty to a row, 30 units apart. Depths 0 to 6 repeat along the rows, so depth order
            // differs from the order of creation.
            var s = _w.AddWidget<UISprite>("w" + i, i % 20 * 30f - 300f, i / 20 * 30f - 200f, 24, 24, depth: i % 7, parent: panelGo);
            s.GameObject.AddComponent<BoxCollider>();
            if (i % 10 == 0) _w.AddWidget<UILabel>("l" + i, 0f, 0f, 60, 20, parent: s.GameObject).text = "label " + i;
        }
        var sink = new NullBackend();
        // Two draws before the counter is read let one-time work, such as compiling methods and
        // growing buffers, happen outside the measured loop.
        _w.UiRoot.Draw(sink);
        _w.UiRoot.Draw(sink);
        // Counts this thread's allocations only. Nothing but the draws and raycasts may stand
        // between the two readings, since an assertion there could allocate and be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            _w.UiRoot.Draw(sink);
            UICamera.Raycast(new Vector2(640f, 360f));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a pass in which nothing was drawn. The count is never reset, so it covers
        // all seven draws.
        Assert.True(sink.Draws > 300);
    }

    /// <summary>
    /// Counts draw calls and records nothing, so the back end adds no allocations of its own to the
    /// measurement.
    /// </summary>
    sealed class NullBackend : IRenderBackend
    {
        public int Draws;
        public bool Open(int width, int height, string title) => true;
        public bool ShouldClose => false;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void DrawRect(RectF rect, Color color) => Draws++;
        public void DrawRectLines(RectF rect, float thickness, Color color) => Draws++;
        /// <summary>
        /// The sprites in the allocation test have no atlas, so no texture is needed; a draw that
        /// asks for one fails the test.
        /// </summary>
        public Texture LoadTexture(string path) => throw new NotSupportedException();
        public void DrawTexture(Texture texture, RectF src, RectF dst, Color tint) => Draws++;
        public void DrawText(string text, Vector2 pos, float size, Color color) => Draws++;
        /// <summary>
        /// Labels still need a size to lay out their text, so this one query gets a real answer.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => FixedTextMetric.Measure(text, size);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public bool SaveScreenshot(string path) => false;
        public InputSnapshot PollInput() => InputSnapshot.Empty;
        public void Dispose() { }
    }
}
