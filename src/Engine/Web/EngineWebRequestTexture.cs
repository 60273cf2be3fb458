namespace Engine;

/// <summary>Web requests for images: the answer's PNG becomes a texture of the current back end.</summary>
public static class EngineWebRequestTexture
{
    /// <summary>
    /// A GET request for the image at <paramref name="url"/>; send it, then take its <see cref="GetContent"/>.
    /// Its download stops past <see cref="PictureBounds.MaxBytes"/> and the request then ends as a network error.
    /// </summary>
    public static EngineWebRequest GetTexture(string url)
    {
        var request = EngineWebRequest.Get(url);
        request.maxAnswerBytes = PictureBounds.MaxBytes;
        return request;
    }

    /// <summary>
    /// The texture of a request that ended well, made on the calling (main) thread by the current back end.
    /// Null while it runs, after a failure, and for a picture that <see cref="PictureBounds"/> refuses (logged once,
    /// never decoded); an invalid texture (and a log line) when the body is not a PNG.
    /// </summary>
    public static Texture? GetContent(EngineWebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!request.isDone || request.result != WebRequestResult.Success || request.downloadHandler?.data is not { } body) return null;
        // The address names the texture in logs; its query may carry tokens.
        var name = Uri.TryCreate(request.url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "(downloaded image)";
        if (PictureBounds.Refuses(body, name)) return null;
        return Graphics.Backend.LoadTextureFromMemory(body, name);
    }
}
