/*
 * Draws a filled rectangle and then its outline on top, caching each parsed colour so that a hex
 * string is parsed again only when its field holds a different string object.
 */
namespace Engine;

/// <summary>
/// A filled screen rectangle whose top-left corner is the object's position in pixels; an optional outline.
/// </summary>
public sealed class RectRenderer2D : Behaviour, IDrawable
{
    public float Width = 100;
    public float Height = 100;
    public string FillColor = "#FFFFFF";
    public string OutlineColor = "";
    public float OutlineThickness = 2;
    public int SortOrder;

    private string? _parsedFill, _parsedOutline;
    private Color _fill, _outline;

    public int SortKey => SortOrder;

    public void Draw(IRenderBackend backend)
    {
        if (!ReferenceEquals(_parsedFill, FillColor)) { _fill = ShapeColor.Parse(FillColor, Color.White); _parsedFill = FillColor; }
        var p = Transform.position;
        var rect = new RectF(p.X, p.Y, Width, Height);
        // A fill with zero alpha, such as "#FF000080" changed to "#FF000000", is skipped, but the
        // outline below can still be drawn.
        if (_fill.a > 0) backend.DrawRect(rect, _fill);
        if (string.IsNullOrEmpty(OutlineColor)) return;
        // Text that does not parse gives a white outline.
        if (!ReferenceEquals(_parsedOutline, OutlineColor)) { _outline = ShapeColor.Parse(OutlineColor, Color.White); _parsedOutline = OutlineColor; }
        backend.DrawRectLines(rect, OutlineThickness, _outline);
    }
}
