namespace Engine;

/// <summary>Web requests for images: the answer's PNG becomes a texture of the current back end.</summary>
public static class EngineWebRequestTexture
{
    /// <summary>A GET request for the image at <paramref name="url"/>; send it, then take its <see cref="GetContent"/>.</summary>
    public static EngineWebRequest GetTexture(string url) => EngineWebRequest.Get(url);

    /// <summary>
    /// The texture of a request that ended well, made on the calling (main) thread by the current back end.
    /// Null while it runs or after a failure; an invalid texture (and a log line) when the body is not a PNG.
    /// </summary>
    public static Texture? GetContent(EngineWebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.isDone || request.result != WebRequestResult.Success || request.downloadHandler?.data is not { } body) return null;
        // The address names the texture in logs; its query may carry tokens.
        var name = Uri.TryCreate(request.url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(downloaded image)";
        return Graphics.Backend.LoadTextureFromMemory(body, name);
    }
}
