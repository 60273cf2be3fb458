using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Which characters a font file has glyphs for, read from the font's own character map (its "cmap" table;
/// of a collection, the first font's). The subtable is chosen the way the glyph rasteriser chooses it (the last
/// Unicode or Windows-Unicode one), so a character counted here is one the rasteriser finds.
/// </summary>
public sealed class FontCoverage
{
    private readonly (int first, int last)[] _ranges;   // sorted, not overlapping

    private FontCoverage((int first, int last)[] ranges) => _ranges = ranges;

    public bool Has(int codepoint)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var (first, last) = _ranges[mid];
            if (codepoint < first) hi = mid - 1;
            else if (codepoint > last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>
    /// The coverage of a font file, or null when it cannot be read or has no usable character map. Only the
    /// table directory and the character map are read: CJK fonts are large, and the chain may look at many.
    /// </summary>
    public static FontCoverage? Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var head = ReadAt(file, 0, 16);
            long font = head.AsSpan(0, 4).SequenceEqual("ttcf"u8) ? U32(head, 12) : 0;
            var directory = ReadAt(file, font, 12);
            int numTables = U16(directory, 4);
            directory = ReadAt(file, font, 12 + 16 * numTables);
            var (cmapOffset, cmapLength) = FindCmap(directory, numTables);
            return cmapOffset < 0 ? null : ParseCmap(ReadAt(file, cmapOffset, (int)Math.Min(cmapLength, int.MaxValue)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException
                                      or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Where the character map is, from a font's table directory.</summary>
    private static (long offset, long length) FindCmap(ReadOnlySpan<byte> directory, int numTables)
    {
        var data = directory;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            if (data.Slice(rec, 4).SequenceEqual("cmap"u8)) return (U32(data, rec + 8), U32(data, rec + 12));
        }
        return (-1, 0);
    }

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (length < 0 || offset + length > file.Length) throw new InvalidDataException("font table out of range");
        var buffer = new byte[length];
        file.Position = offset;
        file.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>The characters of a character map ("cmap" table) whose glyph is not the missing glyph.</summary>
    private static FontCoverage? ParseCmap(ReadOnlySpan<byte> data)
    {
        const int cmap = 0;
        int subtable = -1;
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) subtable = cmap + checked((int)U32(data, rec + 4));
        }
        if (subtable < 0) return null;

        var ranges = new List<(int, int)>();
        switch (U16(data, subtable))
        {
            case 0:
                for (int c = 0; c < 256; c++) if (data[subtable + 6 + c] != 0) Add(ranges, c);
                break;
            case 4: ReadFormat4(data, subtable, ranges); break;
            case 6:
            {
                int first = U16(data, subtable + 6), entries = U16(data, subtable + 8);
                for (int i = 0; i < entries; i++) if (U16(data, subtable + 10 + 2 * i) != 0) Add(ranges, first + i);
                break;
            }
            case 12 or 13:
            {
                bool constant = U16(data, subtable) == 13;
                long groups = U32(data, subtable + 12);
                for (long g = 0; g < groups; g++)
                {
                    int at = checked(subtable + 16 + (int)g * 12);
                    int start = checked((int)U32(data, at)), end = checked((int)U32(data, at + 4));
                    uint glyph = U32(data, at + 8);
                    if (end < start || end > 0x10FFFF) continue;
                    // Glyph 0 is "missing": a format-12 group starting at glyph 0 covers all but its first code.
                    if (glyph == 0 && (constant || start == end)) continue;
                    Add(ranges, glyph == 0 ? start + 1 : start, end);
                }
                break;
            }
            default: return null;
        }
        return new FontCoverage(Merge(ranges));
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int table, List<(int, int)> ranges)
    {
        int segments = U16(data, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = (short)U16(data, deltas + 2 * s);
            int rangeOffset = U16(data, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Add(ranges, c);
            }
        }
    }

    private static void Add(List<(int, int)> ranges, int c) => Add(ranges, c, c);

    private static void Add(List<(int first, int last)> ranges, int first, int last)
    {
        if (ranges.Count > 0 && ranges[^1].last + 1 == first) ranges[^1] = (ranges[^1].first, last);
        else ranges.Add((first, last));
    }

    private static (int, int)[] Merge(List<(int first, int last)> ranges)
    {
        ranges.Sort();
        var merged = new List<(int first, int last)>();
        foreach (var r in ranges)
        {
            if (merged.Count > 0 && r.first <= merged[^1].last + 1) merged[^1] = (merged[^1].first, Math.Max(merged[^1].last, r.last));
            else merged.Add(r);
        }
        return merged.ToArray();
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
