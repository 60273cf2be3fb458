using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using tulvo.Base;

namespace Benchmarks.Content;

/// <summary>
/// The scrambler's XOR step over every byte (jump speed 0) and a whole Encrypt (header, copy, XOR), against a
/// plain byte-by-byte XOR loop (the baseline of the ratio) and a memory copy of the same bytes (the ceiling).
/// </summary>
[Config(typeof(ThroughputConfig))]
public class ScramblerBenchmarks
{
    private const long SecretCode = 0x5A;

    [Params(1 << 20, 64 << 20)]
    public int Size;

    private byte[] _data = [];
    private byte[] _copy = [];

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        new Random(7).NextBytes(_data);
        // Random bytes never start with the flag, so Encrypt accepts the buffer on every call (it toggles it).
        _data[0] = 0;
        _copy = new byte[Size];
    }

    [Benchmark(Baseline = true)]
    public byte[] PlainXorLoop()
    {
        var data = _data;
        byte key = (byte)SecretCode;
        for (int i = 0; i < data.Length; i++) data[i] ^= key;
        return data;
    }

    [Benchmark]
    public byte[] MemoryCopy()
    {
        _data.AsSpan().CopyTo(_copy);
        return _copy;
    }

    [Benchmark]
    public byte[]? XorStepEveryByte() => EncryptDecrypt.EncryptOrDecrypt(_data, 0f, SecretCode);

    [Benchmark]
    public byte[]? EncryptEveryByte() => EncryptDecrypt.Encrypt(_data, 0f, SecretCode);

    [Benchmark]
    public byte[]? EncryptSpecialJumpSpeed() => EncryptDecrypt.Encrypt(_data, EncryptDecrypt.SPECIAL_JUMP_SPEED, SecretCode);

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new MegabytesPerSecondColumn());
    }

    /// <summary>Bytes handled per second, from the mean time and the Size parameter.</summary>
    private sealed class MegabytesPerSecondColumn : IColumn
    {
        public string Id => nameof(MegabytesPerSecondColumn);
        public string ColumnName => "MB/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Megabytes (10^6 bytes) handled per second";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is not > 0 || benchmarkCase.Parameters["Size"] is not int size) return "-";
            return (size / (mean.Value * 1e-9) / 1e6).ToString("N0");
        }
    }
}
