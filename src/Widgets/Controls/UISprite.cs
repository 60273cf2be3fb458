/// <summary>
/// A named rectangle of an atlas, stretched, nine-sliced or filled to a part of the widget's size. A sprite
/// with no atlas fills its rectangle with its colour. A filled sprite shows <see cref="fillAmount"/> of itself:
/// from the left or the bottom (from the other side when <see cref="invert"/>), or, radially, a sector from
/// twelve o'clock turning clockwise (anticlockwise when inverted), drawn in the sprite's colour.
/// </summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillDirection { Horizontal, Vertical, Radial360 }

    UIAtlas? _atlas;
    string? _atlasName;
    string _spriteName = "";
    public Type type = Type.Simple;
    public bool fillCenter = true;
    public FillDirection fillDirection = FillDirection.Radial360;
    public bool invert;
    float _fillAmount = 1f;

    /// <summary>The part shown by a filled sprite, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = UIMath.Clamp01(value);
    }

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
        var dst = unturnedRect;
        if (type == Type.Filled && fillDirection == FillDirection.Radial360)
        {
            DrawRadial(backend, dst, col);
            return;
        }
        var s = _atlas?.GetSpriteForDraw(_spriteName);
        var src = s == null ? default : new RectF(s.x, s.y, s.width, s.height);
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            (src, dst) = LinearFill(src, dst);
        }
        if (_atlas == null)
        {
            DrawFill(backend, dst, col);
            return;
        }
        if (s == null) return;
        var tex = _atlas.GetTexture(backend);
        if (tex == null) return;
        if (type != Type.Sliced || !s.hasBorder || mTurn != 0f)
        {
            DrawTexturePart(backend, tex, src, dst, col);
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

    /// <summary>The shown part of a horizontally or vertically filled sprite, in the image and on screen.</summary>
    (RectF src, RectF dst) LinearFill(RectF src, RectF dst)
    {
        float f = _fillAmount;
        if (fillDirection == FillDirection.Horizontal)
        {
            float w = dst.width * f, sw = src.width * f;
            return invert
                ? (new RectF(src.xMax - sw, src.y, sw, src.height), new RectF(dst.xMax - w, dst.y, w, dst.height))
                : (new RectF(src.x, src.y, sw, src.height), new RectF(dst.x, dst.y, w, dst.height));
        }
        float h = dst.height * f, sh = src.height * f;
        // Screen and image rows run downwards: "from the bottom" keeps the lower part.
        return invert
            ? (new RectF(src.x, src.y, src.width, sh), new RectF(dst.x, dst.y, dst.width, h))
            : (new RectF(src.x, src.yMax - sh, src.width, sh), new RectF(dst.x, dst.yMax - h, dst.width, h));
    }

    /// <summary>A fan of triangles from the centre to the rectangle's edge over the filled angle (corners included).</summary>
    void DrawRadial(IRenderBackend backend, RectF dst, Color col)
    {
        if (_fillAmount <= 0f || col.a == 0) return;
        const int Steps = 48;
        float sweep = _fillAmount * MathF.Tau, sign = invert ? -1f : 1f;
        // Drawn every frame: the angles live on the stack.
        Span<float> buffer = stackalloc float[Steps + 5];
        int count = 0;
        for (int i = 0; i <= Steps; i++) buffer[count++] = sweep * i / Steps;
        float hw = dst.width * 0.5f, hh = dst.height * 0.5f;
        float corner = MathF.Atan2(hw, hh);
        AddIfBefore(ref count, buffer, corner, sweep);
        AddIfBefore(ref count, buffer, MathF.PI - corner, sweep);
        AddIfBefore(ref count, buffer, MathF.PI + corner, sweep);
        AddIfBefore(ref count, buffer, MathF.Tau - corner, sweep);
        var angles = buffer[..count];
        angles.Sort();
        var c = new Vector2(dst.x + hw, dst.y + hh);
        Vector2 Edge(float a)
        {
            float dx = MathF.Sin(a) * sign, dy = -MathF.Cos(a);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return Turn(new Vector2(c.X + dx * t, c.Y + dy * t));
        }
        var centre = Turn(c);
        var prev = Edge(angles[0]);
        for (int i = 1; i < angles.Length; i++)
        {
            if (angles[i] - angles[i - 1] <= 0f) continue;
            var next = Edge(angles[i]);
            backend.DrawTriangle(centre, prev, next, col);
            prev = next;
        }
    }

    static void AddIfBefore(ref int count, Span<float> angles, float a, float sweep)
    {
        if (a < sweep) angles[count++] = a;
    }
}
