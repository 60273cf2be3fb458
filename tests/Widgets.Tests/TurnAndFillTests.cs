/*
 * Checks what turned and partly filled widgets send to the drawing backend, by reading the
 * recorded draw commands and, where the shape matters, by looking at pixels of the rasterised
 * picture. Expected numbers are screen pixels: the UI origin lies at (640, 360), x runs right and
 * y runs down, so a UI height above the centre is subtracted from 360.
 */
using System.Numerics;
using Engine;

namespace Widgets.Tests;

/// <summary>Widgets of turned objects draw turned; filled sprites show a part of themselves.</summary>
[Collection("Engine")]
public sealed class TurnAndFillTests : IDisposable
{
    readonly UiWorld _w = new();

    public void Dispose() => _w.Dispose();

    static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    [Fact]
    public void A_turned_sprite_draws_turned_triangles_and_its_box_still_takes_the_clicks()
    {
        var s = _w.AddWidget<UISprite>("Spinner", 0, 0, 100, 100);
        s.color = Color.Red;
        s.GameObject.AddComponent<BoxCollider>();
        s.Transform.localRotation = AboutZ(45);
        _w.Frame();
        var tris = _w.Backend.Commands.OfType<DrawTriangleCommand>().ToList();
        Assert.Equal(2, tris.Count);
        Assert.Empty(_w.Backend.Commands.OfType<DrawRectCommand>());
        // Corners of the diamond: straight above the centre at 50·√2.
        var top = tris.SelectMany(t => new[] { t.A, t.B, t.C }).MinBy(p => p.Y);
        Assert.Equal(640f, top.X, 2);
        Assert.Equal(360f - 50f * MathF.Sqrt(2), top.Y, 2);
        // A corner of the box around the diamond lies outside the drawn shape but inside the box.
        Assert.Same(s.GameObject, _w.UiRoot.Raycast(UiWorld.ScreenAt(-66, 66)));
        var img = _w.Backend.Rasterise();
        Assert.Equal(Color.Red, img.GetPixel(640, 360 - 65));
        Assert.NotEqual(Color.Red, img.GetPixel(640 - 66, 360 - 66));
    }

    [Fact]
    public void A_texture_on_a_turned_object_draws_its_unturned_rectangle_turned_about_its_centre()
    {
        var t = _w.AddWidget<UITexture>("Pic", 100, 0, 100, 50);
        t.mainTexture = _w.Backend.LoadTexture(Path.Combine(AppContext.BaseDirectory, "missing.png"));
        t.Transform.localRotation = AboutZ(30);
        _w.Frame();
        // An invalid texture is still drawn (as nothing), so the command shows what the widget asked for.
        var cmd = Assert.Single(_w.Backend.Commands.OfType<DrawTextureTurnedCommand>());
        // The sign flips because screen y runs down. The rectangle is the unturned one: its centre
        // is 640 + 100 = 740, so left is 740 - 50 = 690 and top is 360 - 25 = 335.
        Assert.Equal(-30f, cmd.Degrees, 3);
        Assert.Equal(new RectF(690, 335, 100, 50), cmd.Dest);
        Assert.Equal(new Vector2(740, 360), cmd.Pivot);
    }

    /// <summary>
    /// The sprite covers x 590 to 690 and y 310 to 410, and a quarter of it is 25 wide or high.
    /// Inverted horizontal starts at 690 - 25 = 665, plain vertical at 410 - 25 = 385.
    /// </summary>
    [Theory]
    [InlineData(UISprite.FillDirection.Horizontal, false, 590, 310, 25, 100)]
    [InlineData(UISprite.FillDirection.Horizontal, true, 665, 310, 25, 100)]
    [InlineData(UISprite.FillDirection.Vertical, false, 590, 385, 100, 25)]
    [InlineData(UISprite.FillDirection.Vertical, true, 590, 310, 100, 25)]
    public void A_linear_fill_shows_its_amount_from_the_left_or_the_bottom_or_inverted_from_the_other_side(
        UISprite.FillDirection direction, bool invert, float x, float y, float w, float h)
    {
        var s = _w.AddWidget<UISprite>("Bar", 0, 0, 100, 100);
        s.type = UISprite.Type.Filled;
        s.fillDirection = direction;
        s.invert = invert;
        s.fillAmount = 0.25f;
        _w.Frame();
        Assert.Equal(new RectF(x, y, w, h), Assert.Single(_w.Backend.Commands.OfType<DrawRectCommand>()).Rect);
    }

    /// <summary>
    /// One quadrant is 50 × 50 = 2500 pixels, a quarter fill. Inverting moves that quarter from the
    /// top right to the top left.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0, 0)]
    [InlineData(0.25f, false, 2500, 0)]
    [InlineData(0.25f, true, 0, 2500)]
    [InlineData(1f, false, 2500, 2500)]
    public void A_radial_fill_covers_its_sector_clockwise_from_twelve_oclock(float amount, bool invert, int topRight, int topLeft)
    {
        var s = _w.AddWidget<UISprite>("Dial", 0, 0, 100, 100);
        s.color = Color.Green;
        s.type = UISprite.Type.Filled;
        s.fillDirection = UISprite.FillDirection.Radial360;
        s.fillAmount = amount;
        s.invert = invert;
        _w.Frame();
        var img = _w.Backend.Rasterise();
        int Count(int x0, int y0)
        {
            int n = 0;
            for (int y = y0; y < y0 + 50; y++) for (int x = x0; x < x0 + 50; x++) if (img.GetPixel(x, y) == Color.Green) n++;
            return n;
        }
        // The 60 pixels of slack cover a row or column of 50 along a straight edge of the sector,
        // where rounding decides which side a pixel is on.
        Assert.InRange(Count(640, 310), topRight - 60, topRight + 60);
        Assert.InRange(Count(590, 310), topLeft - 60, topLeft + 60);
    }
}
