namespace Widgets.CanvasUI;

/// <summary>An image of the content folder loaded by the back end that first draws it (or one set directly).</summary>
internal sealed class CanvasTexture
{
    string? _path;
    Texture? _texture;
    IRenderBackend? _owner;

    public string? path
    {
        get => _path;
        set
        {
            if (_path == value) return;
            _path = value;
            _texture = null;
            _owner = null;
        }
    }

    public Texture? loaded
    {
        get => _texture;
        set { _texture = value; _path = null; _owner = null; }
    }

    public Texture? Get(IRenderBackend backend)
    {
        if (!string.IsNullOrEmpty(_path) && !ReferenceEquals(_owner, backend))
        {
            _owner = backend;
            _texture = backend.LoadTexture(Path.IsPathRooted(_path) ? _path : Path.Combine(UIAtlas.ContentRoot, _path));
        }
        return _texture is { IsValid: true } t ? t : null;
    }
}
