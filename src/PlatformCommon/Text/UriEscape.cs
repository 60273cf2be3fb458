using System.Text;

namespace PlatformCommon;

/// <summary>
/// Percent-encoding in the forms the platform SDKs need beyond the base library's RFC 3986 data strings
/// (<see cref="Uri.EscapeDataString(string)"/>, used for OAuth signing, query strings and form bodies): path
/// segments built from caller input, URI strings, and the signer's twice-escaped values.
/// </summary>
public static class UriEscape
{
    const string Unreserved = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-._~";
    const string SubDelims = "!$&'()*+,;=";
    const string GenDelims = ":/?#[]@";

    static readonly bool[] DataKeep = Table(Unreserved);
    static readonly bool[] SegmentKeep = Table(Unreserved + SubDelims + ":@");
    static readonly bool[] UriKeep = Table(Unreserved + SubDelims + GenDelims);

    static bool[] Table(string keep)
    {
        var t = new bool[128];
        foreach (var c in keep) t[c] = true;
        return t;
    }

    /// <summary>
    /// Escapes one path segment taken from outside input: "@", ":" and the sub-delimiters stay (so "@me"
    /// is unchanged), while "/", "?", "#", "%" and spaces are encoded, so the value cannot leave its
    /// segment. The dot segments "." and ".." are refused because they would move the path.
    /// </summary>
    public static string EscapePathSegment(string segment, string paramName = "segment")
    {
        ArgumentNullException.ThrowIfNull(segment, paramName);
        if (segment is "." or "..")
            throw new ArgumentException($"path segment \"{segment}\" is not allowed", paramName);
        return Escape(segment, SegmentKeep);
    }

    /// <summary>URI-string escaping: characters that may not stand in a URI (and "%") are encoded; the
    /// reserved characters such as "/", "?", "&amp;" and "=" stay.</summary>
    public static string EscapeUriString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Escape(value, UriKeep);
    }

    /// <summary>Percent-decoding (UTF-8); invalid escapes are left as they are.</summary>
    public static string Unescape(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Uri.UnescapeDataString(value);
    }

    static string Escape(string value, bool[] keep)
    {
        int i = 0;
        while (i < value.Length && value[i] < 128 && keep[value[i]]) i++;
        if (i == value.Length) return value;

        var sb = new StringBuilder(value.Length + 16);
        sb.Append(value, 0, i);
        AppendEscaped(sb, value, i, keep, twice: false);
        return sb.ToString();
    }

    /// <summary>
    /// Appends the data-string escaping of <paramref name="value"/>, applied twice when <paramref name="twice"/>
    /// (each escaped byte then reads "%25XX", since hex digits are unreserved): the signer's base string
    /// escapes values that were escaped already.
    /// </summary>
    internal static void AppendEscaped(StringBuilder sb, string value, bool twice = false) =>
        AppendEscaped(sb, value, 0, DataKeep, twice);

    /// <summary>Escapes <paramref name="value"/> from <paramref name="start"/> on: ASCII outside <paramref name="keep"/>
    /// and the UTF-8 bytes of everything else (a lone surrogate as U+FFFD) become "%XX".</summary>
    static void AppendEscaped(StringBuilder sb, string value, int start, bool[] keep, bool twice)
    {
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = start; i < value.Length; i++)
        {
            char c = value[i];
            if (c < 128)
            {
                if (keep[c]) sb.Append(c);
                else AppendByte(sb, (byte)c, twice);
                continue;
            }
            Rune rune;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                rune = new Rune(c, value[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c)) rune = Rune.ReplacementChar;
            else rune = new Rune(c);
            int n = rune.EncodeToUtf8(utf8);
            for (int k = 0; k < n; k++) AppendByte(sb, utf8[k], twice);
        }
    }

    static void AppendByte(StringBuilder sb, byte b, bool twice)
    {
        const string Hex = "0123456789ABCDEF";
        sb.Append(twice ? "%25" : "%").Append(Hex[b >> 4]).Append(Hex[b & 15]);
    }
}
