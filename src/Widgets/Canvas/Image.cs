namespace Widgets.CanvasUI;

/// <summary>A filled rectangle of its colour, or the image at <see cref="spritePath"/> tinted by it.</summary>
public sealed class Image : Graphic
{
    readonly CanvasTexture _sprite = new();

    /// <summary>Image file under the content folder; none draws a plain filled rectangle.</summary>
    public string? spritePath { get => _sprite.path; set => _sprite.path = value; }

    protected override void OnDraw(IRenderBackend backend, RectF screenRect, Color drawColor)
    {
        if (drawColor.a != 0)
        {
            var tex = _sprite.Get(backend);
            if (tex == null) DrawFill(backend, screenRect, drawColor);
            else DrawTexturePart(backend, tex, tex.Bounds, screenRect, drawColor);
        }
        // The outline keeps a control's edge in sight where its state has faded its fill into the page.
        if (stateOutline.a != 0) backend.DrawRectLines(screenRect, MathF.Max(1f, MathF.Round(drawScale)), stateOutline);
    }
}
