/*
 * Builds PNG files for the decoder tests from explicit header values and rows. Filter turns raw
 * rows into filtered ones, each led by its filter byte; Build compresses such rows and wraps them
 * in chunks, and Chunk adds the length and the checksum from Crc. Build does not check its
 * arguments, so the caller must keep size, colour type, depth and row length consistent.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Platform;

/// <summary>Builds PNG files byte by byte, independently of the encoder under test.</summary>
internal static class PngTestFiles
{
    public static byte[] Build(int width, int height, int colorType, int depth, byte[][] filteredRows,
        byte[]? palette = null, byte[]? trns = null)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        Chunk(ms, "IHDR", ihdr);
        // The palette must come before its transparency table, and both before the image data.
        if (palette != null) Chunk(ms, "PLTE", palette);
        if (trns != null) Chunk(ms, "tRNS", trns);
        using var z = new MemoryStream();
        // The compressor has to be closed before its output is read, or the end of the stream
        // would be missing; leaveOpen keeps the memory stream usable after that.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            foreach (var row in filteredRows) zs.Write(row);
        var data = z.ToArray();
        // Split the image data over two chunks: decoders must join them.
        Chunk(ms, "IDAT", data.AsSpan(0, data.Length / 2).ToArray());
        // The second half takes the odd byte: 21 bytes split into 10 and 11.
        Chunk(ms, "IDAT", data.AsSpan(data.Length / 2).ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>Applies PNG filter <paramref name="filter"/> to raw rows (bpp bytes per pixel).</summary>
    public static byte[][] Filter(byte[][] rows, int filter, int bpp)
    {
        var result = new byte[rows.Length][];
        for (int y = 0; y < rows.Length; y++)
        {
            var cur = rows[y];
            // The row above the first one counts as zeros.
            var prev = y > 0 ? rows[y - 1] : new byte[cur.Length];
            var outRow = new byte[cur.Length + 1];
            outRow[0] = (byte)filter;
            for (int i = 0; i < cur.Length; i++)
            {
                // Left, above and upper left, taken from the raw rows and not from filtered
                // output, because a decoder predicts from restored bytes. Left of the first pixel
                // they are zero.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // Wraps modulo 256: 5 minus a prediction of 250 is stored as 11, and the decoder's
                // 11 + 250 wraps back to 5.
                outRow[i + 1] = (byte)(cur[i] - pred);
            }
            result[y] = outRow;
        }
        return result;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and a decoder must use the same order. For a 10, b 20, c
        // 15 the estimate is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length. For the empty IEND chunk
        // that is the four type bytes alone.
        var crcInput = head.AsSpan(4).ToArray().Concat(data).ToArray();
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, Crc(crcInput));
        s.Write(tail);
    }

    // Bitwise CRC-32, deliberately not the table form the product uses.
    private static uint Crc(byte[] data)
    {
        // Starts with all bits set and is inverted at the end; bits are taken lowest first, which
        // is why the polynomial is in its reversed form.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
