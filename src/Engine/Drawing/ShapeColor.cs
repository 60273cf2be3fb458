namespace Engine;

/// <summary>Colours written as "#RRGGBB" or "#RRGGBBAA" in scenes and scripts.</summary>
internal static class ShapeColor
{
    internal static Color Parse(string? hex, Color fallback) => Color.TryParseHex(hex, out var c) ? c : fallback;
}
