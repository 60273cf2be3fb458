namespace Widgets;

/// <summary>
/// Drawing of a widget's rectangle turned about a screen point (degrees, clockwise on screen, y down), shared by
/// the retained toolkit and the canvas: a texture goes to the back end's turned draw, a fill becomes two triangles.
/// No turn draws the plain rectangle.
/// </summary>
internal static class TurnedDrawing
{
    /// <summary>Where a point of the unturned rectangle shows once turned about <paramref name="pivot"/>.</summary>
    public static Vector2 Turn(Vector2 p, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return p;
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float x = p.X - pivot.X, y = p.Y - pivot.Y;
        return new Vector2(pivot.X + x * cos - y * sin, pivot.Y + x * sin + y * cos);
    }

    public static void Texture(IRenderBackend backend, Texture tex, RectF src, RectF dst, Color col, float degrees, Vector2 pivot)
    {
        if (degrees == 0f) backend.DrawTexture(tex, src, dst, col);
        else backend.DrawTextureTurned(tex, src, dst, pivot, degrees, col);
    }

    public static void Fill(IRenderBackend backend, RectF rect, Color col, float degrees, Vector2 pivot)
    {
        if (degrees == 0f) { backend.DrawRect(rect, col); return; }
        var a = Turn(new Vector2(rect.x, rect.y), pivot, degrees);
        var b = Turn(new Vector2(rect.xMax, rect.y), pivot, degrees);
        var c = Turn(new Vector2(rect.xMax, rect.yMax), pivot, degrees);
        var d = Turn(new Vector2(rect.x, rect.yMax), pivot, degrees);
        backend.DrawTriangle(a, b, c, col);
        backend.DrawTriangle(a, c, d, col);
    }
}
