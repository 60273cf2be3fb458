using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace TestSupport;

/// <summary>
/// The platform's known departures from RFC 5849, each a step of its own, so that a verifier allows
/// exactly these and nothing else.
/// </summary>
public sealed record OAuthDepartures(bool NamesUnencoded, bool SortedByNameOnly, bool FormBodyUnsigned)
{
    /// <summary>The published algorithm with no departure.</summary>
    public static readonly OAuthDepartures None = new(false, false, false);

    /// <summary>What the platform's servers verify: names written unchanged, pairs sorted by name only (equal
    /// names keep their order), form bodies outside the signature.</summary>
    public static readonly OAuthDepartures Platform = new(true, true, true);
}

/// <summary>
/// Checks an OAuth 1.0 HMAC-SHA1 signature (RFC 5849, section 3.4) from a request as it arrived: the
/// request line, the Host header, the Authorization header and the body. Written from the RFC, not from
/// any client's signer, so a client that signs anything other than what it sent fails here.
/// </summary>
public static class OAuthVerifier
{
    /// <summary>The received request's parts the signature covers.</summary>
    public sealed record Request(string Method, string Scheme, string Host, string RawTarget, string? ContentType, byte[] Body);

    /// <summary>Section 3.5.1: the "OAuth" header's comma-separated name="value" pairs, values percent-decoded;
    /// an empty list when there is no OAuth header.</summary>
    public static List<KeyValuePair<string, string>> ParseAuthorization(string? header)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (header == null || !header.StartsWith("OAuth ", StringComparison.Ordinal)) return list;
        foreach (var part in header["OAuth ".Length..].Split(','))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) continue;
            var name = part[..eq].Trim();
            var value = part[(eq + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            list.Add(new(Uri.UnescapeDataString(name), Uri.UnescapeDataString(value)));
        }
        return list;
    }

    /// <summary>Pairs of an application/x-www-form-urlencoded text ("+" is a space), in their order.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string text) =>
        text.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            int eq = p.IndexOf('=');
            var name = eq < 0 ? p : p[..eq];
            var value = eq < 0 ? "" : p[(eq + 1)..];
            return new KeyValuePair<string, string>(WebUtility.UrlDecode(name), WebUtility.UrlDecode(value));
        }).ToList();

    /// <summary>Section 3.6: unreserved characters stay, every other UTF-8 byte is "%" and two upper-case hex digits.</summary>
    public static string Encode(string value)
    {
        var sb = new StringBuilder(value.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            if (b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
                sb.Append((char)b);
            else
                sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    /// <summary>Section 3.4.1: method, base string URI and normalized parameters.</summary>
    public static string BaseString(Request request, IReadOnlyList<KeyValuePair<string, string>> oauth, OAuthDepartures departures)
    {
        // 3.4.1.1: the method in upper case (HTTP methods are case-sensitive; a client that signed another
        // case than it sent fails because the server only has what was sent).
        var method = request.Method.ToUpperInvariant();
        return Encode(method) + "&" + Encode(BaseStringUri(request)) + "&" + Encode(NormalizedParameters(request, oauth, departures));
    }

    /// <summary>3.4.1.2: scheme and host in lower case, the port unless it is the scheme's default, and the
    /// path as it stood in the request line; no query.</summary>
    public static string BaseStringUri(Request request)
    {
        var scheme = request.Scheme.ToLowerInvariant();
        var host = request.Host.ToLowerInvariant();
        int colon = host.LastIndexOf(':');
        if (colon > 0 && host.IndexOf(']') < colon)
        {
            var port = host[(colon + 1)..];
            if ((scheme == "http" && port == "80") || (scheme == "https" && port == "443")) host = host[..colon];
        }
        var target = request.RawTarget;
        int q = target.IndexOf('?');
        var path = q < 0 ? target : target[..q];
        if (path.Length == 0) path = "/";
        return scheme + "://" + host + path;
    }

    /// <summary>3.4.1.3: the parameters from the query, the OAuth header (without "realm" and
    /// "oauth_signature") and a form body, each name and value encoded, sorted, joined.</summary>
    public static string NormalizedParameters(Request request, IReadOnlyList<KeyValuePair<string, string>> oauth, OAuthDepartures departures)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        pairs.AddRange(oauth.Where(p => p.Key is not ("realm" or "oauth_signature")));
        int q = request.RawTarget.IndexOf('?');
        if (q >= 0) pairs.AddRange(ParseForm(request.RawTarget[(q + 1)..]));
        if (!departures.FormBodyUnsigned && IsSinglePartForm(request.ContentType))
            pairs.AddRange(ParseForm(Encoding.UTF8.GetString(request.Body)));

        var encoded = pairs.Select(p => new KeyValuePair<string, string>(
            departures.NamesUnencoded ? p.Key : Encode(p.Key), Encode(p.Value)));

        // 3.4.1.3.2: sorted by name, and by value where names are equal, in byte order.
        var sorted = departures.SortedByNameOnly
            ? encoded.OrderBy(p => p.Key, StringComparer.Ordinal)
            : encoded.OrderBy(p => p.Key, StringComparer.Ordinal).ThenBy(p => p.Value, StringComparer.Ordinal);
        return string.Join("&", sorted.Select(p => p.Key + "=" + p.Value));
    }

    static bool IsSinglePartForm(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>3.4.2: HMAC-SHA1 under the encoded client secret, "&amp;" and the encoded token secret, in Base64.</summary>
    public static string Signature(string baseString, string consumerSecret, string tokenSecret) =>
        Convert.ToBase64String(HMACSHA1.HashData(
            Encoding.UTF8.GetBytes(Encode(consumerSecret) + "&" + Encode(tokenSecret)),
            Encoding.UTF8.GetBytes(baseString)));
}
