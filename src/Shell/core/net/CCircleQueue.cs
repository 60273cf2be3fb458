using System.Buffers.Binary;
using System.Runtime.CompilerServices;

/// <summary>
/// One record inside a ring: the ring's array, the payload length and the index of the first payload byte.
/// The reader uses it while the record is still in the ring; after the record is removed the writer may reuse
/// the space it points at.
/// </summary>
public struct PACKAGE
{
    public byte[]? buffer;
    public uint length;
    public uint pos;

    public void Clear()
    {
        buffer = null;
        length = 0;
        pos = 0;
    }

    /// <summary>The record's payload bytes in the ring's array (empty when the package is clear).</summary>
    public readonly ReadOnlySpan<byte> Span => buffer is null ? default : new ReadOnlySpan<byte>(buffer, (int)pos, (int)length);
}

/// <summary>
/// A ring of variable-length records laid out inside a byte array that its owner supplies: a 64-byte header
/// (head word, tail word, 56 reserved bytes of 0xFF) and the data area. A record is a little-endian length word
/// followed by its payload; a length word of 0 is the wrap marker. One writer thread appends, one reader thread
/// reads and removes; no lock is taken. The writer publishes the tail with a release store only after the record's
/// bytes are in place, and the reader publishes the head with a release store only after it is done with the
/// record; each side reads the other's word with an acquire load before every operation.
/// </summary>
public sealed class CCircleQueue
{
    /// <summary>Result codes of the ring (the same values as <see cref="CMessageQueue.msg_queue_error"/>).</summary>
    public enum circle_queue_type
    {
        invalid_offset = -1,
        SUCCESS = 0,
        FAIL = 1,
        queue_buffer_is_not_enough = 2,
        queue_is_empty = 3,
        recv_buffer_is_not_enough = 4,
        queue_is_not_ini = 5,
        queue_type_unknown = 6,
        reserved_length = 8,
    }

    public enum circle_op_status
    {
        SUCCESS = 0,
        FAIL = 1,
    }

    /// <summary>Size of the header in front of the data area.</summary>
    public const int CIRCLEQUEUE_REVERSE_SIZE = 64;

    /// <summary>Size of a record's length word.</summary>
    public const int m_ciNodeHeadLen = 4;

    private const int HeadAt = 0;
    private const int TailAt = 4;

    private uint m_iSize;
    private readonly uint m_iReserve = CIRCLEQUEUE_REVERSE_SIZE;
    private byte[]? m_pBuffer;
    private bool m_bIgnoreScrap;
    private PACKAGE m_msgPack;

    /// <summary>Whole size of the array in use (header included), 0 before installation.</summary>
    public uint Size => m_iSize;

    /// <summary>Size of the data area.</summary>
    public uint DataSize => m_iSize > m_iReserve ? m_iSize - m_iReserve : 0;

    /// <summary>The ring has an array and may be used.</summary>
    public bool IsUsable => m_pBuffer is not null && m_bIgnoreScrap;

    /// <summary>
    /// Installs the ring on <paramref name="pBuffer"/> (its first <paramref name="nLen"/> bytes) and empties it.
    /// The ring always keeps its 64-byte header, so <paramref name="bReserve"/> must be true. Returns the array
    /// used before. Nothing may use the ring from the other side while it is installed.
    /// </summary>
    public byte[]? reset(byte[] pBuffer, int nLen, bool bIgnoreScrap, bool bReserve)
    {
        ArgumentNullException.ThrowIfNull(pBuffer);
        if (!bReserve)
            throw new ArgumentException("the ring keeps its head and tail in the 64-byte header; install it with the header", nameof(bReserve));
        if (nLen <= CIRCLEQUEUE_REVERSE_SIZE + m_ciNodeHeadLen || nLen > pBuffer.Length)
            throw new ArgumentOutOfRangeException(nameof(nLen), nLen, $"the ring needs more than {CIRCLEQUEUE_REVERSE_SIZE + m_ciNodeHeadLen} bytes and at most the array's length");

        var previous = m_pBuffer;
        pBuffer.AsSpan(0, CIRCLEQUEUE_REVERSE_SIZE).Fill(0xFF);
        pBuffer.AsSpan(0, 8).Clear();
        m_iSize = (uint)nLen;
        m_bIgnoreScrap = bIgnoreScrap;
        m_msgPack.Clear();
        // The header words are published last so a reader never sees the new array with stale words.
        Volatile.Write(ref m_pBuffer, pBuffer);
        Interlocked.MemoryBarrier();
        return previous;
    }

    /// <summary>Appends <paramref name="size"/> bytes of <paramref name="code"/> from <paramref name="offset"/> as one record.</summary>
    public circle_queue_type append(byte[]? code, int offset, int size)
    {
        var buf = m_pBuffer;
        if (buf is null || !m_bIgnoreScrap) return circle_queue_type.queue_is_not_ini;
        if (code is null || size <= 0) return circle_queue_type.FAIL;
        if ((uint)offset > (uint)code.Length || (uint)size > (uint)(code.Length - offset))
            throw new ArgumentOutOfRangeException(nameof(size), "the record runs past the end of the source array");

        long d = m_iSize - m_iReserve;
        long h = ReadHead(buf);   // acquire: the reader is done with everything before the head
        long t = ReadOwnTail(buf);
        long at;
        if (h > t)
        {
            // Wrapped and not yet followed by the reader: the tail must stay strictly behind the head.
            if (t + m_ciNodeHeadLen + size < h) at = t;
            else return circle_queue_type.queue_buffer_is_not_enough;
        }
        else if (t + m_ciNodeHeadLen + size <= d)
        {
            at = t;
        }
        else
        {
            if (size + m_ciNodeHeadLen >= h) return circle_queue_type.queue_buffer_is_not_enough;
            if (t + m_ciNodeHeadLen <= d) WriteWord(buf, t, 0);   // wrap marker
            at = 0;
        }

        WriteWord(buf, at, (uint)size);
        Buffer.BlockCopy(code, offset, buf, (int)(m_iReserve + at + m_ciNodeHeadLen), size);
        PublishTail(buf, (uint)(at + m_ciNodeHeadLen + size));
        return circle_queue_type.SUCCESS;
    }

