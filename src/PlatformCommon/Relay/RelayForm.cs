using System.Text;

namespace PlatformCommon;

/// <summary>What one platform's gateway expects of the relay form beyond what both share.</summary>
/// <param name="Container">The "container" field's value.</param>
/// <param name="RequestTokenFields">Whether the form carries the empty "OAUTH_REQUEST_TOKEN" and
/// "OAUTH_REQUEST_TOKEN_SECRET" fields.</param>
public sealed record RelayFormat(string Container, bool RequestTokenFields);

/// <summary>
/// The form a client posts to the platform's gadget gateway ("makeRequest") so that the gateway calls the
/// game server's callback URL with its own signature. The form is never part of the OAuth signature.
/// </summary>
public static class RelayForm
{
    /// <summary>
    /// The caller's pairs as the gateway passes them on: pairs with a null or empty name are dropped, the
    /// rest written name "=" value without any escaping and joined with "&amp;". Callers escape their own
    /// values: an "&amp;" or "=" inside a value reaches the game server as a separator.
    /// </summary>
    public static string PostData(IEnumerable<KeyValuePair<string, string>>? pairs)
    {
        if (pairs == null) return "";
        return string.Join("&", pairs.Where(p => !string.IsNullOrEmpty(p.Key)).Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>The form's fields in the gateway's order; a field whose value is null is left out of the body.</summary>
    public static List<KeyValuePair<string, string?>> Fields(RelayFormat format, string? name, string callbackUrl,
        IEnumerable<KeyValuePair<string, string>>? postData, string? securityToken, string? publicKey)
    {
        ArgumentNullException.ThrowIfNull(format);
        var fields = new List<KeyValuePair<string, string?>>(20)
        {
            new("name", name),
            new("url", callbackUrl),
            new("httpMethod", "POST"),
            new("headers", "application/x-www-form-urlencoded"),
            new("postData", PostData(postData)),
            new("authz", "signed"),
            new("st", securityToken),
            new("contentType", "JSON"),
            new("numEntries", "3"),
            new("getSummaries", "false"),
            new("signOwner", "true"),
            new("signViewer", "true"),
            new("container", format.Container),
            new("bypassSpecCache", ""),
            new("getFullHeaders", "false"),
            new("oauthState", ""),
        };
        if (format.RequestTokenFields)
        {
            fields.Add(new("OAUTH_REQUEST_TOKEN", ""));
            fields.Add(new("OAUTH_REQUEST_TOKEN_SECRET", ""));
        }
        if (publicKey != null) fields.Add(new("OAUTH_SIGNATURE_PUBLICKEY", publicKey));
        return fields;
    }

    /// <summary>
    /// The UTF-8 body: each field with a value as name "=" value, the value percent-encoded once (RFC 3986),
    /// except "st", which the gateway reads unescaped; fields joined with "&amp;".
    /// </summary>
    public static byte[] Body(IEnumerable<KeyValuePair<string, string?>> fields)
    {
        var sb = new StringBuilder(512);
        foreach (var (name, value) in fields)
        {
            if (value == null) continue;
            if (sb.Length > 0) sb.Append('&');
            sb.Append(name).Append('=').Append(name == "st" ? value : Uri.EscapeDataString(value));
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
