using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
/// reads and removes; no lock is taken. The header words are the only authoritative head and tail: only the
/// writer writes the tail and only the reader writes the head. The writer publishes the tail last, with a release
/// store, after the record's length word and bytes are in place; the reader publishes the head last, with a
/// release store, after it is done with the record. Each side keeps a private copy of the other side's word and
/// reads that word afresh (acquire) only when its copy says the ring is full (writer) or empty (reader); a stale
/// copy only ever shows less room or fewer records than there are, because each word only moves forward.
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

    // What each side keeps for itself, each on cache lines of its own, so that nothing one side writes on every
    // record sits beside what the other side reads on every record.
    [StructLayout(LayoutKind.Explicit, Size = 3 * CacheLine)]
    private struct WriterSide
    {
        /// <summary>The head word as last read, and the tail word as last written by this side.</summary>
        [FieldOffset(CacheLine)] public uint head;
        [FieldOffset(CacheLine + 4)] public uint tail;
    }

    [StructLayout(LayoutKind.Explicit, Size = 3 * CacheLine)]
    private struct ReaderSide
    {
        /// <summary>The package <see cref="pop()"/> locates the head record in.</summary>
        [FieldOffset(CacheLine)] public PACKAGE pack;
        /// <summary>The tail word as last read, and the head word as last written by this side.</summary>
        [FieldOffset(CacheLine + 24)] public uint tail;
        [FieldOffset(CacheLine + 28)] public uint head;
    }

    private const int CacheLine = 64;

    // Set by reset only (and the usable flag by a reader that finds the ring beyond repair): read by both sides.
    private uint m_iSize;
    private readonly uint m_iReserve = CIRCLEQUEUE_REVERSE_SIZE;
    private byte[]? m_pBuffer;
    private volatile bool m_bIgnoreScrap;
    private int m_corruptions;

    private WriterSide m_writer;
    private ReaderSide m_reader;

    /// <summary>Whole size of the array in use (header included), 0 before installation.</summary>
    public uint Size => m_iSize;

    /// <summary>Size of the data area.</summary>
    public uint DataSize => m_iSize > m_iReserve ? m_iSize - m_iReserve : 0;

    /// <summary>The ring has an array and may be used.</summary>
    public bool IsUsable => m_pBuffer is not null && m_bIgnoreScrap;

    /// <summary>
    /// How many times the reader found a record it could not read. Each time the reader dropped every record up to
    /// the tail it saw (by moving its head there), or, when the tail itself lay outside the data area, marked the
    /// ring unusable. Either way records were lost, so the owner breaks what they belonged to.
    /// </summary>
    public int CorruptionCount => Volatile.Read(ref m_corruptions);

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
        m_writer = default;
        m_reader = default;
        // The array is published last, after its header and the size, so a side that sees it sees them too.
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
        uint t = ReadWord(buf, TailAt);
        // A tail word that is not the one this side wrote was set from outside: the copy of the head is no guide.
        if (t != m_writer.tail) m_writer.head = ReadHead(buf);
        long at = Place(d, m_writer.head, t, size);
        if (at < 0)
        {
            m_writer.head = ReadHead(buf);   // acquire: the reader is done with everything before the head
            at = Place(d, m_writer.head, t, size);
            if (at < 0) return circle_queue_type.queue_buffer_is_not_enough;
        }
        if (at == 0 && t != 0 && t + m_ciNodeHeadLen <= d) WriteData(buf, t, 0);   // wrap marker

        WriteData(buf, at, (uint)size);
        Buffer.BlockCopy(code, offset, buf, (int)(m_iReserve + at + m_ciNodeHeadLen), size);
        uint next = (uint)(at + m_ciNodeHeadLen + size);
        m_writer.tail = next;
        PublishWord(buf, TailAt, next);
        return circle_queue_type.SUCCESS;
    }

    /// <summary>Where a record of <paramref name="size"/> bytes goes with head <paramref name="h"/> and tail <paramref name="t"/>; -1 when it does not fit.</summary>
    private static long Place(long d, long h, long t, int size)
    {
        if (h > t)
        {
            // Wrapped and not yet followed by the reader: the tail must stay strictly behind the head.
            return t + m_ciNodeHeadLen + size < h ? t : -1;
        }
        if (t + m_ciNodeHeadLen + size <= d) return t;
        return size + m_ciNodeHeadLen < h ? 0 : -1;
    }

    /// <summary>Finds the record at the head without removing it; null when there is none.</summary>
    public byte[]? get(ref PACKAGE pack)
    {
        var buf = m_pBuffer;
        if (buf is null || !m_bIgnoreScrap) return null;
        uint h = ReadWord(buf, HeadAt);
        // The copy of the tail shows records only between the head this side wrote and that tail.
        if (h == m_reader.tail || h != m_reader.head)
        {
            m_reader.tail = ReadTail(buf);   // acquire: the records before the tail are visible after this
            m_reader.head = h;
            if (h == m_reader.tail) return null;
        }
        if (!Locate(buf, h, m_reader.tail, out uint p, out uint len))
        {
            DropAfterCorruption(buf);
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
        if (get(ref m_reader.pack) is null) return circle_op_status.SUCCESS;
        Advance(buf, m_reader.pack.length);
        m_reader.pack.Clear();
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
        len = ReadData(buf, p);
        if (len == 0)
        {
            // Wrap marker: the record that follows starts at 0, and a writer that wrapped has a tail above 0.
            if (t == 0 || p == 0) return false;
            p = 0;
            len = ReadData(buf, 0);
            if (len == 0) return false;
        }
        // A length that runs past the data area cannot come from the writer: treat it as corruption.
        return (ulong)p + m_ciNodeHeadLen + len <= d;
    }

    private void Advance(byte[] buf, uint len)
    {
        uint d = m_iSize - m_iReserve;
        uint h = ReadWord(buf, HeadAt);
        uint next = (ulong)h + m_ciNodeHeadLen + len > d ? m_ciNodeHeadLen + len : h + m_ciNodeHeadLen + len;
        m_reader.head = next;
        PublishWord(buf, HeadAt, next);
    }

    /// <summary>
    /// The reader found a record it cannot read. It changes only what it owns: the head moves to the tail it reads
    /// now, which drops every record written so far and leaves the writer going on from its own tail. A tail that
    /// lies outside the data area cannot be followed: the ring is then marked unusable instead.
    /// </summary>
    private void DropAfterCorruption(byte[] buf)
    {
        uint t = ReadTail(buf);
        if (t <= m_iSize - m_iReserve)
        {
            m_reader.tail = t;
            m_reader.head = t;
            PublishWord(buf, HeadAt, t);
        }
        else
        {
            m_bIgnoreScrap = false;
        }
        Interlocked.Increment(ref m_corruptions);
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
    /// <summary>A side's own word: only that side writes it, so a plain load sees its last store.</summary>
    private static uint ReadWord(byte[] buf, int at) => FromLittle(Word(buf, at));
    private static void PublishWord(byte[] buf, int at, uint v) => Volatile.Write(ref Word(buf, at), ToLittle(v));

    private uint ReadData(byte[] buf, uint dataOffset) =>
        BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan((int)(m_iReserve + dataOffset), m_ciNodeHeadLen));

    private void WriteData(byte[] buf, long dataOffset, uint value) =>
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan((int)(m_iReserve + dataOffset), m_ciNodeHeadLen), value);
}
