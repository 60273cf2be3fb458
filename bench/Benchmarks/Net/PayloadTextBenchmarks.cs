using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks.Net;

/// <summary>
/// The payload text that crosses the script boundary ("-"-joined decimal bytes), both ways, against the naive
/// String.Join and String.Split with byte.Parse; MB/s counts payload bytes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PayloadTextBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn("MB/s", "Payload megabytes converted per second",
            c => ThroughputColumn.IntParam(c, nameof(Size)), scale: 1e6));
    }

    [Params(16, 1024, 65_536)]
    public int Size;

    private byte[] _bytes = null!;
    private string _text = null!;
    private byte[] _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bytes = new byte[Size];
        new Random(2).NextBytes(_bytes);
        _text = PayloadText.Format(_bytes);
        _target = new byte[Size];
    }

    [Benchmark(Baseline = true, Description = "String.Join")]
    [BenchmarkCategory("bytes to text")]
    public string NaiveFormat() => string.Join("-", _bytes);

    [Benchmark(Description = "PayloadText.Format")]
    [BenchmarkCategory("bytes to text")]
    public string Format() => PayloadText.Format(_bytes);

    [Benchmark(Baseline = true, Description = "String.Split + byte.Parse")]
    [BenchmarkCategory("text to bytes")]
    public byte[] NaiveParse()
    {
        var parts = _text.Split('-');
        var bytes = new byte[parts.Length];
        for (int i = 0; i < parts.Length; i++) bytes[i] = byte.Parse(parts[i]);
        return bytes;
    }

    [Benchmark(Description = "PayloadText.TryParse")]
    [BenchmarkCategory("text to bytes")]
    public int Parse()
    {
        PayloadText.TryParse(_text, (uint)Size, _target, out int written);
        return written;
    }
}
