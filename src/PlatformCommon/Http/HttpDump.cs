using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PlatformCommon;

/// <summary>
/// Texts of the request and response dumps. They never show the headers that carry credentials
/// ("Authorization", the mobile-API token headers, "Cookie" and "Set-Cookie"), in requests and responses alike,
/// and the values of the secret fields ("password", "oauth_token", "oauth_token_secret", "st",
/// "autologin_token", "session_id", "access_token", "refresh_token", "consumer_secret" and the mobile-API
/// tokens) are masked in a request's query, in form and JSON bodies, also in JSON carried inside a form field.
/// </summary>
public static class HttpDump
{
    public const string Mask = "****";
    static readonly HashSet<string> SecretNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "oauth_token", "oauth_token_secret", "st",
        "autologin_token", "session_id", "mobileapi_access_token", "mobileapi_refresh_token",
        "access_token", "refresh_token", "consumer_secret",
    };
    static readonly HashSet<string> SecretHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Authorization", "X-MOBILEAPI-ACCESS-TOKEN", "X-MOBILEAPI-REFRESH-TOKEN", "Cookie", "Set-Cookie",
    };

    public static bool IsSecretName(string name) => SecretNames.Contains(name);

    public static string RequestHeaderFields(string method, Uri uri, IEnumerable<KeyValuePair<string, string>> headers) =>
        "## Request ##\n" + method + " " + MaskUri(uri) + "\n### Request Header Fields ###\n" + HeaderLines(headers);

    /// <summary>The address as sent, with the values of secret query fields masked.</summary>
    public static string MaskUri(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var text = uri.AbsoluteUri;
        if (uri.Query.Length <= 1) return text;
        int start = text.IndexOf('?');
        int end = uri.Fragment.Length > 0 ? text.Length - uri.Fragment.Length : text.Length;
        return text[..(start + 1)] + MaskForm(text[(start + 1)..end]) + text[end..];
    }

    static string HeaderLines(IEnumerable<KeyValuePair<string, string>> headers) =>
        string.Join("\n", headers
            .Where(h => !SecretHeaders.Contains(h.Key))
            .Select(h => h.Key + ": " + h.Value));

    /// <summary>The request header dump of a message: its own headers and its content's.</summary>
    public static string RequestHeaderFields(HttpRequestMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return RequestHeaderFields(request.Method.Method, request.RequestUri!, Flatten(request.Headers, request.Content?.Headers));
    }

    /// <summary>The response header dump of a message: its own headers and its content's.</summary>
    public static string ResponseHeaderFields(HttpResponseMessage response)
    {
        ArgumentNullException.ThrowIfNull(response);
        return ResponseHeaderFields((int)response.StatusCode, Flatten(response.Headers, response.Content.Headers));
    }

    static IEnumerable<KeyValuePair<string, string>> Flatten(System.Net.Http.Headers.HttpHeaders headers, System.Net.Http.Headers.HttpHeaders? content) =>
        headers.Concat(content ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
            .Select(h => new KeyValuePair<string, string>(h.Key, string.Join(", ", h.Value)));

    public static string RequestBody(byte[]? body) => "### Request Body ###\n" + MaskBody(body);

    public static string ResponseHeaderFields(int status, IEnumerable<KeyValuePair<string, string>> headers) =>
        "## Response ##\nHttp Status Code: " + status + "\n### Response Header Fields ###\n" + HeaderLines(headers);

    public static string ResponseBody(byte[]? body) => "### Response Body ###\n" + MaskBody(body);

    /// <summary>The body as UTF-8 text with secret values masked (empty for null).</summary>
    public static string MaskBody(byte[]? body) => body == null ? "" : MaskText(Encoding.UTF8.GetString(body));

    public static string MaskText(string text)
    {
        if (text.Length == 0) return text;
        var json = TryMaskJson(text);
        if (json != null) return json;
        if (!text.Contains('=')) return text;
        return MaskForm(text);
    }

    static string MaskForm(string text)
    {
        var pieces = text.Split('&');
        for (int i = 0; i < pieces.Length; i++)
        {
            int eq = pieces[i].IndexOf('=');
            if (eq < 0) continue;
            var name = QueryText.UnescapeForm(pieces[i][..eq]);
            var raw = pieces[i][(eq + 1)..];
            if (IsSecretName(name))
            {
                pieces[i] = pieces[i][..(eq + 1)] + Mask;
                continue;
            }
            // A form field may carry a JSON document (the login's "params"): mask inside it.
            var decoded = QueryText.UnescapeForm(raw);
            var masked = TryMaskJson(decoded);
            if (masked != null && masked != decoded)
                pieces[i] = pieces[i][..(eq + 1)] + Uri.EscapeDataString(masked);
        }
        return string.Join("&", pieces);
    }

    static string? TryMaskJson(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        if (trimmed.Length == 0 || (trimmed[0] != '{' && trimmed[0] != '[')) return null;
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException) { return null; }
        if (node == null) return null;
        return MaskNode(node) ? node.ToJsonString() : text;
    }

    static bool MaskNode(JsonNode node)
    {
        bool changed = false;
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    if (IsSecretName(name) && obj[name] != null) { obj[name] = Mask; changed = true; }
                    else if (obj[name] is { } child) changed |= MaskNode(child);
                }
                break;
            case JsonArray arr:
                foreach (var child in arr)
                    if (child != null) changed |= MaskNode(child);
                break;
        }
        return changed;
    }
}
