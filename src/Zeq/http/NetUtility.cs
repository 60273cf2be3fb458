using PlatformCommon;

namespace Zeq.Quarn;

/// <summary>Escaping and query-string utilities of the older request layer.</summary>
public static class NetUtility
{
    public static string EscapeHtmlString(string value) => QueryText.EscapeForm(value);
    public static string UnescapeHtmlString(string value) => QueryText.UnescapeForm(value);
    public static string EscapeUriDataString(string value) => Uri.EscapeDataString(value);
    public static string EscapeUriString(string value) => UriEscape.EscapeUriString(value);
    public static string UnescapeUriDataString(string value) => UriEscape.Unescape(value);
    public static string UnescapeUriString(string value) => UriEscape.Unescape(value);

    public static string EncodeQuery(IEnumerable<KeyValuePair<string, string>> map) => QueryText.EncodeQuery(map, false, "");
    public static string EncodeQuery(IEnumerable<KeyValuePair<string, string>> map, string quote) => QueryText.EncodeQuery(map, false, quote);
    public static string EncodeQuery(IEnumerable<KeyValuePair<string, string>> map, bool normarize) => QueryText.EncodeQuery(map, normarize, "");
    public static string EncodeQuery(IEnumerable<KeyValuePair<string, string>> map, bool normarize, string quote) => QueryText.EncodeQuery(map, normarize, quote);

    public static IEnumerable<KeyValuePair<string, string?>> ParseQueryString(string query) => QueryText.ParseQueryString(query);
    public static byte[] StringToAscii(string s) => QueryText.StringToAscii(s);
    public static void AppendEncodedPath(UriBuilder uri, string path) => QueryText.AppendEncodedPath(uri, path);
}
