namespace Engine;

/// <summary>
/// A colour with float channels from 0 to 1 (tints, material colours, fades that move by less than one
/// 8-bit step a frame). <see cref="ToColor"/> gives the 8-bit colour a back end draws with.
/// </summary>
public readonly record struct ColorF(float r, float g, float b, float a = 1f)
{
    public static readonly ColorF White = new(1f, 1f, 1f, 1f);
    public static readonly ColorF Clear = new(0f, 0f, 0f, 0f);

    public static ColorF Lerp(ColorF from, ColorF to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public static ColorF operator *(ColorF x, ColorF y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static ColorF From(Color c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public Color ToColor()
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(r), B(g), B(b), B(a));
    }
}
