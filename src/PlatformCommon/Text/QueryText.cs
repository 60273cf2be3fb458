using System.Collections;
using System.Globalization;
using System.Text;

namespace PlatformCommon;

/// <summary>Query strings, form-style escaping and the value-to-text rule of the query builders.</summary>
public static class QueryText
{
    /// <summary>
    /// Turns a builder value into query text: null stays null, a text is unchanged, a sequence is joined
    /// with "," (each element by this same rule), anything else uses its invariant text form
    /// (an integer its digits, a boolean "True" or "False").
    /// </summary>
    public static string? ValueToText(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string s: return s;
            case IEnumerable<string> texts: return string.Join(",", texts);
            case IEnumerable seq:
                var sb = new StringBuilder();
                bool first = true;
                foreach (var item in seq)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append(ValueToText(item));
                }
                return sb.ToString();
            case IFormattable f: return f.ToString(null, CultureInfo.InvariantCulture);
            default: return value.ToString();
        }
    }

    /// <summary>Pairs with a null value are left out; the others are written as escaped name "=" escaped
    /// value (RFC 3986 data strings) and joined with "&amp;", in order.</summary>
    public static string ToQueryString(IEnumerable<KeyValuePair<string, string?>>? pairs)
    {
        if (pairs == null) return "";
        var sb = new StringBuilder();
        foreach (var (name, value) in pairs)
        {
            if (value == null) continue;
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Query text of a map: with <paramref name="normalize"/> the escaped pairs are sorted (stably) by escaped
    /// name; the pieces are joined by quote "&amp;" quote and enclosed in <paramref name="quote"/>.
    /// </summary>
    public static string EncodeQuery(IEnumerable<KeyValuePair<string, string>> map, bool normalize, string quote)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(quote);
        var pieces = map.Select(p => (Name: Uri.EscapeDataString(p.Key), Value: Uri.EscapeDataString(p.Value ?? "")));
        if (normalize) pieces = pieces.OrderBy(p => p.Name, StringComparer.Ordinal);
        return quote + string.Join(quote + "&" + quote, pieces.Select(p => p.Name + "=" + p.Value)) + quote;
    }

    /// <summary>
    /// Splits a query at "&amp;" and "=" without decoding; leading "?" are removed. A piece that does not
    /// split into exactly two parts has a null value. Lazy, in order.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, string?>> ParseQueryString(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        return Parse(query.TrimStart('?'));

        static IEnumerable<KeyValuePair<string, string?>> Parse(string rest)
        {
            if (rest.Length == 0) yield break;
            foreach (var piece in rest.Split('&'))
            {
                var parts = piece.Split('=');
                yield return new(parts[0], parts.Length == 2 ? parts[1] : null);
            }
        }
    }

    const string HtmlEscaped = "@&;:<>=?'/\\!#%+$,{}|^[]\"`";
    static readonly bool[] HtmlEscapedTable = MakeHtmlTable();

    static bool[] MakeHtmlTable()
    {
        var t = new bool[256];
        foreach (var c in HtmlEscaped) t[c] = true;
        for (int b = 0; b < 256; b++) if (b < 32 || b > 126) t[b] = true;
        return t;
    }

    /// <summary>The form-style URL escaping of the engine: of the UTF-8 bytes a space becomes "+", control
    /// bytes, non-ASCII bytes and the URL's special characters become "%" and two lower-case hex digits.</summary>
    public static string EscapeForm(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = Encoding.UTF8.GetBytes(value);
        var sb = new StringBuilder(bytes.Length + 8);
        const string Hex = "0123456789abcdef";
        foreach (var b in bytes)
        {
            if (b == (byte)' ') sb.Append('+');
            else if (HtmlEscapedTable[b]) sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>Reverses <see cref="EscapeForm"/>: "+" is a space, "%xx" a byte, the bytes are UTF-8. A text
    /// without "%" and "+" is returned as it is.</summary>
    public static string UnescapeForm(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.IndexOf('%') < 0 && value.IndexOf('+') < 0) return value;
        var bytes = new List<byte>(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%' && i + 2 < value.Length && IsHex(value[i + 1]) && IsHex(value[i + 2]))
            {
                bytes.Add((byte)Convert.ToInt32(value.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c < 128) bytes.Add((byte)c);
            else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(value.Substring(i, 2)));
                i++;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
        }
        return Encoding.UTF8.GetString(bytes.ToArray());

        static bool IsHex(char h) => char.IsAsciiHexDigit(h);
    }

    /// <summary>One byte per UTF-16 unit: the unit itself below 128, else "?".</summary>
    public static byte[] StringToAscii(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var bytes = new byte[s.Length];
        for (int i = 0; i < s.Length; i++) bytes[i] = s[i] < 128 ? (byte)s[i] : (byte)'?';
        return bytes;
    }

    /// <summary>Appends a URI-string escaped path to the builder's path with exactly one "/" between.</summary>
    public static void AppendEncodedPath(UriBuilder uri, string? path)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (string.IsNullOrEmpty(path)) return;
        var escaped = UriEscape.EscapeUriString(path);
        var current = uri.Path;
        uri.Path = current.EndsWith('/') ? current + escaped : current + "/" + escaped;
    }
}
