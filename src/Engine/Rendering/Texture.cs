namespace Engine;

/// <summary>
/// An image loaded by a render back end. A texture that failed to load is still an object
/// (<see cref="IsValid"/> false, size 0) so that callers can draw it without checks: drawing it does nothing.
/// </summary>
public sealed class Texture : IDisposable
{
    private Action<Texture>? _release;

    internal Texture(string path, int width, int height, object? native, Action<Texture>? release)
    {
        Path = path;
        Width = width;
        Height = height;
        Native = native;
        _release = release;
    }

    /// <summary>The file the texture came from, as given to LoadTexture.</summary>
    public string Path { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsValid => Width > 0 && Height > 0 && !IsDisposed;
    public bool IsDisposed { get; private set; }

    /// <summary>The whole image as a source rectangle.</summary>
    public RectF Bounds => new(0, 0, Width, Height);

    /// <summary>Back-end data (the GPU handle, or decoded pixels for the headless back end).</summary>
    internal object? Native { get; set; }

    internal static Texture Invalid(string path) => new(path, 0, 0, null, null);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var release = _release;
        _release = null;
        release?.Invoke(this);
        Native = null;
    }

    public override string ToString() => $"Texture({Path}, {Width}x{Height}{(IsValid ? "" : ", invalid")})";
}
