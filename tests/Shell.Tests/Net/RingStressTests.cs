using System.Buffers.Binary;
using System.Diagnostics;
using Xunit.Abstractions;

namespace Shell.Tests.Net;

/// <summary>One writer thread and one reader thread on one ring: nothing lost, duplicated, reordered or torn.</summary>
public class RingStressTests(ITestOutputHelper output)
{
    private readonly ITestOutputHelper _output = output;

    // Records of at most (D - 8) / 2 bytes always fit an empty ring, so the writer can always make progress.
    [Theory]
    [InlineData(256, 12, 92, 2_000_000)]
    [InlineData(4096, 12, 200, 2_000_000)]
    [InlineData(131_072, 12, 4096, 60_000)]
    public void Two_threads_move_millions_of_records_intact(int ringSize, int minRecord, int maxRecord, int target)
    {
        var budget = TimeSpan.FromSeconds(2);   // bounds the run on a slow machine; the count is checked, not the speed
        const int seed = 12345;

        var array = new byte[ringSize];
        var ring = new CCircleQueue();
        ring.reset(array, ringSize, bIgnoreScrap: true, bReserve: true);

        long written = -1;          // set by the writer when it is done
        var failed = 0;
        Exception? readerError = null;

        var writer = new Thread(() =>
        {
            var sizes = new Random(seed);
            var content = new Random(seed + 1);
            var record = new byte[maxRecord];
            var clock = Stopwatch.StartNew();
            long seq = 0;
            while (seq < target && Volatile.Read(ref failed) == 0 && ((seq & 1023) != 0 || clock.Elapsed < budget))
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

        long read = 0;
        var reader = new Thread(() =>
        {
            try
            {
                var sizes = new Random(seed);
                var pack = new PACKAGE();
                var spin = new SpinWait();
                while (true)
                {
                    if (ring.get(ref pack) is null)
                    {
                        long total = Volatile.Read(ref written);
                        if (total >= 0 && read == total && ring.get(ref pack) is null) return;
                        spin.SpinOnce(sleep1Threshold: -1);
                        continue;
                    }
                    spin = new SpinWait();
                    var bytes = pack.Span;
                    int expectedSize = sizes.Next(minRecord, maxRecord + 1);
                    if (bytes.Length != expectedSize)
                        throw new Exception($"record {read}: {bytes.Length} bytes, expected {expectedSize}");
                    long seq = BinaryPrimitives.ReadInt64LittleEndian(bytes);
                    if (seq != read) throw new Exception($"record {read} carries sequence {seq}");
                    if (Checksum(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
                        throw new Exception($"record {read}: checksum mismatch");
                    ring.pop();
                    read++;
                }
            }
            catch (Exception e)
            {
                readerError = e;
                Volatile.Write(ref failed, 1);
            }
        }) { IsBackground = true };

        var clock = Stopwatch.StartNew();
        writer.Start();
        reader.Start();
        Assert.True(writer.Join(TimeSpan.FromSeconds(20)), "writer did not finish");
        Assert.True(reader.Join(TimeSpan.FromSeconds(20)), "reader did not finish");
        Assert.Null(readerError);
        Assert.True(written > 10_000, $"only {written} records were moved");
        Assert.Equal(written, read);
        _output.WriteLine($"{read} records in {clock.Elapsed.TotalSeconds:F2} s");
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (var b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
