using System.Numerics;

namespace Engine;

/// <summary>One call recorded by <see cref="HeadlessBackend"/>; <see cref="Clip"/> is the clip in force then.</summary>
public abstract record DrawCommand(RectF? Clip)
{
    /// <summary>The soft edge in force then, if any: the picture fades towards its edges point by point.</summary>
    public SoftEdge? Fade { get; init; }
}

public sealed record DrawRectCommand(RectF Rect, Color Color, RectF? Clip) : DrawCommand(Clip);

public sealed record DrawRectLinesCommand(RectF Rect, float Thickness, Color Color, RectF? Clip) : DrawCommand(Clip);

public sealed record DrawTextureCommand(Texture Texture, RectF Source, RectF Dest, Color Tint, RectF? Clip) : DrawCommand(Clip);

/// <summary>A texture drawn into <see cref="Dest"/> turned by <see cref="Degrees"/> about <see cref="Pivot"/>.</summary>
public sealed record DrawTextureTurnedCommand(Texture Texture, RectF Source, RectF Dest, Vector2 Pivot, float Degrees, Color Tint, RectF? Clip) : DrawCommand(Clip);

public sealed record DrawTriangleCommand(Vector2 A, Vector2 B, Vector2 C, Color Color, RectF? Clip) : DrawCommand(Clip);

/// <summary>A text draw with the box it covers under the headless back end's fixed metric.</summary>
public sealed record DrawTextCommand(string Text, Vector2 Position, float Size, Color Color, RectF Box, RectF? Clip) : DrawCommand(Clip);

/// <summary>A clip pushed; <see cref="Soft"/> is the soft edge it brings (null for a plain clip).</summary>
public sealed record PushClipCommand(RectF Rect, RectF? Clip) : DrawCommand(Clip)
{
    public SoftEdge? Soft { get; init; }
}

public sealed record PopClipCommand(RectF? Clip) : DrawCommand(Clip);
