namespace Engine;

/// <summary>
/// The limits of a picture made into a texture from bytes that came over the network. A PNG's header names its
/// size, so a picture larger than <see cref="MaxWidth"/> x <see cref="MaxHeight"/> pixels is refused before it is
/// decoded: a small file can claim 20000 x 20000 pixels, which would take gigabytes and seconds of the main thread.
/// </summary>
public static class PictureBounds
{
    /// <summary>Widest picture decoded (generous for a menu picture).</summary>
    public const int MaxWidth = 4096;
    /// <summary>Tallest picture decoded.</summary>
    public const int MaxHeight = 4096;
    /// <summary>Longest picture body read (16 MiB); a download stops once it is passed.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Why the picture may not be decoded ("20000x20000 pixels, more than the 4096x4096 allowed"), or null when
    /// it may. Bytes without a readable PNG header are left to the decoder, which refuses them.
    /// </summary>
    public static string? Refusal(ReadOnlySpan<byte> png)
    {
        if (png.Length > MaxBytes) return $"{png.Length} bytes, more than the {MaxBytes} allowed";
        if (PngImage.TryReadSize(png, out int width, out int height) && (width > MaxWidth || height > MaxHeight))
            return $"{width}x{height} pixels, more than the {MaxWidth}x{MaxHeight} allowed";
        return null;
    }

    /// <summary>
    /// True, after one log line naming <paramref name="name"/> (an address without its query) and the reason, when
    /// <see cref="Refusal"/> refuses the picture; false when it may be decoded.
    /// </summary>
    public static bool Refuses(ReadOnlySpan<byte> png, string name)
    {
        if (Refusal(png) is not { } refusal) return false;
        Debug.LogError($"Texture not loaded: {name}: {refusal}");
        return true;
    }
}
