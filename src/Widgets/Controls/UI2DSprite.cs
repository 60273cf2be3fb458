/*
 * Keeps one sprite reference, marks the widget changed only when a different one is assigned, and
 * draws nothing without a sprite whose texture is valid.
 */
using Widgets;

/// <summary>An engine <see cref="Sprite"/> drawn as a widget, stretched over the widget's rectangle.</summary>
public class UI2DSprite : UIWidget
{
    Sprite? _sprite;

    public Sprite? sprite2D
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            MarkAsChanged();
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        // Comes after the base call so the sprite's own size has the last word; a 63.6 by 20.2
        // rect asks for 64 by 20.
        if (_sprite != null) SetDimensions((int)MathF.Round(_sprite.rect.width), (int)MathF.Round(_sprite.rect.height));
    }

    protected internal override void OnDraw(IRenderBackend backend)
    {
        if (_sprite is not { } s || !s.texture.IsValid) return;
        backend.DrawTexture(s.texture, s.rect, mScreenRect, DrawColor(color));
    }
}
