using System.Text;

namespace LuaBinding;

/// <summary>
/// Host strings for the short Lua strings scripts pass again and again (member names, labels, keys). Lua interns
/// short strings, so one text keeps one address while it lives; a slot remembers the address and the bytes, and a
/// hit is confirmed byte for byte, so an address reused by another string after a collection never answers wrong.
/// Bytes that are not UTF-8 are refused (see <see cref="LuaNative.RequireUtf8"/>) before they are decoded, so
/// only valid text is ever remembered. Main thread only, like the environment.
/// </summary>
internal sealed unsafe class LuaStringCache
{
    private const int SlotBits = 9;
    private const int MaxBytes = 64;

    private readonly IntPtr[] _addresses = new IntPtr[1 << SlotBits];
    private readonly byte[]?[] _bytes = new byte[]?[1 << SlotBits];
    private readonly string?[] _texts = new string?[1 << SlotBits];

    public string Get(IntPtr p, int length)
    {
        var span = new ReadOnlySpan<byte>((byte*)p, length);
        if (length > MaxBytes) return Decode(span);
        int slot = (int)(((ulong)p * 0x9E3779B97F4A7C15UL) >> (64 - SlotBits));
        if (_addresses[slot] == p && _bytes[slot] is { } known && span.SequenceEqual(known)) return _texts[slot]!;
        string text = Decode(span);
        _addresses[slot] = p;
        _bytes[slot] = span.ToArray();
        _texts[slot] = text;
        return text;
    }

    private static string Decode(ReadOnlySpan<byte> span)
    {
        LuaNative.RequireUtf8(span);
        return Encoding.UTF8.GetString(span);
    }
}
