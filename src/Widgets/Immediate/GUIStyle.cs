using Engine;

namespace Widgets.Immediate;

/// <summary>Where a style puts its text inside the rectangle it is given.</summary>
public enum TextAlignment
{
    UpperLeft,
    MiddleCenter,
}

/// <summary>How one kind of immediate-mode widget looks: its font size, text colour, background and text placement.</summary>
public sealed class GUIStyle
{
    public int fontSize { get; set; }
    public Color textColor { get; set; } = Color.White;
    /// <summary>The fill behind the text; fully transparent draws none.</summary>
    public Color background { get; set; } = Color.Clear;
    /// <summary>Fill while the pointer is held down inside the widget (buttons).</summary>
    public Color pressedBackground { get; set; } = Color.Clear;
    public Color border { get; set; } = Color.Clear;
    public TextAlignment alignment { get; set; }
    /// <summary>Space kept between the rectangle's edges and the text.</summary>
    public float padding { get; set; } = 4f;
}
