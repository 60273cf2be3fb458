/*
 * Tests the byte ring by itself, on one thread, and then the message queue built on it. A record
 * is a 4-byte little-endian length followed by its bytes, and the header starts with the head and
 * tail offsets, which are relative to the data area. Equal offsets mean an empty ring, so a write
 * must never bring the tail onto the head from behind. Most wrap cases are short scripts run by
 * the fixture, which keeps its own queue of expected records beside the ring. Other tests write
 * the header directly to reach positions or damage that appends alone would not give.
 */
using System.Buffers.Binary;
using static CCircleQueue;
using static CMessageQueue;

namespace Shell.Tests.Net;

/// <summary>Record layout and wrap rules of the ring, on a 128-byte array (64-byte header, 64-byte data area).</summary>
public class RingQueueTests
{
    private const int Size = 128;
    /// <summary>
    /// Head and tail may take the values 0 to 64 inclusive; 64 is the position just after the last
    /// data byte.
    /// </summary>
    private const int Data = Size - CIRCLEQUEUE_REVERSE_SIZE;

    /// <summary>A ring on a small array plus the records it should hand back, in order.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// Within this class the name Array means this field and not System.Array, so Array.Clone()
        /// below copies the ring's bytes.
        /// </summary>
        public readonly byte[] Array = new byte[Size];
        public readonly CCircleQueue Ring = new();
        private readonly Queue<byte[]> _expected = new();
        private int _serial;

        public Fixture() => Ring.reset(Array, Size, bIgnoreScrap: true, bReserve: true);

        public uint Head => BinaryPrimitives.ReadUInt32LittleEndian(Array.AsSpan(0));
        public uint Tail => BinaryPrimitives.ReadUInt32LittleEndian(Array.AsSpan(4));
        public uint WordAt(int dataOffset) => BinaryPrimitives.ReadUInt32LittleEndian(Array.AsSpan(CIRCLEQUEUE_REVERSE_SIZE + dataOffset));

