using System.Numerics;

namespace Engine;

/// <summary>
/// A line (or lines) of text at the object's position in pixels; centred on that point when
/// <see cref="Centered"/> is set.
/// </summary>
public sealed class TextRenderer2D : Behaviour, IDrawable
{
    public string Text = "";
    public float FontSize = 24;
    public string TextColor = "#FFFFFF";
    public bool Centered;
    public int SortOrder;

    private string? _parsedColor;
    private Color _color;

    public int SortKey => SortOrder;

    public void Draw(IRenderBackend backend)
    {
        if (string.IsNullOrEmpty(Text)) return;
        if (!ReferenceEquals(_parsedColor, TextColor)) { _color = ShapeColor.Parse(TextColor, Color.White); _parsedColor = TextColor; }
        var p = Transform.position;
        var at = new Vector2(p.X, p.Y);
        if (Centered) at -= backend.MeasureText(Text, FontSize) / 2;
        backend.DrawText(Text, at, FontSize, _color);
    }
}
