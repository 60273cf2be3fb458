using System.Buffers;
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

        var signed = new List<KeyValuePair<string, string?>>(protocol.Items.Count + 8);
        signed.AddRange(protocol.Items);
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
            sb.Append(name).Append("=\"");
            UriEscape.AppendEscaped(sb, value!);
            sb.Append('"');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The signature base string: escaped method, escaped URL and the escaped text of the parameters. Pairs
    /// with a null value are dropped; the rest are sorted stably by name (equal names keep their order) and
    /// written as name "=" escaped value, names unchanged.
    /// </summary>
    /// <remarks>
    /// This departs from RFC 5849 on purpose, because the platform's servers verify exactly this form: names
    /// are not escaped, equal names are not ordered by value, form bodies are never signed, and a URL's own
    /// query is left unsigned when the caller gives no query parameters. Do not "correct" it.
    /// </remarks>
    public static string BuildBaseString(string method, string url, IEnumerable<KeyValuePair<string, string?>> parameters)
    {
        var sb = new StringBuilder(512);
        UriEscape.AppendEscaped(sb, method);
        sb.Append('&');
        UriEscape.AppendEscaped(sb, url);
        sb.Append('&');
        // The parameter text is escaped as a whole: "&" is "%26", "=" is "%3D", names once, values twice.
        bool first = true;
        foreach (var (name, value) in SortByName(parameters))
        {
            if (!first) sb.Append("%26");
            first = false;
            UriEscape.AppendEscaped(sb, name);
            sb.Append("%3D");
            UriEscape.AppendEscaped(sb, value!, twice: true);
        }
        return sb.ToString();
    }

    /// <summary>Escaped consumer secret, "&amp;", and the escaped token secret when there is one.</summary>
    public static string SigningKey(string consumerSecret, string? tokenSecret) =>
        Uri.EscapeDataString(consumerSecret) + "&" + (tokenSecret == null ? "" : Uri.EscapeDataString(tokenSecret));

    /// <summary>Base64 of HMAC-SHA1 over the UTF-8 bytes of the base string, keyed with the UTF-8 key.</summary>
    public static string Sign(string baseString, string key)
    {
        byte[] keyBytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(key.Length));
        byte[] data = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(baseString.Length));
        try
        {
            int keyLength = Encoding.UTF8.GetBytes(key, keyBytes);
            int dataLength = Encoding.UTF8.GetBytes(baseString, data);
            Span<byte> hash = stackalloc byte[HMACSHA1.HashSizeInBytes];
            HMACSHA1.HashData(keyBytes.AsSpan(0, keyLength), data.AsSpan(0, dataLength), hash);
            return Convert.ToBase64String(hash);
        }
        finally
        {
            // The key bytes are the secrets: cleared before the buffer goes back to the pool.
            Array.Clear(keyBytes);
            ArrayPool<byte>.Shared.Return(keyBytes);
            ArrayPool<byte>.Shared.Return(data);
        }
    }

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

    // Names are the ASCII protocol and query names, so ordinal order is the text order. An insertion sort
    // is stable (equal names keep their order) and quick for the dozen pairs of a request.
    static List<KeyValuePair<string, string?>> SortByName(IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        var list = new List<KeyValuePair<string, string?>>(16);
        foreach (var p in pairs)
        {
            if (p.Value == null) continue;
            int i = list.Count;
            while (i > 0 && string.CompareOrdinal(list[i - 1].Key, p.Key) > 0) i--;
            list.Insert(i, p);
        }
        return list;
    }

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
