using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PlatformCommon;

/// <summary>How a request is signed: not at all, with the consumer key and secret, or also with the user's token.</summary>
public enum SigningKind
{
    None = 0,
    TwoLegged = 1,
    ThreeLegged = 2,
}

/// <summary>The credentials of one signed request. Two-legged signing ignores the token.</summary>
public readonly record struct OAuthCredentials(string? ConsumerKey, string? ConsumerSecret, string? Token, string? TokenSecret);

/// <summary>
/// OAuth 1.0 HMAC-SHA1 signing (RFC 5849). The nonce and the clock are a seam so that tests can reproduce
/// published signatures; the default draws a GUID nonce and reads the system clock.
/// </summary>
public sealed class OAuthSigner
{
    static readonly Func<string> GuidNonce = () => Guid.NewGuid().ToString();

    readonly Func<string> _nonce;
    readonly TimeProvider _clock;

    public OAuthSigner(Func<string>? nonce = null, TimeProvider? clock = null)
    {
        _nonce = nonce ?? GuidNonce;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>The signer every request uses unless a test installs another.</summary>
    public static OAuthSigner Default { get; } = new();

    /// <summary>
    /// The whole header line "Authorization: OAuth ..." for one request. The credential checks run first,
    /// in a fixed order, and raise an argument error with their fixed message.
    /// </summary>
    /// <param name="kindName">The caller's name of the kind, used in the check message.</param>
    public string CreateAuthorizationHeader(
        SigningKind kind,
        OAuthCredentials credentials,
        string method,
        string url,
        IEnumerable<KeyValuePair<string, string?>>? queryParams,
        IEnumerable<KeyValuePair<string, string?>>? additionalOAuthParams,
        string? kindName = null)
    {
        if (kind == SigningKind.None)
            throw new ArgumentException("oauthKind must not be " + (kindName ?? kind.ToString()));
        if (string.IsNullOrEmpty(credentials.ConsumerKey))
            throw new ArgumentException("oauthParams.consumerKey must not be Null or Empty.");
        if (string.IsNullOrEmpty(credentials.ConsumerSecret))
            throw new ArgumentException("oauthParams.consumerSecret must not be Null or Empty.");
        bool threeLegged = kind == SigningKind.ThreeLegged;
        if (threeLegged && string.IsNullOrEmpty(credentials.Token))
            throw new ArgumentException("When using 3-legged OAuth, AccessToken must not be Null or Empty.");
        if (threeLegged && string.IsNullOrEmpty(credentials.TokenSecret))
            throw new ArgumentException("When using 3-legged OAuth, AccessTokenSecret must not be Null or Empty.");
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);

        var protocol = new ParameterList(8);
        protocol.Add("oauth_consumer_key", credentials.ConsumerKey);
        protocol.Add("oauth_nonce", _nonce());
        protocol.Add("oauth_signature_method", "HMAC-SHA1");
        protocol.Add("oauth_timestamp", Timestamp(_clock.GetUtcNow()).ToString(CultureInfo.InvariantCulture));
        protocol.Add("oauth_version", "1.0");
        if (threeLegged) protocol.Add("oauth_token", credentials.Token);
        if (additionalOAuthParams != null)
            foreach (var (name, value) in additionalOAuthParams) protocol.Add(name, value);

        var signed = new List<KeyValuePair<string, string?>>(protocol.Items);
        if (queryParams != null) signed.AddRange(queryParams);
        var baseString = BuildBaseString(method, url, signed);
        var key = SigningKey(credentials.ConsumerSecret, threeLegged ? credentials.TokenSecret : null);
        protocol.Add("oauth_signature", Sign(baseString, key));

        var sb = new StringBuilder("Authorization: OAuth ", 320);
        bool first = true;
        foreach (var (name, value) in SortByName(protocol.Items))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(name).Append("=\"").Append(UriEscape.EscapeDataString(value!)).Append('"');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The signature base string: escaped method, escaped URL and the escaped text of the parameters. Pairs
    /// with a null value are dropped; the rest are sorted stably by name (equal names keep their order) and
    /// written as name "=" escaped value, names unchanged.
    /// </summary>
    public static string BuildBaseString(string method, string url, IEnumerable<KeyValuePair<string, string?>> parameters)
    {
        var sb = new StringBuilder(256);
        bool first = true;
        foreach (var (name, value) in SortByName(parameters))
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(name).Append('=').Append(UriEscape.EscapeDataString(value!));
        }
        return UriEscape.EscapeDataString(method) + "&" + UriEscape.EscapeDataString(url) + "&" + UriEscape.EscapeDataString(sb.ToString());
    }

    /// <summary>Escaped consumer secret, "&amp;", and the escaped token secret when there is one.</summary>
    public static string SigningKey(string consumerSecret, string? tokenSecret) =>
        UriEscape.EscapeDataString(consumerSecret) + "&" + (tokenSecret == null ? "" : UriEscape.EscapeDataString(tokenSecret));

    /// <summary>Base64 of HMAC-SHA1 over the UTF-8 bytes of the base string, keyed with the UTF-8 key.</summary>
    public static string Sign(string baseString, string key) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(baseString)));

    /// <summary>Whole seconds since the Unix epoch, rounded to the nearest second, a half to the even one.</summary>
    public static long Timestamp(DateTimeOffset utcNow)
    {
        long ticks = utcNow.UtcTicks - DateTime.UnixEpoch.Ticks;
        long seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out long rest);
        if (rest < 0) { seconds--; rest += TimeSpan.TicksPerSecond; }
        long twice = rest * 2;
        if (twice > TimeSpan.TicksPerSecond || (twice == TimeSpan.TicksPerSecond && (seconds & 1) == 1)) seconds++;
        return seconds;
    }

    // Names are the ASCII protocol and query names, so ordinal order is the text order; OrderBy is stable.
    static IEnumerable<KeyValuePair<string, string?>> SortByName(IEnumerable<KeyValuePair<string, string?>> pairs) =>
        pairs.Where(p => p.Value != null).OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>Insertion-ordered parameters; a repeated name is an argument error, as for a map.</summary>
    sealed class ParameterList(int capacity)
    {
        readonly HashSet<string> _names = new(StringComparer.Ordinal);
        public readonly List<KeyValuePair<string, string?>> Items = new(capacity);

        public void Add(string name, string? value)
        {
            ArgumentNullException.ThrowIfNull(name, "key");
            if (!_names.Add(name))
                throw new ArgumentException($"An item with the same key has already been added. Key: {name}");
            Items.Add(new(name, value));
        }
    }
}
