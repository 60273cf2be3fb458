using PlatformCommon;

namespace PlatformCommon.Tests;

public class OAuthSignerTests
{
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    static OAuthSigner Fixed(string nonce, long unixSeconds) =>
        new(() => nonce, new FixedClock(DateTimeOffset.FromUnixTimeSeconds(unixSeconds)));

    static Dictionary<string, string> ParseHeader(string line)
    {
        Assert.StartsWith("Authorization: OAuth ", line);
        return line["Authorization: OAuth ".Length..].Split(',').ToDictionary(
            p => p[..p.IndexOf('=')],
            p => Uri.UnescapeDataString(p[(p.IndexOf('=') + 2)..^1]));
    }

    [Fact]
    public void Reproduces_the_OAuth_Core_1_0_appendix_example()
    {
        // OAuth Core 1.0, Appendix A: GET http://photos.example.net/photos?file=vacation.jpg&size=original
        var signer = Fixed("kllo9940pd9333jh", 1191242096);
        var header = signer.CreateAuthorizationHeader(
            SigningKind.ThreeLegged,
            new OAuthCredentials("dpf43f3p2l4k3l03", "kd94hf93k423kf44", "nnch734d00sl2jdk", "pfkkdhi9sl3r4s00"),
            "GET", "http://photos.example.net/photos",
            [new("file", "vacation.jpg"), new("size", "original")], null);

        Assert.Equal(
            "Authorization: OAuth oauth_consumer_key=\"dpf43f3p2l4k3l03\",oauth_nonce=\"kllo9940pd9333jh\"," +
            "oauth_signature=\"tR3%2BTy81lMeYAr%2FFid0kMTYa%2FWM%3D\",oauth_signature_method=\"HMAC-SHA1\"," +
            "oauth_timestamp=\"1191242096\",oauth_token=\"nnch734d00sl2jdk\",oauth_version=\"1.0\"",
            header);
    }

    [Fact]
    public void Base_string_of_the_appendix_example()
    {
        var pairs = new KeyValuePair<string, string?>[]
        {
            new("oauth_consumer_key", "dpf43f3p2l4k3l03"), new("oauth_nonce", "kllo9940pd9333jh"),
            new("oauth_signature_method", "HMAC-SHA1"), new("oauth_timestamp", "1191242096"),
            new("oauth_version", "1.0"), new("oauth_token", "nnch734d00sl2jdk"),
            new("file", "vacation.jpg"), new("size", "original"),
        };
        Assert.Equal(
            "GET&http%3A%2F%2Fphotos.example.net%2Fphotos&file%3Dvacation.jpg%26oauth_consumer_key%3Ddpf43f3p2l4k3l03" +
            "%26oauth_nonce%3Dkllo9940pd9333jh%26oauth_signature_method%3DHMAC-SHA1%26oauth_timestamp%3D1191242096" +
            "%26oauth_token%3Dnnch734d00sl2jdk%26oauth_version%3D1.0%26size%3Doriginal",
            OAuthSigner.BuildBaseString("GET", "http://photos.example.net/photos", pairs));
    }

