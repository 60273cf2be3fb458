/*
 * Sends a login and a token refresh to the test server, dumps them through CoreApi's dump methods
 * and reads the captured log for leaks. The answers are fetched first, because the response dumps
 * need bodies that really carry tokens. The checks then work both ways: some text must be in the
 * log, so an empty dump cannot pass, and secrets must not be.
 */
using System.Reactive.Linq;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>
/// CoreApi's dump methods are static, so the class joins the collection that runs one at a time.
/// </summary>
[Collection("Engine")]
public class DumpTests : IDisposable
{
    readonly TessilServer _t = new();
    public void Dispose() => _t.Dispose();

    const string Key = TessilServer.ConsumerKey, Secret = TessilServer.ConsumerSecret;

    async Task<byte[]> Answer(string path, byte[] body, params KeyValuePair<string, string>[] extra)
    {
        var raw = await CoreApi.RawRequestAsObservable("POST", _t.Server.BaseUrl + path, null,
            [new("Content-Type", "application/json"), new("User-Agent", CoreApi.UserAgent), .. extra], body, OAuthKind.ThreeLegged,
            new OAuthParams(Key, Secret, new AccessToken(TessilServer.Token, TessilServer.TokenSecret)), null);
        return raw.body;
    }

    [Fact]
    public async Task Dumps_of_a_login_and_a_refresh_hold_no_secret()
    {
        var login = "{\"command\":\"Login\",\"params\":{\"email\":\"tester@tessil.example\",\"password\":\"tessil-password\"}}"u8.ToArray();
        // A second login form, where the secret sits under autologin_token instead of password.
        var autologin = "{\"command\":\"Login\",\"params\":{\"autologin_token\":\"tessil-autologin\"}}"u8.ToArray();
        var loginAnswer = await Answer(FakeTessilPlatform.CorePath, login);
        var refreshAnswer = await Answer(FakeTessilPlatform.RefreshPath, "{}"u8.ToArray(), new KeyValuePair<string, string>("X-MOBILEAPI-REFRESH-TOKEN", "mrt-1"));
        // Both answers must hold their token here, or the search for leaks further down would
        // prove nothing.
        Assert.Contains("mat-2", System.Text.Encoding.UTF8.GetString(refreshAnswer));
        Assert.Contains("tessil-session", System.Text.Encoding.UTF8.GetString(loginAnswer));

        using var request = new HttpRequestMessage(HttpMethod.Post, _t.Server.BaseUrl + FakeTessilPlatform.RefreshPath);
        request.Headers.TryAddWithoutValidation("Authorization", "OAuth oauth_signature=\"sig\"");
        request.Headers.TryAddWithoutValidation("X-MOBILEAPI-ACCESS-TOKEN", "mat-1");
        request.Headers.TryAddWithoutValidation("X-MOBILEAPI-REFRESH-TOKEN", "mrt-1");
        request.Headers.TryAddWithoutValidation("User-Agent", CoreApi.UserAgent);
        CoreApi.DumpRequestHeaderFields(request);
        CoreApi.DumpRequestBody(login);
        CoreApi.DumpRequestBody(autologin);
        CoreApi.DumpResponseBody(loginAnswer);
        CoreApi.DumpResponseBody(refreshAnswer);

        Assert.True(_t.Log.Contains("## Request ##\nPOST " + _t.Server.BaseUrl + FakeTessilPlatform.RefreshPath));
        Assert.True(_t.Log.Contains("\nUser-Agent: Tessil Quarn SDK"));
        Assert.True(_t.Log.Contains("\"password\":\"****\""));
        Assert.True(_t.Log.Contains("\"mobileapi_refresh_token\":\"****\""));
        // A plain substring search, so the header's parameter name oauth_signature would fail it
        // as well as its value.
        Assert.False(_t.Log.Contains("sig"));
        Assert.False(_t.Log.Contains("X-MOBILEAPI"));
        Assert.False(_t.Log.Contains(TessilServer.Token));
        _t.AssertNoSecretLogged();
    }
}
