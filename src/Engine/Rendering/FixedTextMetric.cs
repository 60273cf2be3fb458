using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The headless back end's text metric: half the size per narrow character, the full size per wide
/// (CJK, full-width) character, one size per line. Simple, stable and the same on every machine.
/// </summary>
public static class FixedTextMetric
{
    public static Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, 0);
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(rune, size);
        }
        return new Vector2(MathF.Max(widest, line), lines * size);
    }

    public static float Advance(Rune rune, float size) =>
        rune.Value == '\r' ? 0 : IsWide(rune.Value) ? size : size * 0.5f;

    /// <summary>East Asian wide and full-width characters.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
           or >= 0x2E80 and <= 0xA4CF
           or >= 0xAC00 and <= 0xD7A3
           or >= 0xF900 and <= 0xFAFF
           or >= 0xFE30 and <= 0xFE4F
           or >= 0xFF00 and <= 0xFF60
           or >= 0xFFE0 and <= 0xFFE6
           or >= 0x20000 and <= 0x3FFFD;
}
