using BenchmarkDotNet.Attributes;
using tulvo.Base;

namespace Benchmarks.Content;

/// <summary>
/// Reading a file's scrambling header: a file that starts with the flag but never ends its header, against a
/// properly scrambled file of the same size (the baseline). The scan reads a bounded prefix, so the ratio stays
/// near 1 whatever the size.
/// </summary>
public class HeaderScanBenchmarks
{
    [Params(1 << 10, 10 << 20)]
    public int Size;

    private string _dir = "";
    private string _scrambled = "";
    private string _unterminated = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("header-scan-").FullName;
        _scrambled = Path.Combine(_dir, "scrambled.bin");
        File.WriteAllBytes(_scrambled, EncryptDecrypt.Encrypt(new byte[Size], 2f, 7, ["v1"])!);

        var flag = EncryptDecrypt.FLAG_ENCRYPTION + EncryptDecrypt.FLAG_ENCRYPTION_PARAM_BEGIN;
        var content = new byte[Size];
        for (int i = 0; i < content.Length; i++) content[i] = (byte)((i < flag.Length ? flag[i] : '7') ^ 0x6D);
        _unterminated = Path.Combine(_dir, "unterminated.bin");
        File.WriteAllBytes(_unterminated, content);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public long ScrambledFile() => EncryptDecrypt.GetSecretCodePath(_scrambled);

    [Benchmark]
    public long UnterminatedHeader() => EncryptDecrypt.GetSecretCodePath(_unterminated);
}
