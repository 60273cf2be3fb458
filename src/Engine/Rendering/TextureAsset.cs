namespace Engine;

/// <summary>A PNG of the content folder, turned into a texture by the back end that first draws it.</summary>
public sealed class TextureAsset : Asset
{
    private Texture? _texture;
    private IRenderBackend? _owner;

    /// <summary>The texture for <paramref name="backend"/>, loaded on first use.</summary>
    public Texture GetTexture(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (_texture == null || !ReferenceEquals(_owner, backend) || _texture.IsDisposed)
        {
            _owner = backend;
            _texture = backend.LoadTexture(FullPath);
        }
        return _texture;
    }
}
