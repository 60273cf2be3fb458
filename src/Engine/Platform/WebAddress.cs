using System.Globalization;

namespace Engine;

/// <summary>
/// The check every link from outside (scripts, servers, label text) passes before it reaches the desktop's
/// opener: an absolute http or https address whose host is a DNS name or an IP literal, without anything that
/// makes it read as another address than the one it opens.
/// </summary>
internal static class WebAddress
{
    private const int MaxNameLength = 253;
    private const int MaxLabelLength = 63;

    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        var text = url.Trim();
        // Control characters and invisible format characters (zero-width spaces and joiners, direction marks,
        // the soft hyphen) hide what the address really is.
        foreach (var c in text)
            if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        // "http://bank.example@other.example" reads as one host and opens the other.
        if (parsed.GetLeftPart(UriPartial.Authority).Contains('@')) return false;
        if (!IsHost(parsed)) return false;
        uri = parsed;
        return true;
    }

    private static bool IsHost(Uri uri) => uri.HostNameType switch
    {
        UriHostNameType.IPv4 or UriHostNameType.IPv6 => true,
        UriHostNameType.Dns => IsDnsName(uri.IdnHost),
        _ => false,
    };

    /// <summary>
    /// Labels of letters, digits and hyphens, 1 to 63 characters long, none starting or ending with a hyphen;
    /// at most 253 characters with an optional final dot; the last label not all digits ("256.1.1.1" is
    /// neither an IP literal nor a name).
    /// </summary>
    private static bool IsDnsName(string host)
    {
        var name = host.EndsWith('.') ? host[..^1] : host;
        if (name.Length is 0 or > MaxNameLength) return false;
        var labels = name.Split('.');
        foreach (var label in labels)
        {
            if (label.Length is 0 or > MaxLabelLength || label[0] == '-' || label[^1] == '-') return false;
            foreach (var c in label)
                if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        }
        return !labels[^1].All(char.IsAsciiDigit);
    }
}
