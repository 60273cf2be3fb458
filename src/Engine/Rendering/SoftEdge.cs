using System.Numerics;

namespace Engine;

/// <summary>
/// A clip whose edges fade: what is drawn is fully opaque from <see cref="Softness"/> pixels inside the edges of
/// <see cref="Rect"/> and fades linearly to transparent at them. The fade is taken at each point drawn, so a
/// large picture across the edge fades over its own area, and everything at one place fades alike.
/// </summary>
public readonly record struct SoftEdge(RectF Rect, Vector2 Softness)
{
    /// <summary>True when neither axis fades.</summary>
    public bool IsNone => !(Softness.X > 0f) && !(Softness.Y > 0f);

    /// <summary>The opacity factor at the screen point (x, y): 0 at the edge, 1 from the softness inwards.</summary>
    public float At(float x, float y)
    {
        float f = 1f;
        if (Softness.X > 0f) f = MathF.Min(f, MathF.Min(x - Rect.x, Rect.xMax - x) / Softness.X);
        if (Softness.Y > 0f) f = MathF.Min(f, MathF.Min(y - Rect.y, Rect.yMax - y) / Softness.Y);
        return Math.Clamp(f, 0f, 1f);
    }
}
