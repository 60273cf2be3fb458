/*
 * Holds a colour as four bytes, with tinting, blending and conversion to and from hex text. Values
 * are immutable, so each operation returns a new colour.
 */
using System.Globalization;

namespace Engine;

/// <summary>An 8-bit RGBA colour, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Gray = new(128, 128, 128);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 249, 0);

    public Color WithAlpha(byte alpha) => this with { a = alpha };

    /// <summary>Multiplies two colours channel by channel (a texture tint, a faded widget).</summary>
    public static Color operator *(Color x, Color y) =>
        new((byte)(x.r * y.r / 255), (byte)(x.g * y.g / 255), (byte)(x.b * y.b / 255), (byte)(x.a * y.a / 255));

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Works in float because q - p may be negative; with t clamped the result stays within 0
        // to 255, so the cast cannot wrap. Halves round to even: 0 to 5 at 0.5 gives 2.
        static byte Mix(byte p, byte q, float k) => (byte)MathF.Round(p + (q - p) * k);
        return new(Mix(from.r, to.r, t), Mix(from.g, to.g, t), Mix(from.b, to.b, t), Mix(from.a, to.a, t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves transparent black here.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        // The length check keeps the value within 32 bits; the hex style refuses signs, spaces and
        // "0x".
        if ((s.Length != 6 && s.Length != 8) ||
            !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        // Makes room for an opaque alpha, so both forms unpack alike: "#102030" becomes
        // 0x102030FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Writes alpha even when opaque; TryParseHex reads the text back to an equal colour.
    /// </summary>
    public string ToHex() => $"#{r:X2}{g:X2}{b:X2}{a:X2}";
}
