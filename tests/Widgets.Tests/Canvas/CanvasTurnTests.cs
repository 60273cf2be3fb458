using Engine;
using System.Numerics;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

/// <summary>Canvas images of objects turned about z draw turned about their pivot; raycasts keep the laid-out rectangle.</summary>
[Collection("Engine")]
public class CanvasTurnTests : IDisposable
{
    readonly CanvasWorld _w = new();

    public void Dispose() => _w.Dispose();

    static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>A 100x100 element centred on the screen: (590, 310) to (690, 410) in screen pixels.</summary>
    RectTransform Centred(string name, bool image = true) =>
        _w.Add(name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), Vector2.Zero, image: image);

    [Fact]
    public void A_turned_filled_image_draws_a_diamond_that_leaves_the_corners_of_its_square_empty()
    {
        var rt = Centred("Spinner");
        rt.GameObject.GetComponent<Image>()!.color = Color.Red;
        rt.Transform.localRotation = AboutZ(45);
        _w.Frame();

        var tris = _w.Backend.Commands.OfType<DrawTriangleCommand>().ToList();
        Assert.Equal(2, tris.Count);
        Assert.Empty(_w.Backend.Commands.OfType<DrawRectCommand>());
        var top = tris.SelectMany(t => new[] { t.A, t.B, t.C }).MinBy(p => p.Y);
        Assert.Equal(640f, top.X, 2);
        Assert.Equal(360f - 50f * MathF.Sqrt(2), top.Y, 2);
        var img = _w.Backend.Rasterise();
        Assert.Equal(Color.Red, img.GetPixel(640, 360 - 65));   // above the square, inside the diamond
        Assert.NotEqual(Color.Red, img.GetPixel(593, 313));     // the square's corner, outside the diamond
    }

    [Fact]
    public void An_image_under_a_turned_parent_is_carried_round_the_parents_pivot_and_turned_about_its_own()
    {
        var parent = Centred("Spinner", image: false);
        parent.Transform.localRotation = AboutZ(-90);   // a quarter turn clockwise on screen
        // 40x20 at the parent's top-left corner, its pivot there too.
        var child = _w.Add("Raw", new(0, 1), new(0, 1), new(0, 1), new(40, 20), Vector2.Zero, parent.GameObject, image: false);
        var raw = child.GameObject.AddComponent<RawImage>();
        raw.texture = _w.Backend.LoadTextureFromMemory(new PngImage(40, 20).Encode(), "raw");
        _w.Frame();

        var cmd = Assert.Single(_w.Backend.Commands.OfType<DrawTextureTurnedCommand>());
        Assert.Equal(90f, cmd.Degrees, 3);
        // The parent's top-left corner turns to its top-right one; the child hangs from it.
        Assert.Equal(690f, cmd.Pivot.X, 3);
        Assert.Equal(310f, cmd.Pivot.Y, 3);
        Assert.Equal((690f, 310f, 40f, 20f), (MathF.Round(cmd.Dest.x, 3), MathF.Round(cmd.Dest.y, 3), cmd.Dest.width, cmd.Dest.height));
        Assert.Empty(_w.Backend.Commands.OfType<DrawTextureCommand>());
    }

    [Theory]
    [InlineData(593f, 313f, 1)]   // the rectangle's corner: outside the drawn diamond, still a click
    [InlineData(640f, 300f, 0)]   // inside the diamond's top point, above the rectangle
    public void A_turned_button_takes_clicks_on_its_laid_out_rectangle(float x, float y, int clicks)
    {
        var rt = Centred("Button");
        rt.Transform.localRotation = AboutZ(45);
        int count = 0;
        rt.GameObject.AddComponent<Button>().onClick.AddListener(() => count++);
        _w.Gesture((x, y));
        Assert.Equal(clicks, count);
    }
}
