using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zeq.Quarn;

namespace Benchmarks.Zeq;

/// <summary>
/// Building a whole OAuth 1.0 Authorization header (checks, nonce, timestamp, sorting, escaping, base string,
/// HMAC-SHA1, header line) for a typical social REST call, against computing HMAC-SHA1 alone over a base
/// string of the same length with the same key (the baseline of the ratio): what the header adds around the
/// cryptography.
/// </summary>
[MemoryDiagnoser]
public class OAuthHeaderBenchmarks
{
    static readonly OAuthParams Params = new("dpf43f3p2l4k3l03", "kd94hf93k423kf44", new AccessToken("nnch734d00sl2jdk", "pfkkdhi9sl3r4s00"));
    static readonly KeyValuePair<string, string?>[] Query = [new("fields", "id,nickname,thumbnailUrl"), new("count", "20"), new("startIndex", "0")];
    static readonly KeyValuePair<string, string?>[] Extra = [new("xoauth_requestor_id", "10042")];
    const string Url = "https://osapi.zeq.example/social/rest/people/@me/@friends";

    byte[] _key = [];
    byte[] _baseString = [];

    [GlobalSetup]
    public void Setup()
    {
        _key = Encoding.UTF8.GetBytes("kd94hf93k423kf44&pfkkdhi9sl3r4s00");
        // A base string as long as the one the header signs: same method, URL and parameters.
        var header = OAuthUtils.CreateAuthorizationHeader(OAuthKind.ThreeLegged, Params, "GET", Url, Query, Extra);
        int length = ("GET&" + Uri.EscapeDataString(Url) + "&").Length + Uri.EscapeDataString(header).Length;
        _baseString = Encoding.UTF8.GetBytes(new string('a', length));
    }

    [Benchmark(Baseline = true)]
    public string HmacSha1Alone() => Convert.ToBase64String(HMACSHA1.HashData(_key, _baseString));

    [Benchmark]
    public string AuthorizationHeader() =>
        OAuthUtils.CreateAuthorizationHeader(OAuthKind.ThreeLegged, Params, "GET", Url, Query, Extra);
}
