using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Benchmarks.Net;
using tulvo.Base;

namespace Benchmarks.Content;

/// <summary>
/// A whole Encrypt (header and scrambled body as a new array) and a whole Decrypt (the content-loading path: the
/// plain body as a new array), every byte scrambled (jump speed 0) and the special jump speed, against a memory
/// copy of the same bytes into a fresh array of the same size (the baseline of the ratio). MB/s counts body bytes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class ScramblerBenchmarks
{
    private const long SecretCode = 0x5A;

    [Params(1 << 10, 1 << 20, 64 << 20)]
    public int Size;

    private byte[] _data = [];
    private byte[] _everyByte = [];
    private byte[] _special = [];

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        new Random(7).NextBytes(_data);
        // Random bytes never start with the flag, so Encrypt accepts the buffer on every call (it toggles it).
        _data[0] = 0;
        _everyByte = EncryptDecrypt.Encrypt((byte[])_data.Clone(), 0f, SecretCode)!;
        _special = EncryptDecrypt.Encrypt((byte[])_data.Clone(), EncryptDecrypt.SPECIAL_JUMP_SPEED, SecretCode)!;
    }

    [Benchmark(Baseline = true)]
    public byte[] CopyIntoFreshArray() => _data.AsSpan().ToArray();

    [Benchmark]
    public byte[]? EncryptEveryByte() => EncryptDecrypt.Encrypt(_data, 0f, SecretCode);

    [Benchmark]
    public byte[]? EncryptSpecialJumpSpeed() => EncryptDecrypt.Encrypt(_data, EncryptDecrypt.SPECIAL_JUMP_SPEED, SecretCode);

    [Benchmark]
    public byte[]? DecryptEveryByte() => EncryptDecrypt.Decrypt(_everyByte);

    [Benchmark]
    public byte[]? DecryptSpecialJumpSpeed() => EncryptDecrypt.Decrypt(_special);

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new ThroughputColumn("MB/s", "Megabytes (10^6 bytes) of body handled per second",
            c => ThroughputColumn.IntParam(c, nameof(Size)), scale: 1e6));
    }
}