    public static TheoryData<SigningKind, string?, string?, string?, string?, string> Checks => new()
    {
        { SigningKind.None, "k", "s", "t", "ts", "oauthKind must not be None" },
        { SigningKind.TwoLegged, null, "s", null, null, "oauthParams.consumerKey must not be Null or Empty." },
        { SigningKind.TwoLegged, "", "s", null, null, "oauthParams.consumerKey must not be Null or Empty." },
        { SigningKind.TwoLegged, "k", null, null, null, "oauthParams.consumerSecret must not be Null or Empty." },
        { SigningKind.ThreeLegged, "k", "", "t", "ts", "oauthParams.consumerSecret must not be Null or Empty." },
        { SigningKind.ThreeLegged, "k", "s", null, "ts", "When using 3-legged OAuth, AccessToken must not be Null or Empty." },
        { SigningKind.ThreeLegged, "k", "s", "", "ts", "When using 3-legged OAuth, AccessToken must not be Null or Empty." },
        { SigningKind.ThreeLegged, "k", "s", "t", null, "When using 3-legged OAuth, AccessTokenSecret must not be Null or Empty." },
        { SigningKind.ThreeLegged, "", "", "", "", "oauthParams.consumerKey must not be Null or Empty." },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Checks_run_in_order_with_their_messages(SigningKind kind, string? key, string? secret, string? token, string? tokenSecret, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => OAuthSigner.Default.CreateAuthorizationHeader(
            kind, new OAuthCredentials(key, secret, token, tokenSecret), "GET", "http://h/p", null, null));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Two_legged_has_no_token_and_a_key_ending_with_ampersand()
    {
        var header = ParseHeader(Fixed("n", 100).CreateAuthorizationHeader(
            SigningKind.TwoLegged, new OAuthCredentials("key", "sec ret", null, null), "POST", "http://h/p", null, null));
        Assert.False(header.ContainsKey("oauth_token"));
        Assert.Equal("sec%20ret&", OAuthSigner.SigningKey("sec ret", null));
        var baseString = OAuthSigner.BuildBaseString("POST", "http://h/p", header.Where(p => p.Key != "oauth_signature").Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)));
        Assert.Equal(OAuthSigner.Sign(baseString, "sec%20ret&"), header["oauth_signature"]);
    }

    [Fact]
    public void Default_nonce_is_a_hyphenated_lower_case_guid()
    {
        var header = ParseHeader(OAuthSigner.Default.CreateAuthorizationHeader(
            SigningKind.TwoLegged, new OAuthCredentials("k", "s", null, null), "GET", "http://h/", null, null));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", header["oauth_nonce"]);
    }

    [Fact]
    public void Additional_parameters_are_signed_and_written_query_parameters_only_signed()
    {
        var signer = Fixed("n", 100);
        var creds = new OAuthCredentials("k", "s", null, null);
        var header = ParseHeader(signer.CreateAuthorizationHeader(SigningKind.TwoLegged, creds, "GET", "http://h/p",
            [new("count", "2"), new("skip", null), new("empty", "")], [new("xoauth_requestor_id", "u 1")]));
        Assert.Equal("u 1", header["xoauth_requestor_id"]);
        Assert.False(header.ContainsKey("count"));

        var signedPairs = new KeyValuePair<string, string?>[]
        {
            new("oauth_consumer_key", "k"), new("oauth_nonce", "n"), new("oauth_signature_method", "HMAC-SHA1"),
            new("oauth_timestamp", "100"), new("oauth_version", "1.0"), new("xoauth_requestor_id", "u 1"),
            new("count", "2"), new("empty", ""),
        };
        var baseString = OAuthSigner.BuildBaseString("GET", "http://h/p", signedPairs);
        Assert.Contains("empty%3D%26", baseString);
        Assert.DoesNotContain("skip", baseString);
        Assert.Contains("xoauth_requestor_id%3Du%2520", baseString); // a space is %20, escaped once more in the base string
        Assert.Equal(OAuthSigner.Sign(baseString, "s&"), header["oauth_signature"]);
    }

    [Theory]
    [InlineData("a b+c", "x%y", "日本語 ~*'()")]
    [InlineData("", "😀", "&=?/#")]
    public void Base_string_equals_escaping_the_joined_parameter_text(string v1, string v2, string v3)
    {
        var pairs = new KeyValuePair<string, string?>[] { new("z", v1), new("a", v2), new("m", v3) };
        var joined = string.Join("&", pairs.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value!)));
        var expected = "POST&" + Uri.EscapeDataString("http://h:81/p q") + "&" + Uri.EscapeDataString(joined);
        Assert.Equal(expected, OAuthSigner.BuildBaseString("POST", "http://h:81/p q", pairs));
    }

    [Fact]
    public void Equal_names_keep_their_given_order()
    {
        var text = OAuthSigner.BuildBaseString("GET", "u", [new("b", "2"), new("a", "z"), new("b", "1"), new("a", "y")]);
        Assert.EndsWith("&a%3Dz%26a%3Dy%26b%3D2%26b%3D1", text);
    }

    [Fact]
    public void A_repeated_protocol_name_is_a_map_error()
    {
        var e = Assert.Throws<ArgumentException>(() => OAuthSigner.Default.CreateAuthorizationHeader(SigningKind.TwoLegged,
            new OAuthCredentials("k", "s", null, null), "GET", "http://h/", null, [new("oauth_nonce", "x")]));
        Assert.Contains("oauth_nonce", e.Message);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4_999_999, 0)]
    [InlineData(5_000_000, 0)]          // half past an even second stays
    [InlineData(15_000_000, 2)]         // half past an odd second goes up
    [InlineData(25_000_000, 2)]
    [InlineData(25_000_001, 3)]
    public void Timestamp_rounds_half_to_even(long ticksAfterEpoch, long expected) =>
        Assert.Equal(expected, OAuthSigner.Timestamp(new DateTimeOffset(DateTime.UnixEpoch.Ticks + ticksAfterEpoch, TimeSpan.Zero)));

    [Fact]
    public void Values_with_space_and_tilde()
    {
        var header = Fixed("a b~", 1).CreateAuthorizationHeader(SigningKind.TwoLegged, new OAuthCredentials("k~", "s", null, null), "GET", "http://h/", null, null);
        Assert.Contains("oauth_nonce=\"a%20b~\"", header);
        Assert.Contains("oauth_consumer_key=\"k~\"", header);
    }
}
