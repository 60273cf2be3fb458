/*
 * Holds the label, button and box styles that GUI reads on every draw; the style objects cannot be
 * swapped, but their values can be changed in place and show at the next draw.
 */
using Engine;

namespace Widgets.Immediate;

/// <summary>The styles of the immediate-mode widgets; <see cref="GUI.skin"/> is the one in use.</summary>
public sealed class GUISkin
{
    /// <summary>
    /// Also the size GUI.Draw falls back to when a style's fontSize is zero or less.
    /// </summary>
    public const int DefaultFontSize = 16;

    public GUIStyle label { get; } = new() { fontSize = DefaultFontSize, alignment = TextAlignment.UpperLeft };

    public GUIStyle button { get; } = new()
    {
        fontSize = DefaultFontSize,
        alignment = TextAlignment.MiddleCenter,
        background = new Color(58, 62, 72),
        pressedBackground = new Color(36, 39, 46),
        border = new Color(110, 116, 130),
    };

    public GUIStyle box { get; } = new()
    {
        fontSize = DefaultFontSize,
        alignment = TextAlignment.MiddleCenter,
        background = new Color(0, 0, 0, 170),
        border = new Color(90, 94, 104),
    };
}
