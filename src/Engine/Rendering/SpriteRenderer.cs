using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's place: one world unit is the sprite's pixels per unit on screen,
/// the world origin at the screen's centre and y upwards; the object's world scale stretches the picture.
/// </summary>
public class SpriteRenderer : Behaviour, IDrawable
{
    public Sprite? sprite;
    public Color color = new(255, 255, 255, 255);
    public int sortingOrder;

    public int SortKey => sortingOrder;

    /// <summary>The screen rectangle the sprite covers (pixels, y down), or empty without a sprite.</summary>
    public RectF ScreenRect()
    {
        if (sprite is not { } s) return default;
        float ppu = s.pixelsPerUnit;
        Vector3 scale = Transform.lossyScale;
        Vector3 pos = Transform.position;
        float w = s.rect.width * MathF.Abs(scale.X), h = s.rect.height * MathF.Abs(scale.Y);
        float cx = Screen.width * 0.5f + pos.X * ppu, cy = Screen.height * 0.5f - pos.Y * ppu;
        float left = cx - s.pivot.X * MathF.Abs(scale.X);
        float top = cy - (h - s.pivot.Y * MathF.Abs(scale.Y));
        return new RectF(left, top, w, h);
    }

    public void Draw(IRenderBackend backend)
    {
        if (sprite is not { } s || !s.texture.IsValid) return;
        backend.DrawTexture(s.texture, s.rect, ScreenRect(), color);
    }
}
