using System.Buffers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using LuaBinding;

namespace Benchmarks.Net;

/// <summary>
/// The payload text that crosses the script boundary ("-"-joined decimal bytes) as one round trip from and to a
/// Lua string: the text a script holds read into payload bytes, and those bytes written back as a Lua string the
/// script can read. The baseline does the same with String.Split and byte.Parse, then String.Join. MB/s counts
/// payload bytes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class PayloadTextBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn("MB/s", "Payload megabytes converted per second",
            c => ThroughputColumn.IntParam(c, nameof(Size)), scale: 1e6));
    }

    [Params(16, 1024, 65_536)]
    public int Size;

    private LuaEnv _env = null!;
    private LuaTable _slots = null!;
    private byte[] _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bytes = new byte[Size];
        new Random(2).NextBytes(bytes);
        _env = new LuaEnv();
        _slots = _env.NewTable();
        _slots.Set("text", string.Join("-", bytes));
        _target = new byte[Size];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _slots.Dispose();
        _env.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Split + byte.Parse, String.Join")]
    public int Naive()
    {
        var parts = _slots.Get<string>("text")!.Split('-');
        var bytes = new byte[parts.Length];
        for (int i = 0; i < parts.Length; i++) bytes[i] = byte.Parse(parts[i]);
        _slots.Set("back", string.Join("-", bytes));
        return bytes.Length;
    }

    // As the handler does: the script's string arrives as its bytes and the formatted bytes become the string.
    [Benchmark(Description = "PayloadText")]
    public int PayloadTextRoundTrip()
    {
        PayloadText.TryParse(_slots.Get<byte[]>("text"), (uint)Size, _target, out int written);
        byte[] text = ArrayPool<byte>.Shared.Rent(written * PayloadText.MaxBytesPerValue);
        _slots.Set("back", new ArraySegment<byte>(text, 0, PayloadText.Format(_target.AsSpan(0, written), text)));
        ArrayPool<byte>.Shared.Return(text);
        return written;
    }
}