        /// <summary>
        /// Places both offsets without going through the ring. Equal values give an empty ring at
        /// that position, whatever bytes the data area holds.
        /// </summary>
        public void SetHeader(uint head, uint tail)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(Array.AsSpan(0), head);
            BinaryPrimitives.WriteUInt32LittleEndian(Array.AsSpan(4), tail);
        }

        public circle_queue_type Append(int size)
        {
            var record = new byte[size];
            _serial++;
            // The serial number moves the pattern by 37 for each record, so neighbouring records
            // of the same size differ and a wrong order is noticed. It also grows on refused
            // appends; the cast wraps the value at 256.
            for (int i = 0; i < size; i++) record[i] = (byte)(_serial * 37 + i);
            var code = Ring.append(record, 0, size);
            // Only accepted records are expected back, so a refused one that still reached the
            // ring would fail in ReadNext.
            if (code == circle_queue_type.SUCCESS) _expected.Enqueue(record);
            return code;
        }

        /// <summary>Reads the head record, checks it is the next one appended, then removes it.</summary>
        public void ReadNext()
        {
            var pack = new PACKAGE();
            Assert.NotNull(Ring.get(ref pack));
            Assert.True(_expected.Count > 0, "the ring handed back a record that was never appended");
            // The bytes are compared before pop, while the record still belongs to the reader.
            Assert.Equal(_expected.Dequeue(), pack.Span.ToArray());
            Assert.Equal(circle_op_status.SUCCESS, Ring.pop());
        }

        /// <summary>Runs a script: "+n" append n bytes, "+n=c" append expecting code c, "-" read and remove,
        /// "." the ring is empty, "m@p" a wrap marker sits at data offset p.</summary>
        public void Run(string script)
        {
            foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (op[0] == '+')
                {
                    var parts = op[1..].Split('=');
                    var expected = parts.Length > 1 ? (circle_queue_type)int.Parse(parts[1]) : circle_queue_type.SUCCESS;
                    var before = (byte[])Array.Clone();
                    Assert.Equal(expected, Append(int.Parse(parts[0])));
                    if (expected != circle_queue_type.SUCCESS)
                        Assert.Equal(before, Array);   // a refused record leaves the ring untouched
                }
                else if (op == "-") ReadNext();
                else if (op == ".")
                {
                    // Looking at an empty ring must not move the offsets. The last check makes
                    // sure that no accepted record was lost on the way.
                    var (h, t) = (Head, Tail);
                    var pack = new PACKAGE();
                    Assert.Null(Ring.get(ref pack));
                    Assert.Equal((h, t), (Head, Tail));
                    Assert.Empty(_expected);
                }
                else if (op.StartsWith("m@")) Assert.Equal(0u, WordAt(int.Parse(op[2..])));
                else throw new ArgumentException("unknown step " + op);
            }
        }
    }

    /// <summary>
    /// The marker row, traced: each 26-byte record takes 30 bytes, so two put the tail at 60, and
    /// one read moves the head to 30. The next needs 14 bytes but only 4 are left, so a zero word
    /// goes to 60 and the record to 0, which leaves the tail at 14. With 2 bytes left there is no
    /// room for a zero word, and the reader has to wrap by position alone.
    /// </summary>
    [Theory]
    [InlineData("record ending exactly at the end, next at 0 without a marker", "+28 +28 - +10 - - .", 14, 14)]
    [InlineData("4 bytes left: zero marker there, reader jumps to 0", "+26 +26 - +10 m@60 - - .", 14, 14)]
    [InlineData("2 bytes left: no marker, reader goes to 0", "+27 +27 - +10 - - .", 14, 14)]
    [InlineData("wrapped writer refuses a tail that would reach the head", "+10 +10 +10 - - - +20 m@42 +14=2 +13 - - .", 41, 41)]
    [InlineData("wrap only when the record ends before the head", "+10 +10 +10 - - - +38=2 +37 - .", 41, 41)]
    [InlineData("largest record fills an empty ring at 0", "+60 - .", 64, 64)]
    [InlineData("record above the data area minus 4 is refused", "+61=2 .", 0, 0)]
    [InlineData("over half the area is refused by an empty ring away from 0", "+28 - +29=2 +28 - .", 64, 64)]
    [InlineData("zero-length record answers 1 and writes nothing", "+0=1 .", 0, 0)]
    [InlineData("full ring refuses, then takes the record after a read", "+20 +20 +16=2 - +16 - - .", 20, 20)]
    [InlineData("many laps keep the order", "+9 +9 +9 - +9 - +9 - +9 - +9 - - - .", 39, 39)]
    public void Script_leaves_expected_head_and_tail(string because, string script, uint head, uint tail)
    {
        // The refusals keep the tail short of the head after a wrap. With both at 42, a 38-byte
        // record would end at 42 and make the ring look empty, so it is refused; 37 bytes end at
        // 41 and are taken.
        var f = new Fixture();
        f.Run(script);
        Assert.True((head, tail) == (f.Head, f.Tail), $"{because}: head/tail {f.Head}/{f.Tail}, expected {head}/{tail}");
    }

    [Fact]
    public void Install_lays_out_header_and_records_little_endian()
    {
        // Filling with 0x11 first shows which bytes Install writes itself: zeros over both offsets
        // and 0xFF over the rest of the header.
        var array = Enumerable.Repeat((byte)0x11, Size).ToArray();
        var queue = new CMessageQueue();
        // The answer pinned for a first install is queue_type_unknown, and the post below still
        // succeeds after it.
        Assert.Equal(msg_queue_error.queue_type_unknown, queue.Install(queue_type.enm_queue_client_send, array, Size));

        Assert.All(array[..8], b => Assert.Equal(0, b));
        Assert.All(array[8..64], b => Assert.Equal(0xFF, b));
        // Offset 1 and length 3 pick 1, 2, 3 out of the five bytes; the nines at both ends would
        // reveal a wrong slice. The tail becomes 4 + 3 = 7.
        Assert.Equal(msg_queue_error.SUCCESS, queue.PostMessage(queue_type.enm_queue_client_send, [9, 1, 2, 3, 9], 1, 3));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 7, 0, 0, 0 }, array[..8]);
        Assert.Equal(new byte[] { 3, 0, 0, 0, 1, 2, 3 }, array[64..71]);

        var pack = new PACKAGE();
        Assert.Equal(msg_queue_error.SUCCESS, queue.PeekMessage(queue_type.enm_queue_client_send, ref pack, 0, PM_NOREMOVE));
        Assert.Same(array, pack.buffer);
        // The position is an index into the whole array: 64 header bytes plus the 4-byte length
        // give 68. The package points into the ring's own array here.
        Assert.Equal((3u, 68u), (pack.length, pack.pos));
    }

    [Fact]
    public void Every_empty_position_takes_any_record_up_to_half_the_area()
    {
        // With its length word the record takes 32 bytes, half of 64. From offset 32 it ends
        // exactly at 64; from 33 only 31 bytes are left, so it wraps and ends at 32, just short of
        // the head.
        const int half = (Data - 8) / 2;   // 28
        for (uint at = 0; at <= Data; at++)
        {
            var f = new Fixture();
            f.SetHeader(at, at);
            Assert.Equal(circle_queue_type.SUCCESS, f.Append(half));
            f.ReadNext();
            f.Run(".");
        }
    }

    // The reader owns only the head: a record it cannot read drops everything up to the tail it sees, by moving
    // the head there; the tail is the writer's and stays where it is.
    [Theory]
    [InlineData(10u, 0u, false)]   // marker at the head while the tail is 0
    [InlineData(10u, 20u, true)]   // marker at the head and another zero word at 0
    public void Corrupt_marker_drops_the_records_up_to_the_tail(uint head, uint tail, bool zeroAtStart)
    {
        var f = new Fixture();
        // Non-zero filler makes sure that the only zero words are the ones the test places.
        f.Array.AsSpan(CIRCLEQUEUE_REVERSE_SIZE).Fill(0xAB);
        f.SetHeader(head, tail);
        BinaryPrimitives.WriteUInt32LittleEndian(f.Array.AsSpan(CIRCLEQUEUE_REVERSE_SIZE + (int)head), 0);
        if (zeroAtStart) BinaryPrimitives.WriteUInt32LittleEndian(f.Array.AsSpan(CIRCLEQUEUE_REVERSE_SIZE), 0);

        var pack = new PACKAGE();
        Assert.Null(f.Ring.get(ref pack));
        // In the first case the marker sends the reader to 0, which is also the tail, so no record
        // follows. In the second it finds another marker at 0. Both end with the head on the tail
        // and one corruption counted.
        Assert.Equal((tail, tail), (f.Head, f.Tail));
        Assert.Equal(1, f.Ring.CorruptionCount);
        f.Run("+5 - .");   // usable again after the drop
    }

    [Fact]
    public void Length_running_past_the_data_area_is_treated_as_corruption()
    {
        var f = new Fixture();
        // The reader sees 10 bytes between head and tail, but the length claims 1000. The head
        // must jump to 50 instead of following that length.
        f.SetHeader(40, 50);
        BinaryPrimitives.WriteUInt32LittleEndian(f.Array.AsSpan(CIRCLEQUEUE_REVERSE_SIZE + 40), 1000);
        var pack = new PACKAGE();
        Assert.Null(f.Ring.get(ref pack));
        Assert.Equal((50u, 50u), (f.Head, f.Tail));
        Assert.Equal(1, f.Ring.CorruptionCount);
    }

    [Fact]
    public void Tail_outside_the_data_area_marks_the_ring_unusable_without_touching_the_header()
    {
        var f = new Fixture();
        // A tail of 68 lies beyond the last valid offset, 64, so it cannot serve as a place to
        // drop to. The header stays as found and later appends are refused.
        f.SetHeader(8, Data + 4);
        var pack = new PACKAGE();
        Assert.Null(f.Ring.get(ref pack));
        Assert.Equal((8u, (uint)Data + 4), (f.Head, f.Tail));
        Assert.False(f.Ring.IsUsable);
        Assert.Equal(1, f.Ring.CorruptionCount);
        Assert.Equal(circle_queue_type.queue_is_not_ini, f.Ring.append([1, 2], 0, 2));
    }

    [Fact]
    public void Peek_flags_keep_copy_and_remove_as_asked()
    {
        var array = new byte[Size];
        var queue = new CMessageQueue();
        queue.Install(queue_type.enm_queue_client_recv, array, Size);
        const queue_type recv = queue_type.enm_queue_client_recv;
        var pack = new PACKAGE();

        Assert.Equal(msg_queue_error.queue_is_empty, queue.PeekMessage(recv, ref pack, 0, PM_NOREMOVE));
        Assert.Equal(msg_queue_error.queue_is_empty, queue.PeekMessage(recv, ref pack, 0, PM_REMOVE));
        Assert.Equal(msg_queue_error.queue_is_empty, queue.PeekMessage(recv, ref pack, 0, PM_REMOVE | PM_COPY));
        queue.PostMessage(recv, [1, 2], 0, 2);
        queue.PostMessage(recv, [3, 4, 5], 0, 3);

        Assert.Equal(msg_queue_error.SUCCESS, queue.PeekMessage(recv, ref pack, 0, PM_NOREMOVE));
        var first = (pack.pos, pack.length);
        Assert.Equal(msg_queue_error.SUCCESS, queue.PeekMessage(recv, ref pack, 0, PM_NOREMOVE));
        Assert.Equal(first, (pack.pos, pack.length));
        // The same position and length as before show that the first record is still at the head;
        // the plain PM_REMOVE below then takes it.
        Assert.Equal(msg_queue_error.SUCCESS, queue.PeekMessage(recv, ref pack, 0, PM_COPY));   // copy alone removes nothing
        Assert.Equal(first, (pack.pos, pack.length));

        Assert.Equal(msg_queue_error.SUCCESS, queue.PeekMessage(recv, ref pack, 0, PM_REMOVE));
        Assert.Equal(new byte[] { 1, 2 }, pack.Span.ToArray());
        Assert.Equal(msg_queue_error.SUCCESS, queue.PeekMessage(recv, ref pack, 0, PM_REMOVE | PM_COPY));
        Assert.Equal(new byte[] { 3, 4, 5 }, pack.Span.ToArray());
        Assert.Equal(msg_queue_error.queue_is_empty, queue.PeekMessage(recv, ref pack, 0, PM_NOREMOVE));
    }

    [Fact]
    public void Unknown_type_or_missing_ring_answers_5()
    {
        var queue = new CMessageQueue();
        var pack = new PACKAGE();
        // Nothing is installed yet, so even valid types fail; further down the ring exists and it
        // is the type that is wrong.
        Assert.Equal(msg_queue_error.queue_type_error, queue.PostMessage(queue_type.enm_queue_client_send, [1], 0, 1));
        Assert.Equal(msg_queue_error.queue_type_error, queue.PeekMessage(queue_type.enm_queue_client_recv, ref pack, 0, PM_REMOVE));
        Assert.Equal(msg_queue_error.queue_type_error, queue.Install(queue_type.enm_queue_undefine, new byte[Size], Size));
        queue.Install(queue_type.enm_queue_client_send, new byte[Size], Size);
        Assert.Equal(msg_queue_error.queue_type_error, queue.PostMessage(queue_type.enm_queue_undefine, [1], 0, 1));
        Assert.Equal(msg_queue_error.queue_type_error, queue.PeekMessage((queue_type)7, ref pack, 0, PM_NOREMOVE));

        // A ring on which reset was never called must answer with an error code or null from each
        // operation instead of throwing.
        var ring = new CCircleQueue();
        Assert.Equal(circle_queue_type.queue_is_not_ini, ring.append([1], 0, 1));
        Assert.Equal(circle_op_status.FAIL, ring.pop());
        Assert.Equal(circle_queue_type.queue_is_not_ini, ring.pop(ref pack));
        Assert.Null(ring.get(ref pack));
    }
}
