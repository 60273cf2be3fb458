using System.Text;

namespace Telemetry.Tests.Support;

/// <summary>
/// The collection service's side of the seal, written apart from the product's cipher: the decoding
/// direction of corrected block TEA and the library form's framing (length in the last word).
/// </summary>
internal static class XxteaReference
{
    public static void DecryptBlock(uint[] v, uint[] k)
    {
        const uint delta = 0x9E3779B9;
        int n = v.Length;
        uint rounds = (uint)(6 + 52 / n);
        uint sum = unchecked(rounds * delta);
        uint y = v[0];
        while (sum != 0)
        {
            uint e = (sum >> 2) & 3;
            for (int p = n - 1; p >= 0; p--)
            {
                uint z = v[p == 0 ? n - 1 : p - 1];
                uint mx = (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));
                y = unchecked(v[p] -= mx);
            }
            sum = unchecked(sum - delta);
        }
    }

    /// <summary>Opens a Base64 seal made with <paramref name="key"/>; null when the framing does not hold.</summary>
    public static byte[]? Open(string base64, string key)
    {
        byte[] data = Convert.FromBase64String(base64);
        if (data.Length % 4 != 0 || data.Length < 8) return null;
        var v = new uint[data.Length / 4];
        for (int i = 0; i < v.Length; i++) v[i] = BitConverter.ToUInt32(data, i * 4);
        var keyBytes = new byte[16];
        var raw = Encoding.UTF8.GetBytes(key);
        Array.Copy(raw, keyBytes, Math.Min(16, raw.Length));
        var k = new uint[4];
        for (int i = 0; i < 4; i++) k[i] = BitConverter.ToUInt32(keyBytes, i * 4);
        DecryptBlock(v, k);
        int length = (int)v[^1];
        int room = (v.Length - 1) * 4;
        if (length < room - 3 || length > room) return null;
        var plain = new byte[room];
        for (int i = 0; i < v.Length - 1; i++) BitConverter.GetBytes(v[i]).CopyTo(plain, i * 4);
        return plain[..length];
    }
}
