namespace Widgets.CanvasUI;

/// <summary>A texture (or the part of it given by <see cref="uvRect"/>) stretched over the element; nothing without one.</summary>
public sealed class RawImage : Graphic
{
    readonly CanvasTexture _texture = new();

    /// <summary>Part shown, as fractions of the image: x, y (from the top), width, height.</summary>
    public Vector4 uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>Image file under the content folder.</summary>
    public string? texturePath { get => _texture.path; set => _texture.path = value; }

    /// <summary>A texture loaded elsewhere; replaces the file.</summary>
    public Texture? texture { get => _texture.loaded; set => _texture.loaded = value; }

    protected override void OnDraw(IRenderBackend backend, RectF screenRect, Color drawColor)
    {
        var tex = _texture.Get(backend);
        if (tex == null || drawColor.a == 0) return;
        var src = new RectF(uvRect.X * tex.Width, uvRect.Y * tex.Height, uvRect.Z * tex.Width, uvRect.W * tex.Height);
        DrawTexturePart(backend, tex, src, screenRect, drawColor);
    }
}
