/*
 * Checks where canvas elements end up and what is drawn for them, with worked numbers for anchors,
 * layout groups, text wrapping, clipping and images. Layout rectangles are measured from the
 * bottom left with y upwards, while the Box helper and the recorded draw commands count from the
 * top left. Tests that check positions call ComputeRect or Canvas.Layout, and those that check
 * drawing run a whole frame and read the backend's command list.
 */
using Engine;
using System.Numerics;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

[Collection("Engine")]
public class CanvasLayoutTests : IDisposable
{
    readonly CanvasWorld _w = new();

    public void Dispose() => _w.Dispose();

    // A parent of 400 x 200 units whose bottom-left corner is at (100, 100).
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0], [250, 175, 100, 50] },
        { "bottom-left corner", [0, 0, 0, 0, 0, 0, 100, 50, 10, 20], [110, 120, 100, 50] },
        { "top-right corner, pivot there", [1, 1, 1, 1, 1, 1, 100, 50, -10, -10], [390, 240, 100, 50] },
        { "stretched with a margin", [0, 0, 1, 1, 0.5f, 0.5f, -20, -20, 0, 0], [110, 110, 380, 180] },
        { "top strip", [0, 1, 1, 1, 0, 1, 0, 40, 0, 0], [100, 260, 400, 40] },
        { "shut left menu: pivot 0 at x minus its width", [0, 0, 0, 1, 0, 0.5f, 120, 0, -120, 0], [-20, 100, 120, 200] },
        { "right edge pivot 1 sticking out 3.6", [1, 0.5f, 1, 0.5f, 1, 0.5f, 40, 100, 3.6f, 0], [463.6f, 150, 40, 100] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_delta_and_anchored_position_place_the_rectangle(string _, float[] p, float[] expected)
    {
        var parent = _w.Add("Parent", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 200), new Vector2(100, 100));
        // The ten numbers are anchor min, anchor max, pivot, size delta and anchored position, two
        // each. For "centred" the anchor point is (100 + 200, 100 + 100) = (300, 200), and taking
        // half the size off gives (250, 175). With the anchors apart the size delta is added to
        // their span: 400 - 20 = 380.
        var child = _w.Add("Child", new(p[0], p[1]), new(p[2], p[3]), new(p[4], p[5]), new(p[6], p[7]), new(p[8], p[9]), parent.GameObject);
        var want = new CanvasRect(expected[0], expected[1], expected[2], expected[3]);

        // The rectangle is checked twice, computed on demand before any layout and then as stored
        // by the layout pass. Both must agree.
        AssertNear(want, child.ComputeRect());
        _w.Canvas.Layout();
        AssertNear(want, child.worldRect);
    }

    static void AssertNear(CanvasRect want, CanvasRect got)
    {
        // Compared with a tolerance of 0.001, since values such as 500 + 3.6 - 40 are not exact in
        // floats.
        var d = new[] { want.x - got.x, want.y - got.y, want.width - got.width, want.height - got.height };
        Assert.True(d.All(v => MathF.Abs(v) < 1e-3f), $"expected {want}, got {got}");
    }

    [Fact]
    public void The_anchored_position_is_the_transform_position_so_what_moves_the_object_moves_the_element()
    {
        var box = _w.Box("Box", 100, 100, 50, 50);
        box.Transform.localPosition += new Vector3(30, 0, 0);
        Assert.Equal(130, box.ComputeRect().x);
        box.position += new Vector2(20, 0);                     // world position: screen pixels at scale 1
        Assert.Equal(150, box.anchoredPosition.X);
        // From here on one unit covers two pixels, so a move given in screen pixels is halved
        // before it reaches the anchored position.
        _w.Canvas.scaleFactor = 2;
        box.position += new Vector2(20, 0);                     // 20 pixels are 10 units at scale 2
        Assert.Equal(160, box.anchoredPosition.X);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_children_from_the_top_and_fits_its_height()
    {
        // Stretched across the top with a size delta of zero, so it is as wide as the canvas,
        // 1280, and gets its height only from the layout group.
        var content = _w.Add("Content", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), Vector2.Zero);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.paddingTop = 10;
        layout.paddingLeft = 5;
        layout.paddingRight = 5;
        layout.spacing = 4;
        layout.fitHeightToContent = true;
        // The heights are 30, 40 and 50. The middle one is switched off next, which leaves 30 and
        // 50.
        var items = Enumerable.Range(0, 3).Select(i => _w.Add("Item" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 30 + i * 10), Vector2.Zero, content.GameObject)).ToList();
        items[1].GameObject.SetActive(false);

        _w.Canvas.Layout();

        // Top padding, first item, one gap, last item: 94. The hidden item must not leave a second
        // gap behind.
        Assert.Equal(10 + 30 + 4 + 50, content.sizeDelta.Y);    // the hidden item takes no room
        // The y is the lower edge counted from the bottom of a canvas 720 high, and the width is
        // 1280 less 5 on each side. The next item starts 10 + 30 + 4 = 44 below the top.
        Assert.Equal(new CanvasRect(5, 720 - 10 - 30, 1270, 30), items[0].worldRect);
        Assert.Equal(new CanvasRect(5, 720 - 44 - 50, 1270, 50), items[2].worldRect);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_between_CJK_characters_inside_its_width()
    {
        var backend = new HeadlessBackend();
        float charW = backend.MeasureText("a", 20).X;
        // Eight letters' width holds "one two" with seven but not the third word. The blank at the
        // break belongs to neither line.
        var lines = Widgets.CanvasUI.Text.Wrap(backend, "one two three", 20, charW * 8);
        Assert.Equal(["one two", "three"], lines);
        // The limit is exactly the width of the first four characters, so a line that just fits
        // must not be broken early.
        Assert.Equal(["设置菜单", "游戏"], Widgets.CanvasUI.Text.Wrap(backend, "设置菜单游戏", 20, backend.MeasureText("设置菜单", 20).X));
    }

    [Fact]
    public void Drawing_follows_the_hierarchy_clips_scroll_views_and_fades_canvas_groups()
    {
        var back = _w.Box("Back", 0, 0, 200, 200);
        back.GameObject.GetComponent<Image>()!.color = new Color(10, 20, 30);
        var scroll = _w.Box("Scroll", 0, 0, 100, 100, back.GameObject);
        scroll.GameObject.AddComponent<ScrollRect>();
        // Reaches from 50 above the scroll view to 150 below it, so without a clip it would be
        // drawn outside on both sides.
        var inner = _w.Box("Inner", 0, -50, 100, 300, scroll.GameObject);
        inner.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        _w.Frame();

        var cmds = _w.Backend.Commands;
        // Parents are drawn before their children, so the order is Back, Scroll, Inner.
        var rects = cmds.OfType<DrawRectCommand>().ToList();
        Assert.Equal(new Color(10, 20, 30), rects[0].Color);
        Assert.Null(rects[0].Clip);
        Assert.Equal(new RectF(0, 0, 100, 100), rects[2].Clip);   // Inner lies under the scroll view's clip
        // Half of 255 is 127.5, which is rounded up.
        Assert.Equal(128, rects[2].Color.a);
    }

    [Fact]
    public void Images_draw_their_file_tinted_or_a_plain_rectangle_and_raw_images_the_part_their_uv_rectangle_names()
    {
        // The unique name keeps runs at the same time from sharing a file, and the finally block
        // removes it even when a check fails.
        var png = Path.Combine(Path.GetTempPath(), "canvas-image-" + Guid.NewGuid().ToString("N") + ".png");
        new PngImage(40, 20).Save(png);
        try
        {
            var plain = _w.Box("Plain", 0, 0, 50, 50).GameObject.GetComponent<Image>()!;
            var sprite = _w.Box("Sprite", 100, 0, 50, 50).GameObject.GetComponent<Image>()!;
            sprite.spritePath = png;
            sprite.color = new Color(255, 0, 0);
            // Created without the helper's Image, so that the RawImage is the only thing drawn
            // here.
            var rawRt = _w.Add("Raw", new(0, 1), new(0, 1), new(0, 1), new(80, 40), new(200, 0), image: false);
            var raw = rawRt.GameObject.AddComponent<RawImage>();
            raw.texturePath = png;
            // Start x, start y, width and height as fractions of the picture: in a file of 40 x 20
            // this is the right half, 20 x 20 pixels from x 20.
            raw.uvRect = new Vector4(0.5f, 0f, 0.5f, 1f);
            _w.Frame();

            // Single also proves that an image with a file does not draw a plain rectangle as
            // well.
            Assert.Equal(new RectF(0, 0, 50, 50), _w.Backend.Commands.OfType<DrawRectCommand>().Single().Rect);
            var textures = _w.Backend.Commands.OfType<DrawTextureCommand>().ToList();
            // The whole file is stretched to the box, 40 x 20 onto 50 x 50, and the image's colour
            // becomes the tint.
            Assert.Equal((new RectF(0, 0, 40, 20), new RectF(100, 0, 50, 50), new Color(255, 0, 0)), (textures[0].Source, textures[0].Dest, textures[0].Tint));
            Assert.Equal((new RectF(20, 0, 20, 20), new RectF(200, 0, 80, 40)), (textures[1].Source, textures[1].Dest));
        }
        finally { File.Delete(png); }
    }
}
