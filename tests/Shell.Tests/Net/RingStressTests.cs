using System.Buffers.Binary;
using Xunit.Abstractions;

namespace Shell.Tests.Net;

/// <summary>One writer thread and one reader thread on one ring: nothing lost, duplicated, reordered or torn.</summary>
public class RingStressTests(ITestOutputHelper output)
{
    private readonly ITestOutputHelper _output = output;

    /// <summary>How the reader takes its records.</summary>
    public enum Reading
    {
        /// <summary>Checks each record in place, then removes it.</summary>
        InPlace,
        /// <summary>Copies each record out first, as the socket layer does, and checks the copy.</summary>
        CopyOut,
        /// <summary>Copies records out and, every so often, spoils the length word of the record it holds, so the
        /// ring drops what it has while the writer goes on.</summary>
        CopyOutWithCorruptRecords,
    }

    // Records of at most (D - 8) / 2 bytes always fit an empty ring, so the writer can always make progress. The
    // writer writes exactly the target and the reader must get every record, however long that takes (a generous
    // deadline only ends a run that hangs); how fast the ring is, bench/ measures.
    [Theory]
    [InlineData(256, 12, 92, 200_000)]
    [InlineData(4096, 12, 200, 200_000)]
    [InlineData(131_072, 12, 4096, 20_000)]
    public void Two_threads_move_hundreds_of_thousands_of_records_intact(int ringSize, int minRecord, int maxRecord, int target) =>
        Run(ringSize, minRecord, maxRecord, target, Reading.InPlace);

    [Theory]
    [InlineData(256, 12, 92, 200_000)]
    [InlineData(131_072, 12, 4096, 20_000)]
    public void A_reader_that_copies_every_record_out_gets_them_all_intact(int ringSize, int minRecord, int maxRecord, int target) =>
        Run(ringSize, minRecord, maxRecord, target, Reading.CopyOut);

    // The reader moves only its own head past what it cannot read: the writer, still running, keeps its tail, and
    // every record read afterwards is whole and in order. The target leaves room for all 300 spoiled records (one
    // in 997 read) and what each drop takes with it.
    [Theory]
    [InlineData(256, 12, 92, 400_000)]
    [InlineData(4096, 12, 200, 400_000)]
    public void Dropping_a_corrupt_record_while_the_writer_runs_keeps_every_later_record_intact(int ringSize, int minRecord, int maxRecord, int target) =>
        Run(ringSize, minRecord, maxRecord, target, Reading.CopyOutWithCorruptRecords);

    private void Run(int ringSize, int minRecord, int maxRecord, int target, Reading reading)
    {
        var deadline = TimeSpan.FromMinutes(2);   // only for a run that hangs: the count is checked, not the speed
        const int seed = 12345;
        const int corruptEvery = 997;
        const int corruptions = 300;

        var array = new byte[ringSize];
        var ring = new CCircleQueue();
        ring.reset(array, ringSize, bIgnoreScrap: true, bReserve: true);

        long written = -1;          // set by the writer when it is done
        long read = 0, last = -1;
        int dropped = 0;
        var failed = 0;
        Exception? readerError = null;

        var writer = new Thread(() =>
        {
            var sizes = new Random(seed);
            var content = new Random(seed + 1);
            var record = new byte[maxRecord];
            long seq = 0;
            while (seq < target && Volatile.Read(ref failed) == 0)
            {
                int size = sizes.Next(minRecord, maxRecord + 1);
                BinaryPrimitives.WriteInt64LittleEndian(record, seq);
                content.NextBytes(record.AsSpan(8, size - 12));
                BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(size - 4), Checksum(record.AsSpan(0, size - 4)));
                var spin = new SpinWait();
                while (ring.append(record, 0, size) != CCircleQueue.circle_queue_type.SUCCESS)
                {
                    if (Volatile.Read(ref failed) != 0) return;
                    spin.SpinOnce(sleep1Threshold: -1);
                }
                seq++;
            }
            Volatile.Write(ref written, seq);
        }) { IsBackground = true };

        var reader = new Thread(() =>
        {
            try
            {
                var sizes = new Random(seed);
                var pack = new PACKAGE();
                var copy = new byte[maxRecord];
                var spin = new SpinWait();
                while (true)
                {
                    if (ring.get(ref pack) is null)
                    {
                        long total = Volatile.Read(ref written);
                        if (total >= 0 && last == total - 1 && ring.get(ref pack) is null) return;
                        spin.SpinOnce(sleep1Threshold: -1);
                        continue;
                    }
                    spin = new SpinWait();
                    if (reading == Reading.CopyOutWithCorruptRecords && dropped < corruptions && read % corruptEvery == corruptEvery - 1)
                    {
                        BinaryPrimitives.WriteUInt32LittleEndian(pack.buffer.AsSpan((int)pack.pos - 4), 0x7FFF_FFF0);
                        if (ring.get(ref pack) is not null) throw new Exception("a record running past the data area was handed out");
                        Volatile.Write(ref dropped, dropped + 1);
                        read++;
                        continue;
                    }
                    ReadOnlySpan<byte> bytes = pack.Span;
                    if (reading != Reading.InPlace)
                    {
                        bytes.CopyTo(copy);
                        bytes = copy.AsSpan(0, bytes.Length);
                    }
                    long seq = BinaryPrimitives.ReadInt64LittleEndian(bytes);
                    if (reading == Reading.CopyOutWithCorruptRecords)
                    {
                        // Drops leave gaps, so only the order is known, not the next sequence number or size.
                        if (seq <= last) throw new Exception($"record {seq} after record {last}");
                    }
                    else
                    {
                        int expectedSize = sizes.Next(minRecord, maxRecord + 1);
                        if (bytes.Length != expectedSize)
                            throw new Exception($"record {read}: {bytes.Length} bytes, expected {expectedSize}");
                        if (seq != read) throw new Exception($"record {read} carries sequence {seq}");
                    }
                    if (Checksum(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
                        throw new Exception($"record {seq}: checksum mismatch");
                    ring.pop();
                    last = seq;
                    read++;
                }
            }
            catch (Exception e)
            {
                readerError = e;
                Volatile.Write(ref failed, 1);
            }
        }) { IsBackground = true };

        writer.Start();
        reader.Start();
        Assert.True(writer.Join(deadline), "writer did not finish");
        Assert.True(reader.Join(deadline), "reader did not finish");
        Assert.Null(readerError);
        Assert.Equal(target, written);
        Assert.Equal(written - 1, last);
        if (reading == Reading.CopyOutWithCorruptRecords)
        {
            Assert.Equal(corruptions, dropped);
            Assert.Equal(dropped, ring.CorruptionCount);
            Assert.True(ring.IsUsable);
        }
        else
        {
            Assert.Equal(written, read);
        }
        _output.WriteLine($"{read} records read, {dropped} drops");
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (var b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
