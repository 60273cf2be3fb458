using System.Buffers;
using System.Threading.Channels;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks.Net;

/// <summary>
/// One writer thread and one reader thread moving 8 MiB per operation as records of 16 B, 1 KiB and 60 KiB, both
/// doing the same work: the writer copies each record in, the reader copies each record out. The receive-sized
/// ring (copied in once, copied out of the ring in place) against a bounded single-reader, single-writer channel
/// whose writer copies each record into a pooled array and whose reader copies it out and returns the array, and
/// a plain copy of the same bytes on one thread (the ceiling). Two threads on a busy machine vary a lot from one
/// operation to the next, so the default job runs shorter iterations and up to 400 of them, to bring the error
/// under a tenth of the mean.
/// </summary>
[MemoryDiagnoser]
[IterationTime(100)]
[MaxIterationCount(400)]
[Config(typeof(Config))]
public class RingThroughputBenchmarks
{
    private const int BytesPerOperation = 8 << 20;
    private const int RingSize = 524_288;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new ThroughputColumn("records/s", "Records moved per second",
                c => BytesPerOperation / ThroughputColumn.IntParam(c, nameof(RecordSize))));
            AddColumn(new ThroughputColumn("MB/s", "Megabytes moved per second", _ => BytesPerOperation, scale: 1e6));
        }
    }

    [Params(16, 1024, 61_440)]
    public int RecordSize;

    private int _count;
    private byte[][] _records = null!;
    private byte[] _copyTarget = null!;
    private byte[] _readerTarget = null!;
    private byte[] _ringArray = null!;
    private CCircleQueue _ring = null!;
    private Channel<byte[]> _channel = null!;
    private PartnerThread _writer = null!;
    private long _sink;

    [GlobalSetup]
    public void Setup()
    {
        _count = BytesPerOperation / RecordSize;
        var random = new Random(1);
        _records = new byte[Math.Min(_count, 64)][];
        for (int i = 0; i < _records.Length; i++)
        {
            _records[i] = new byte[RecordSize];
            random.NextBytes(_records[i]);
        }
        _copyTarget = new byte[BytesPerOperation];
        _readerTarget = new byte[RecordSize];
        _ringArray = new byte[RingSize];
        _ring = new CCircleQueue();
        _ring.reset(_ringArray, RingSize, bIgnoreScrap: true, bReserve: true);
        int capacity = Math.Max(1, (RingSize - 64) / (RecordSize + 4));
        _channel = System.Threading.Channels.Channel.CreateBounded<byte[]>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _writer = new PartnerThread();
    }

    [GlobalCleanup]
    public void Cleanup() => _writer.Dispose();

    [Benchmark(Description = "memory copy, one thread (ceiling)")]
    public long MemoryCopy()
    {
        int size = RecordSize;
        for (int i = 0; i < _count; i++) Buffer.BlockCopy(_records[i % _records.Length], 0, _copyTarget, i * size, size);
        return _copyTarget[^1];
    }

    [Benchmark(Baseline = true, Description = "Channel<byte[]> of pooled copies, two threads")]
    public long ChannelOfPooledCopies()
    {
        var writer = _channel.Writer;
        var reader = _channel.Reader;
        var records = _records;
        int count = _count;
        int size = RecordSize;
        _writer.Start(() =>
        {
            var pool = ArrayPool<byte>.Shared;
            var spin = new SpinWait();
            for (int i = 0; i < count; i++)
            {
                var copy = pool.Rent(size);
                Buffer.BlockCopy(records[i % records.Length], 0, copy, 0, size);
                while (!writer.TryWrite(copy)) spin.SpinOnce(-1);
            }
        });
        var target = _readerTarget;
        long sum = 0;
        var wait = new SpinWait();
        for (int read = 0; read < count;)
        {
            if (reader.TryRead(out var record))
            {
                Buffer.BlockCopy(record, 0, target, 0, size);
                ArrayPool<byte>.Shared.Return(record);
                sum += target[0] + target[size - 1];
                read++;
            }
            else wait.SpinOnce(-1);
        }
        _writer.Wait();
        return _sink = sum;
    }

    [Benchmark(Description = "CCircleQueue, two threads")]
    public long Ring()
    {
        var ring = _ring;
        var records = _records;
        int count = _count;
        int size = RecordSize;
        _writer.Start(() =>
        {
            var spin = new SpinWait();
            for (int i = 0; i < count; i++)
            {
                var record = records[i % records.Length];
                while (ring.append(record, 0, size) != CCircleQueue.circle_queue_type.SUCCESS) spin.SpinOnce(-1);
            }
        });
        var target = _readerTarget;
        long sum = 0;
        var pack = new PACKAGE();
        var wait = new SpinWait();
        for (int read = 0; read < count;)
        {
            if (ring.get(ref pack) is { } buffer)
            {
                Buffer.BlockCopy(buffer, (int)pack.pos, target, 0, (int)pack.length);
                ring.pop();
                sum += target[0] + target[size - 1];
                read++;
            }
            else wait.SpinOnce(-1);
        }
        _writer.Wait();
        return _sink = sum;
    }
}
