/// <summary>A whole image (or a part of it given by <see cref="uvRect"/>) stretched over the widget.</summary>
public class UITexture : UIWidget
{
    Texture? _texture;
    string? _path;
    IRenderBackend? _owner;

    /// <summary>Part of the image shown, as fractions: x, y (from the top), width, height.</summary>
    public Vector4 uvRect = new(0f, 0f, 1f, 1f);

    public Texture? mainTexture
    {
        get => _texture;
        set { _texture = value; _path = null; }
    }

    /// <summary>Image path under the content folder, loaded at the next draw.</summary>
    public string? texturePath
    {
        get => _path;
        set
        {
            if (_path == value) return;
            _path = value;
            if (value == null) return; // keeps a texture set directly
            _texture = null;
            _owner = null;
        }
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (_texture != null) SetDimensions((int)(_texture.Width * uvRect.Z), (int)(_texture.Height * uvRect.W));
    }

    protected internal override void OnDraw(IRenderBackend backend)
    {
        if (_texture == null && !string.IsNullOrEmpty(_path) && !ReferenceEquals(_owner, backend))
        {
            _owner = backend;
            string full = Path.IsPathRooted(_path) ? _path : Path.Combine(UIAtlas.ContentRoot, _path);
            _texture = backend.LoadTexture(full);
        }
        var tex = _texture;
        if (tex == null) return;
        var src = new RectF(uvRect.X * tex.Width, uvRect.Y * tex.Height, uvRect.Z * tex.Width, uvRect.W * tex.Height);
        DrawTexturePart(backend, tex, src, unturnedRect, DrawColor(color));
    }
}
