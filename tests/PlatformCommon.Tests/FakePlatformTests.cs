/*
 * Sends real HTTP requests to the fake platform and checks which it accepts. Send signs one target
 * but may request another, or sign with another secret, so a test can break one thing at a time.
 * The status code shows the decision, and the server's list of received requests holds the reason.
 * Each test has its own server and client, so used nonces do not carry over.
 */
using System.Net;
using PlatformCommon;
using TestSupport;

namespace PlatformCommon.Tests;

/// <summary>The fake platform's own checks: it must refuse what a real platform server refuses.</summary>
public class FakePlatformTests : IDisposable
{
    readonly FakeZeqPlatform _fake = new();
    readonly HttpClient _client = HttpExchange.CreateClient();

    public void Dispose()
    {
        _client.Dispose();
        _fake.Dispose();
    }

    /// <summary>
    /// Signs signedTarget but requests sentTarget; when the two differ, the signature no longer
    /// fits the request.
    /// </summary>
    async Task<HttpStatusCode> Send(string signedTarget, string sentTarget, string consumerSecret, OAuthSigner signer)
    {
        var signedUri = new Uri(_fake.BaseUrl + signedTarget);
        // Query includes its leading question mark, so a length above 1 means there are
        // parameters. Values are unescaped because the signer is given plain ones: "?count=1"
        // becomes the pair count and 1. A parameter without an equals sign would throw here.
        var query = signedUri.Query.Length > 1
            ? signedUri.Query[1..].Split('&').Select(p => new KeyValuePair<string, string?>(p[..p.IndexOf('=')], Uri.UnescapeDataString(p[(p.IndexOf('=') + 1)..])))
            : [];
        var line = signer.CreateAuthorizationHeader(SigningKind.TwoLegged, new OAuthCredentials(FakeZeqPlatform.ConsumerKey, consumerSecret, null, null),
            "GET", HttpExchange.SigningUrl(signedUri), query, null);
        using var request = new HttpRequestMessage(HttpMethod.Get, _fake.BaseUrl + sentTarget);
        // The signer returns a full header line, so its name is cut off before the value is added.
        // Skipping validation keeps the value from being parsed by HttpClient.
        request.Headers.TryAddWithoutValidation("Authorization", line["Authorization: ".Length..]);
        using var response = await _client.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// A null refusal stands for an accepted request. The change text only labels a failed
    /// assertion.
    /// </summary>
    [Theory]
    [InlineData("as signed", "/social/rest/people/@me/@self?count=1", FakeZeqPlatform.ConsumerSecret, null)]
    [InlineData("wrong consumer secret", "/social/rest/people/@me/@self?count=1", "not-the-secret", "signature mismatch")]
    [InlineData("changed query", "/social/rest/people/@me/@self?count=2", FakeZeqPlatform.ConsumerSecret, "signature mismatch")]
    [InlineData("changed path", "/social/rest/people/@me/@friends?count=1", FakeZeqPlatform.ConsumerSecret, "signature mismatch")]
    public async Task The_fake_refuses_what_does_not_match_its_signature(string change, string sentTarget, string secret, string? refusal)
    {
        var status = await Send("/social/rest/people/@me/@self?count=1", sentTarget, secret, OAuthSigner.Default);
        Assert.True((refusal == null ? HttpStatusCode.OK : HttpStatusCode.Unauthorized) == status, change);
        // Single also demands that exactly one request arrived.
        Assert.Equal(refusal, _fake.Server.Single().SignatureError);
    }

    [Fact]
    public async Task The_fake_refuses_a_replayed_nonce()
    {
        // The signer takes its nonce from this function, so both requests carry the same one. Only
        // the second is refused, which shows that the signature itself was good.
        var fixedNonce = new OAuthSigner(() => "once");
        Assert.Equal(HttpStatusCode.OK, await Send("/social/rest/people/@me/@self", "/social/rest/people/@me/@self", FakeZeqPlatform.ConsumerSecret, fixedNonce));
        Assert.Equal(HttpStatusCode.Unauthorized, await Send("/social/rest/people/@me/@self", "/social/rest/people/@me/@self", FakeZeqPlatform.ConsumerSecret, fixedNonce));
        Assert.Equal([null, "replayed nonce"], _fake.Server.Received.Select(r => r.SignatureError));
    }

    [Fact]
    public async Task Unsigned_calls_and_unknown_routes_are_refused()
    {
        using var unsigned = await _client.GetAsync(_fake.BaseUrl + "/social/rest/people/@me/@self");
        // This call is unsigned too, yet gets 404 and not 401, so an unknown route is answered as
        // such whether or not it is signed.
        using var unknown = await _client.GetAsync(_fake.BaseUrl + "/elsewhere");
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.NotFound), (unsigned.StatusCode, unknown.StatusCode));
    }
}
