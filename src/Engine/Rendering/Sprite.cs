using System.Numerics;

namespace Engine;

/// <summary>A part of a texture drawn as one picture: its rectangle in the texture, its pivot and its scale.</summary>
public sealed class Sprite
{
    private Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; set; } = "";
    public Texture texture { get; }

    /// <summary>The part of the texture, in texture pixels from its top-left corner.</summary>
    public RectF rect { get; }

    /// <summary>The point the sprite turns and is placed by, in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>A sprite of <paramref name="rect"/>; <paramref name="pivot"/> is given as fractions of its size.</summary>
    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be above zero");
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit);
    }
}
