using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SaldriGames.Data;

/// <summary>
/// XXTEA (corrected block TEA) in the form the common xxtea libraries use: the key is cut or
/// zero-filled to 16 bytes, the plain bytes are read as little-endian words with their length
/// appended as one more word, and the cipher words are written back as bytes.
/// </summary>
public static class Xxtea
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>Encrypts in the library form; empty input gives empty output, as those libraries do.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        var v = new uint[WordCount(data.Length)];
        Seal(data, key, v);
        return MemoryMarshal.AsBytes(v.AsSpan()).ToArray();
    }

    /// <summary>Encrypts <paramref name="data"/> with <paramref name="key"/> and returns standard Base64.</summary>
    public static string EncryptToBase64(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
        => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>Length in bytes of the Base64 text of the seal of <paramref name="dataLength"/> plain bytes.</summary>
    public static int SealedBase64Length(int dataLength) => Base64.GetMaxEncodedToUtf8Length(WordCount(dataLength) * 4);

    /// <summary>Seals into one pooled buffer and writes the Base64 text as UTF-8 into <paramref name="destination"/>; returns its length.</summary>
    public static int EncryptToBase64Utf8(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, Span<byte> destination)
    {
        int n = WordCount(data.Length);
        uint[] rented = ArrayPool<uint>.Shared.Rent(Math.Max(n, 1));
        try
        {
            Seal(data, key, rented.AsSpan(0, n));
            if (Base64.EncodeToUtf8(MemoryMarshal.AsBytes(rented.AsSpan(0, n)), destination, out _, out int written) != OperationStatus.Done)
                throw new ArgumentException("destination too small for the seal", nameof(destination));
            return written;
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(rented);
        }
    }

    private static int WordCount(int dataLength) => dataLength == 0 ? 0 : (dataLength + 3) / 4 + 1;

    // Plain bytes and their length as words, encrypted in place, left in little-endian byte order.
    private static void Seal(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, Span<uint> v)
    {
        if (v.IsEmpty) return;
        v.Clear();
        data.CopyTo(MemoryMarshal.AsBytes(v));
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
        v[^1] = (uint)data.Length;

        Span<byte> fixedKey = stackalloc byte[16];
        fixedKey.Clear();
        key[..Math.Min(16, key.Length)].CopyTo(fixedKey);
        Span<uint> k = stackalloc uint[4];
        for (int i = 0; i < 4; i++) k[i] = BinaryPrimitives.ReadUInt32LittleEndian(fixedKey.Slice(i * 4, 4));

        EncryptBlock(v, k);
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(v, v);
    }

    /// <summary>The raw block cipher on at least two words, in place.</summary>
    public static void EncryptBlock(Span<uint> v, ReadOnlySpan<uint> k)
    {
        int n = v.Length;
        if (n < 2) throw new ArgumentException("XXTEA needs a block of at least two words", nameof(v));
        if (k.Length != 4) throw new ArgumentException("XXTEA needs a key of four words", nameof(k));
        // The lengths are checked above, so the words are reached by reference without a check per word.
        ref uint w = ref MemoryMarshal.GetReference(v);
        ref uint key = ref MemoryMarshal.GetReference(k);
        int last = n - 1;
        int rounds = 6 + 52 / n;
        uint sum = 0, z = Unsafe.Add(ref w, last), y;
        while (rounds-- > 0)
        {
            sum += Delta;
            int e = (int)((sum >> 2) & 3);
            int p;
            for (p = 0; p < last; p++)
            {
                y = Unsafe.Add(ref w, p + 1);
                z = Unsafe.Add(ref w, p) += Mx(sum, y, z, Unsafe.Add(ref key, (p & 3) ^ e));
            }
            y = w;
            z = Unsafe.Add(ref w, last) += Mx(sum, y, z, Unsafe.Add(ref key, (p & 3) ^ e));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mx(uint sum, uint y, uint z, uint k)
        => (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k ^ z));
}
