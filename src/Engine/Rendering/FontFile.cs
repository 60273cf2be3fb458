/*
 * Rebuilds the first font of a collection as a standalone file: its table directory is copied to
 * the front, the tables it names are packed behind it in directory order, and their offsets are
 * rewritten to match. Data without the collection tag, or shorter than 12 bytes, comes back as the
 * very same array.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Font file helpers: a TrueType collection (.ttc) is cut down to its first font, because the
/// glyph rasteriser reads a single font that starts at offset 0.</summary>
internal static class FontFile
{
    public static byte[] FirstFont(byte[] data)
    {
        if (data.Length < 12 || !data.AsSpan(0, 4).SequenceEqual("ttcf"u8)) return data;
        uint numFonts = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (numFonts == 0 || data.Length < 16) throw new InvalidDataException("font collection holds no font");
        int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)));
        if (start < 0 || start + 12 > data.Length) throw new InvalidDataException("font collection offset out of range");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        int dirSize = 12 + 16 * numTables;
        if (start + dirSize > data.Length) throw new InvalidDataException("font table directory out of range");

        var tables = new (int offset, int length)[numTables];
        long total = dirSize;
        for (int i = 0; i < numTables; i++)
        {
            var rec = data.AsSpan(start + 12 + 16 * i);
            int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            if (off < 0 || len < 0 || (long)off + len > data.Length) throw new InvalidDataException("font table out of range");
            tables[i] = (off, len);
            // Rounds each table up to a multiple of four, so a length of 5 takes 8 bytes; the copy
            // loop must advance by the same rule. The sum is a long because records may share data
            // and so add up to more than the input holds.
            total += (len + 3) & ~3;
        }

        var result = new byte[checked((int)total)];
        data.AsSpan(start, dirSize).CopyTo(result);
        int pos = dirSize;
        for (int i = 0; i < numTables; i++)
        {
            var (off, len) = tables[i];
            data.AsSpan(off, len).CopyTo(result.AsSpan(pos));
            // Only the offset, 8 bytes into the 16-byte record, changes; the rest of the record
            // stays as copied.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * i + 8), (uint)pos);
            pos += (len + 3) & ~3;
        }
        return result;
    }
}