    /// <summary>Finds the record at the head without removing it; null when there is none.</summary>
    public byte[]? get(ref PACKAGE pack)
    {
        var buf = m_pBuffer;
        if (buf is null || !m_bIgnoreScrap) return null;
        uint t = ReadTail(buf);    // acquire: the record's bytes are visible after this
        uint h = ReadOwnHead(buf);
        if (h == t) return null;
        if (!Locate(buf, h, t, out uint p, out uint len))
        {
            ResetAfterCorruption(buf);
            return null;
        }
        pack.buffer = buf;
        pack.length = len;
        pack.pos = m_iReserve + p + m_ciNodeHeadLen;
        return buf;
    }

    /// <summary>Removes the record at the head (nothing to do on an empty ring).</summary>
    public circle_op_status pop()
    {
        var buf = m_pBuffer;
        if (buf is null || !m_bIgnoreScrap) return circle_op_status.FAIL;
        if (get(ref m_msgPack) is null) return circle_op_status.SUCCESS;
        Advance(buf, m_msgPack.length);
        m_msgPack.Clear();
        return circle_op_status.SUCCESS;
    }

    /// <summary>
    /// Finds and removes the head record in one call. The package then points at space the writer may reuse at
    /// once, so only a ring whose writer is idle may be read this way.
    /// </summary>
    public circle_queue_type pop(ref PACKAGE pack)
    {
        var buf = m_pBuffer;
        if (buf is null || !m_bIgnoreScrap) return circle_queue_type.queue_is_not_ini;
        if (get(ref pack) is null) return circle_queue_type.queue_is_empty;
        if (pack.length == 0) return circle_queue_type.recv_buffer_is_not_enough;
        Advance(buf, pack.length);
        return circle_queue_type.SUCCESS;
    }

    private bool Locate(byte[] buf, uint h, uint t, out uint p, out uint len)
    {
        uint d = m_iSize - m_iReserve;
        len = 0;
        p = 0;
        if (h > d || t > d) return false;
        p = h + m_ciNodeHeadLen > d ? 0 : h;
        len = ReadWord(buf, p);
        if (len == 0)
        {
            // Wrap marker: the record that follows starts at 0, and a writer that wrapped has a tail above 0.
            if (t == 0 || p == 0) return false;
            p = 0;
            len = ReadWord(buf, 0);
            if (len == 0) return false;
        }
        // A length that runs past the data area cannot come from the writer: treat it as corruption.
        return (ulong)p + m_ciNodeHeadLen + len <= d;
    }

    private void Advance(byte[] buf, uint len)
    {
        uint d = m_iSize - m_iReserve;
        uint h = ReadOwnHead(buf);
        uint next = (ulong)h + m_ciNodeHeadLen + len > d ? m_ciNodeHeadLen + len : h + m_ciNodeHeadLen + len;
        PublishHead(buf, next);
    }

    private static void ResetAfterCorruption(byte[] buf)
    {
        // The one place where the reader writes the tail: a corrupt ring is emptied rather than read wrongly.
        Volatile.Write(ref Word(buf, TailAt), 0);
        Volatile.Write(ref Word(buf, HeadAt), 0);
    }

    // Header words are 4-aligned (array data is 8-aligned), so these loads and stores are atomic.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref int Word(byte[] buf, int at) => ref Unsafe.As<byte, int>(ref buf[at]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint FromLittle(int v) => BitConverter.IsLittleEndian ? (uint)v : BinaryPrimitives.ReverseEndianness((uint)v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ToLittle(uint v) => BitConverter.IsLittleEndian ? (int)v : (int)BinaryPrimitives.ReverseEndianness(v);

    private static uint ReadHead(byte[] buf) => FromLittle(Volatile.Read(ref Word(buf, HeadAt)));
    private static uint ReadTail(byte[] buf) => FromLittle(Volatile.Read(ref Word(buf, TailAt)));
    private static uint ReadOwnHead(byte[] buf) => FromLittle(Word(buf, HeadAt));
    private static uint ReadOwnTail(byte[] buf) => FromLittle(Word(buf, TailAt));
    private static void PublishHead(byte[] buf, uint v) => Volatile.Write(ref Word(buf, HeadAt), ToLittle(v));
    private static void PublishTail(byte[] buf, uint v) => Volatile.Write(ref Word(buf, TailAt), ToLittle(v));

    private uint ReadWord(byte[] buf, uint dataOffset) =>
        BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan((int)(m_iReserve + dataOffset), m_ciNodeHeadLen));

    private void WriteWord(byte[] buf, long dataOffset, uint value) =>
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan((int)(m_iReserve + dataOffset), m_ciNodeHeadLen), value);
}
