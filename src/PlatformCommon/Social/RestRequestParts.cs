namespace PlatformCommon.Social;

/// <summary>The pieces both SDKs build a social REST request from: its URL, its requestor and its JSON body.</summary>
public static class RestRequestParts
{
    /// <summary>
    /// "<paramref name="authority"/>/endpoint/resource/segments" without query or fragment. The endpoint is
    /// taken as already escaped; each segment is escaped as one path segment, so an id cannot change the path
    /// ("." and ".." are refused); null or empty segments leave no step.
    /// </summary>
    public static string Url(string authority, string escapedEndpoint, string resource, string?[] segments)
    {
        var path = new List<string>(segments.Length + 2);
        var endpoint = escapedEndpoint.Trim('/');
        if (endpoint.Length > 0) path.Add(endpoint);
        path.Add(resource);
        foreach (var s in segments)
            if (!string.IsNullOrEmpty(s)) path.Add(UriEscape.EscapePathSegment(s, "segment"));
        var uri = new Uri(authority + "/" + string.Join("/", path), UriKind.Absolute);
        return uri.GetLeftPart(UriPartial.Path);
    }

    /// <summary>The signed "xoauth_requestor_id" parameter naming the user; none without a requestor.</summary>
    public static KeyValuePair<string, string?>[]? Requestor(string? requestorId) =>
        string.IsNullOrEmpty(requestorId) ? null : [new("xoauth_requestor_id", requestorId)];

    /// <summary>The JSON content header and the body written by <paramref name="write"/>; neither without a body.</summary>
    public static (KeyValuePair<string, string>[]? Headers, byte[]? Bytes) JsonBody(object? body, Func<object, byte[]> write) =>
        body == null ? (null, null) : ([new("Content-Type", "application/json")], write(body));
}
