using System.Buffers.Binary;

namespace SaldriGames.Data;

/// <summary>
/// XXTEA (corrected block TEA) in the form the common xxtea libraries use: the key is cut or
/// zero-filled to 16 bytes, the plain bytes are read as little-endian words with their length
/// appended as one more word, and the cipher words are written back as bytes.
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>Encrypts <paramref name="data"/> with <paramref name="key"/> and returns standard Base64.</summary>
    public static string EncryptToBase64(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
        => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>Encrypts in the library form; empty input gives empty output, as those libraries do.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty) return [];
        int n = (data.Length + 3) / 4 + 1;
        var v = new uint[n];
        Span<byte> tail = stackalloc byte[4];
        int whole = data.Length / 4;
        for (int i = 0; i < whole; i++) v[i] = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i * 4, 4));
        if (data.Length % 4 != 0)
        {
            tail.Clear();
            data[(whole * 4)..].CopyTo(tail);
            v[whole] = BinaryPrimitives.ReadUInt32LittleEndian(tail);
        }
        v[n - 1] = (uint)data.Length;

        EncryptBlock(v, FixKey(key));

        var result = new byte[n * 4];
        for (int i = 0; i < n; i++) BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(i * 4, 4), v[i]);
        return result;
    }

    /// <summary>The raw block cipher on at least two words, in place.</summary>
    public static void EncryptBlock(Span<uint> v, ReadOnlySpan<uint> k)
    {
        int n = v.Length;
        if (n < 2) throw new ArgumentException("XXTEA needs a block of at least two words", nameof(v));
        if (k.Length != 4) throw new ArgumentException("XXTEA needs a key of four words", nameof(k));
        int rounds = 6 + 52 / n;
        uint sum = 0, z = v[n - 1], y;
        while (rounds-- > 0)
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, k);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, k);
        }
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ReadOnlySpan<uint> k)
        => (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(int)((p & 3) ^ e)] ^ z));

    private static uint[] FixKey(ReadOnlySpan<byte> key)
    {
        Span<byte> fixedKey = stackalloc byte[16];
        fixedKey.Clear();
        key[..Math.Min(16, key.Length)].CopyTo(fixedKey);
        var k = new uint[4];
        for (int i = 0; i < 4; i++) k[i] = BinaryPrimitives.ReadUInt32LittleEndian(fixedKey.Slice(i * 4, 4));
        return k;
    }
}
