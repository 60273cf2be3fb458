/// <summary>
/// The text form of a payload that crosses the script boundary: the decimal values of the bytes (0 to 255, no
/// leading zeros) joined by "-". The bytes 1, 0 and 255 are "1-0-255"; no bytes are "".
/// </summary>
public static class PayloadText
{
    public const char Separator = '-';

    // Up to three digits per byte, kept as one packed entry so formatting is a table look-up per byte.
    private static readonly (char a, char b, char c, byte n)[] Digits = BuildDigits();

    private static (char, char, char, byte)[] BuildDigits()
    {
        var table = new (char, char, char, byte)[256];
        for (int v = 0; v < 256; v++)
        {
            var s = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            table[v] = (s[0], s.Length > 1 ? s[1] : '\0', s.Length > 2 ? s[2] : '\0', (byte)s.Length);
        }
        return table;
    }

    /// <summary>Writes <paramref name="bytes"/> as "-"-joined decimal values.</summary>
    public static string Format(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return "";
        int length = bytes.Length - 1;
        foreach (var b in bytes) length += b < 10 ? 1 : b < 100 ? 2 : 3;
        return string.Create(length, bytes, static (dst, src) =>
        {
            int at = 0;
            var digits = Digits;
            for (int i = 0; i < src.Length; i++)
            {
                if (i > 0) dst[at++] = Separator;
                var (a, b, c, n) = digits[src[i]];
                dst[at++] = a;
                if (n > 1) dst[at++] = b;
                if (n > 2) dst[at++] = c;
            }
        });
    }

    /// <summary>
    /// Reads <paramref name="count"/> "-"-separated byte values into <paramref name="dest"/> (at most its length of
    /// them; later parts are not read). False, with nothing written, when the text is empty or holds another number
    /// of parts. A part that is not a decimal number from 0 to 255 raises <see cref="FormatException"/>.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, uint count, Span<byte> dest, out int written)
    {
        written = 0;
        if (text.IsEmpty) return false;
        if ((ulong)text.Count(Separator) + 1 != count) return false;
        int n = (int)Math.Min(count, (uint)dest.Length);
        int i = 0;
        for (int k = 0; k < n; k++)
        {
            int start = i;
            int value = 0;
            while (i < text.Length && text[i] != Separator)
            {
                uint digit = (uint)(text[i] - '0');
                if (digit > 9 || (value = value * 10 + (int)digit) > 255) throw BadPart(text, start, k);
                i++;
            }
            if (i == start) throw BadPart(text, start, k);
            dest[k] = (byte)value;
            i++;   // the separator
        }
        written = n;
        return true;
    }

    /// <summary>Reads the whole text into a new array (the inverse of <see cref="Format"/>).</summary>
    public static byte[] Parse(string text)
    {
        if (text.Length == 0) return [];
        uint count = (uint)text.AsSpan().Count(Separator) + 1;
        var bytes = new byte[count];
        TryParse(text, count, bytes, out _);
        return bytes;
    }

    private static FormatException BadPart(ReadOnlySpan<char> text, int start, int index)
    {
        int end = text[start..].IndexOf(Separator);
        var part = (end < 0 ? text[start..] : text.Slice(start, end)).ToString();
        if (part.Length > 16) part = part[..16] + "...";
        return new FormatException($"payload value \"{part}\" at position {index} is not a number from 0 to 255");
    }
}
