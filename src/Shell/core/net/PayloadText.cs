using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

/// <summary>
/// The text form of a payload that crosses the script boundary: the decimal values of the bytes (0 to 255, no
/// leading zeros) joined by "-". The bytes 1, 0 and 255 are "1-0-255"; no bytes are "". The text is ASCII, so it
/// is written and read as bytes: a Lua string's bytes are the text's bytes.
/// </summary>
public static class PayloadText
{
    public const char Separator = '-';
    private const byte SeparatorByte = (byte)Separator;

    /// <summary>The most text bytes one payload byte takes: three digits and a separator.</summary>
    public const int MaxBytesPerValue = 4;

    // Per byte value: its digits followed by the separator as one 4-byte word in text order (low half), and the
    // text's length in the high half; formatting stores one word per value and moves on by that length.
    private static readonly ulong[] Digits = BuildDigits();

    private static ulong[] BuildDigits()
    {
        var table = new ulong[256];
        Span<byte> text = stackalloc byte[4];
        for (int v = 0; v < 256; v++)
        {
            var s = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + Separator;
            text.Clear();
            for (int i = 0; i < s.Length; i++) text[i] = (byte)s[i];
            table[v] = MemoryMarshal.Read<uint>(text) | (ulong)s.Length << 32;
        }
        return table;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as "-"-joined decimal values into <paramref name="text"/>, which must hold
    /// <see cref="MaxBytesPerValue"/> bytes per value; answers the length of the text.
    /// </summary>
    public static int Format(ReadOnlySpan<byte> bytes, Span<byte> text)
    {
        if (bytes.IsEmpty) return 0;
        if (text.Length < bytes.Length * MaxBytesPerValue)
            throw new ArgumentException($"the text needs {MaxBytesPerValue} bytes per value", nameof(text));
        ref byte src = ref MemoryMarshal.GetReference(bytes);
        ref byte dst = ref MemoryMarshal.GetReference(text);
        ref ulong digits = ref MemoryMarshal.GetArrayDataReference(Digits);
        nuint at = 0;
        for (nuint i = 0; i < (nuint)bytes.Length; i++)
        {
            // The room was checked above: every value stores one whole word and moves on by its digits and separator.
            ulong entry = Unsafe.Add(ref digits, Unsafe.Add(ref src, i));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, at), (uint)entry);
            at += (nuint)(entry >> 32);
        }
        return (int)at - 1;   // no separator after the last value
    }

    /// <summary>Writes <paramref name="bytes"/> as "-"-joined decimal values.</summary>
    public static string Format(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return "";
        byte[] text = ArrayPool<byte>.Shared.Rent(bytes.Length * MaxBytesPerValue);
        try
        {
            return Encoding.ASCII.GetString(text, 0, Format(bytes, text));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    /// <summary>
    /// Reads <paramref name="count"/> "-"-separated byte values of the ASCII <paramref name="text"/> into
    /// <paramref name="dest"/> (at most its length of them; later parts are not read). False, with nothing
    /// written, when the text is empty or holds another number of parts. A part that is not a decimal number from
    /// 0 to 255 raises <see cref="FormatException"/>.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> text, uint count, Span<byte> dest, out int written)
    {
        written = 0;
        if (text.IsEmpty) return false;
        if ((ulong)text.Count(SeparatorByte) + 1 != count) return false;
        var values = dest[..(int)Math.Min(count, (uint)dest.Length)];
        if (!TryParseWellFormed(text, values))
        {
            // Anything unusual (a part that is empty, too large, zero-padded or not digits) is read byte by byte,
            // which also raises the part's error.
            int i = 0;
            for (int k = 0; k < values.Length; k++) values[k] = Part(text, ref i, k);
        }
        written = values.Length;
        return true;
    }

    private static readonly SearchValues<byte> DigitsAndSeparator = SearchValues.Create("0123456789-"u8);

    /// <summary>
    /// Reads text of digits and separators whose parts have one to three digits worth at most 255. The separators
    /// are found sixteen bytes at a time, so no part waits for the one before it to be read. False for any other
    /// text (what it wrote then does not count).
    /// </summary>
    private static bool TryParseWellFormed(ReadOnlySpan<byte> text, Span<byte> values)
    {
        if (!BitConverter.IsLittleEndian || !Vector128.IsHardwareAccelerated || text.ContainsAnyExcept(DigitsAndSeparator))
            return false;
        ref byte t = ref MemoryMarshal.GetReference(text);
        int length = text.Length, k = 0, start = 0, block = 0;
        var separator = Vector128.Create(SeparatorByte);
        for (; block <= length - Vector128<byte>.Count; block += Vector128<byte>.Count)
        {
            uint found = Vector128.Equals(Vector128.LoadUnsafe(ref t, (nuint)block), separator).ExtractMostSignificantBits();
            for (; found != 0; found &= found - 1)
            {
                if (k == values.Length) return true;
                int end = block + BitOperations.TrailingZeroCount(found);
                if (!TryShortPart(ref t, length, start, end - start, out values[k++])) return false;
                start = end + 1;
            }
        }
        for (; block < length; block++)
        {
            if (Unsafe.Add(ref t, block) != SeparatorByte) continue;
            if (k == values.Length) return true;
            if (!TryShortPart(ref t, length, start, block - start, out values[k++])) return false;
            start = block + 1;
        }
        return k == values.Length || TryShortPart(ref t, length, start, length - start, out values[k]);
    }

    /// <summary>The value of one to three digits at <paramref name="start"/>; false for another count or above 255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryShortPart(ref byte text, int length, int start, int digits, out byte value)
    {
        value = 0;
        if ((uint)(digits - 1) > 2) return false;
        uint d = 0;
        if (start <= length - 4) d = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref text, start)) - 0x30303030u;
        else
            for (int j = 0; j < digits; j++) d |= (uint)(Unsafe.Add(ref text, start + j) - '0') << (8 * j);
        uint right = d << (8 * (4 - digits));   // the digits at the top, the last one in the top byte
        uint v = ((right >> 8) & 0xFF) * 100 + ((right >> 16) & 0xFF) * 10 + (right >> 24);
        value = (byte)v;
        return v <= 255;
    }

    /// <summary>One part byte by byte, and the separator after it; raises the part's error.</summary>
    private static byte Part(ReadOnlySpan<byte> text, ref int i, int k)
    {
        int start = i;
        uint value = 0;
        while (i < text.Length && text[i] != SeparatorByte)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9 || (value = value * 10 + digit) > 255) throw BadPart(text, start, k);
            i++;
        }
        if (i == start) throw BadPart(text, start, k);
        i++;   // the separator
        return (byte)value;
    }

    /// <summary>The same as the byte form, for text held as a .NET string.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, uint count, Span<byte> dest, out int written)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            return TryParse(bytes.AsSpan(0, Encoding.UTF8.GetBytes(text, bytes)), count, dest, out written);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Reads the whole text into a new array (the inverse of <see cref="Format(ReadOnlySpan{byte})"/>).</summary>
    public static byte[] Parse(string text)
    {
        if (text.Length == 0) return [];
        uint count = (uint)text.AsSpan().Count(Separator) + 1;
        var bytes = new byte[count];
        TryParse(text, count, bytes, out _);
        return bytes;
    }

    private static FormatException BadPart(ReadOnlySpan<byte> text, int start, int index)
    {
        int end = text[start..].IndexOf(SeparatorByte);
        var part = Encoding.UTF8.GetString(end < 0 ? text[start..] : text.Slice(start, end));
        if (part.Length > 16) part = part[..16] + "...";
        return new FormatException($"payload value \"{part}\" at position {index} is not a number from 0 to 255");
    }
}
