/// <summary>
/// A named rectangle of an atlas, stretched or nine-sliced to the widget's size. A sprite with no
/// atlas fills its rectangle with its colour.
/// </summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced }

    UIAtlas? _atlas;
    string? _atlasName;
    string _spriteName = "";
    public Type type = Type.Simple;
    public bool fillCenter = true;

    public UIAtlas? atlas
    {
        get => _atlas;
        set { _atlas = value; _atlasName = value?.key; }
    }

    /// <summary>Path of the atlas under the content folder (without ".json"); setting it loads the atlas.</summary>
    public string? atlasName
    {
        get => _atlasName;
        set
        {
            if (_atlasName == value && (_atlas != null || string.IsNullOrEmpty(value))) return;
            _atlasName = value;
            _atlas = string.IsNullOrEmpty(value) ? null : UIAtlas.Load(value);
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set => _spriteName = value ?? "";
    }

    public UISpriteData? GetAtlasSprite() => _atlas?.GetSprite(_spriteName);

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var s = GetAtlasSprite();
        if (s != null && type == Type.Simple) SetDimensions(s.width, s.height);
    }

    protected internal override void OnDraw(IRenderBackend backend)
    {
        var col = DrawColor(color);
        if (_atlas == null)
        {
            backend.DrawRect(mScreenRect, col);
            return;
        }
        var s = _atlas.GetSpriteForDraw(_spriteName);
        if (s == null) return;
        var tex = _atlas.GetTexture(backend);
        if (tex == null) return;
        var dst = mScreenRect;
        if (type != Type.Sliced || !s.hasBorder)
        {
            backend.DrawTexture(tex, new RectF(s.x, s.y, s.width, s.height), dst, col);
            return;
        }
        // Nine slices: corners keep their size (scaled with the widget), edges and centre stretch.
        float k = mScale;
        float l = s.borderLeft * k, r = s.borderRight * k, t = s.borderTop * k, b = s.borderBottom * k;
        float shrink = Math.Min(1f, Math.Min(dst.width / Math.Max(1f, l + r), dst.height / Math.Max(1f, t + b)));
        l *= shrink; r *= shrink; t *= shrink; b *= shrink;
        Span<float> sx = stackalloc float[] { s.x, s.x + s.borderLeft, s.x + s.width - s.borderRight, s.x + s.width };
        Span<float> sy = stackalloc float[] { s.y, s.y + s.borderTop, s.y + s.height - s.borderBottom, s.y + s.height };
        Span<float> dx = stackalloc float[] { dst.x, dst.x + l, dst.x + dst.width - r, dst.x + dst.width };
        Span<float> dy = stackalloc float[] { dst.y, dst.y + t, dst.y + dst.height - b, dst.y + dst.height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0f || h <= 0f) continue;
                backend.DrawTexture(tex, new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new RectF(dx[i], dy[j], w, h), col);
            }
    }
}
