using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace tulvo.Base;

/// <summary>
/// The scrambler's XOR step over a body: every step-th byte from index 0 XORed with one key byte (step 1: every
/// byte, vectorised). The copying forms read the body once and write the result while they go, so a scrambled or
/// unscrambled copy costs one pass over the bytes.
/// </summary>
internal static class ScramblerXor
{
    /// <summary>XORs the selected bytes of <paramref name="bytes"/> in place; a step of 0 changes nothing.</summary>
    public static void InPlace(Span<byte> bytes, int step, byte key)
    {
        if (step == 1) EveryByte(bytes, bytes, key, scrambleSource: false);
        else if (step > 1)
            for (int i = 0; i < bytes.Length; i += step) bytes[i] ^= key;
    }

    /// <summary>Writes <paramref name="source"/> into <paramref name="destination"/> (at least as long) with the selected bytes XORed.</summary>
    public static void Copy(ReadOnlySpan<byte> source, Span<byte> destination, int step, byte key)
    {
        destination = destination[..source.Length];
        if (step == 1)
        {
            EveryByte(source, destination, key, scrambleSource: false);
            return;
        }
        source.CopyTo(destination);
        InPlace(destination, step, key);
    }

    /// <summary>As <see cref="Copy"/>, and <paramref name="source"/> itself ends up with the same bytes XORed.</summary>
    public static void CopyAndScrambleSource(Span<byte> source, Span<byte> destination, int step, byte key)
    {
        destination = destination[..source.Length];
        if (step == 1)
        {
            EveryByte(source, destination, key, scrambleSource: true);
            return;
        }
        InPlace(source, step, key);
        source.CopyTo(destination);
    }

    // destination[i] = source[i] ^ key for every i (and source[i] too when asked); destination may be source.
    private static void EveryByte(ReadOnlySpan<byte> source, Span<byte> destination, byte key, bool scrambleSource)
    {
        ref byte s = ref MemoryMarshal.GetReference(source);
        ref byte d = ref MemoryMarshal.GetReference(destination);
        nuint n = (nuint)source.Length, i = 0;
        if (Vector256.IsHardwareAccelerated && n >= (nuint)Vector256<byte>.Count)
        {
            var k = Vector256.Create(key);
            for (; i + (nuint)Vector256<byte>.Count <= n; i += (nuint)Vector256<byte>.Count)
            {
                var v = Vector256.LoadUnsafe(ref s, i) ^ k;
                v.StoreUnsafe(ref d, i);
                if (scrambleSource) v.StoreUnsafe(ref s, i);
            }
        }
        else if (Vector128.IsHardwareAccelerated && n >= (nuint)Vector128<byte>.Count)
        {
            var k = Vector128.Create(key);
            for (; i + (nuint)Vector128<byte>.Count <= n; i += (nuint)Vector128<byte>.Count)
            {
                var v = Vector128.LoadUnsafe(ref s, i) ^ k;
                v.StoreUnsafe(ref d, i);
                if (scrambleSource) v.StoreUnsafe(ref s, i);
            }
        }
        for (; i < n; i++)
        {
            byte b = (byte)(Unsafe.Add(ref s, i) ^ key);
            Unsafe.Add(ref d, i) = b;
            if (scrambleSource) Unsafe.Add(ref s, i) = b;
        }
    }
}
