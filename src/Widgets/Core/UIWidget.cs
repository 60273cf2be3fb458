using Widgets;

/// <summary>
/// Base of everything the toolkit draws: a rectangle of <see cref="width"/> by <see cref="height"/>
/// around its pivot, with a depth inside its panel, a colour and an alpha. The draw pass of the
/// <see cref="UIRoot"/> lays widgets out every frame; derived widgets only rebuild their own
/// content (text lines, sprite look-up) when it changed.
/// </summary>
public class UIWidget : Behaviour
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

    int _width = 100;
    int _height = 100;
    int _depth;
    Pivot _pivot = Pivot.Center;
    Color _color = new(255, 255, 255, 255);
    float _alpha = 1f;

    /// <summary>Called when the size changes.</summary>
    [NonSerialized] public Action<UIWidget>? onChange;

    // Filled by the draw pass.
    internal UIPanel? mDrawPanel;
    internal int mDrawStamp;
    internal int mOrder;
    // Set by the panel while it puts this widget back in its order after a depth change.
    internal bool mResort;
    internal RectF mScreenRect;
    // The unturned rectangle and its turn (degrees, clockwise on screen) when the widget's object is turned
    // about z; mScreenRect stays the box around it, which hit-testing uses.
    internal RectF mDrawRect;
    internal float mTurn;
    internal float mScale = 1f;
    internal float mDrawAlpha;
    internal bool mVisible;
    readonly Vector3[] _corners = new Vector3[4];

    public int width
    {
        get => _width;
        set
        {
            int v = Math.Max(value, MinWidth);
            if (v == _width) return;
            _width = v;
            OnSizeChanged();
        }
    }

    public int height
    {
        get => _height;
        set
        {
            int v = Math.Max(value, MinHeight);
            if (v == _height) return;
            _height = v;
            OnSizeChanged();
        }
    }

    protected virtual int MinWidth => 2;
    protected virtual int MinHeight => 2;

    public void SetDimensions(int w, int h)
    {
        width = w;
        height = h;
    }

    public Vector2 localSize => new(_width, _height);

    public int depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            mDrawPanel?.MarkDepthChanged(this);
        }
    }

    /// <summary>Depth used by hit-testing: the panel's depth in thousands plus the widget's.</summary>
    public int raycastDepth => (panel?.depth ?? 0) * 1000 + _depth;

    public Pivot pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            MarkAsChanged();
        }
    }

    public Vector2 pivotOffset => UIMath.GetPivotOffset(_pivot);

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public float alpha
    {
        get => _alpha;
        set => _alpha = value < 0f ? 0f : (value > 1f ? 1f : value);
    }

    /// <summary>Alpha of this widget times its parent widgets' and its panel's, as last drawn.</summary>
    public float finalAlpha => mDrawAlpha;

    /// <summary>True when the last draw pass showed the widget.</summary>
    public bool isVisible => mVisible && mDrawStamp == UIRoot.layoutStamp;

    /// <summary>The panel that draws this widget: the nearest on the object or its ancestors.</summary>
    public UIPanel? panel => mDrawPanel ?? UITools.FindInParents<UIPanel>(GameObject);

    /// <summary>The rectangle in the widget's own space: left, bottom, right, top.</summary>
    public void GetLocalRect(out float x0, out float y0, out float x1, out float y1)
    {
        var po = pivotOffset;
        x0 = -po.X * _width;
        y0 = -po.Y * _height;
        x1 = x0 + _width;
        y1 = y0 + _height;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            GetLocalRect(out float x0, out float y0, out float x1, out float y1);
            return UIMath.RectCorners(new Vector3[4], x0, y0, x1, y1);
        }
    }

    /// <summary>Corners in world space, same order as <see cref="localCorners"/>. The array is reused.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            GetLocalRect(out float x0, out float y0, out float x1, out float y1);
            return UIMath.RectCorners(_corners, x0, y0, x1, y1, UIMath.WorldMatrix(Transform));
        }
    }

    /// <summary>The rectangle drawn last frame, in screen pixels (y down).</summary>
    public RectF screenRect => mScreenRect;

    /// <summary>Draws a part of a texture into the widget's rectangle, turned with the widget when it is turned.</summary>
    protected void DrawTexturePart(IRenderBackend backend, Texture tex, RectF src, RectF dst, Color col) =>
        TurnedDrawing.Texture(backend, tex, src, dst, col, mTurn, TurnPivot);

    /// <summary>Fills a rectangle of the widget, turned with the widget when it is turned.</summary>
    protected void DrawFill(IRenderBackend backend, RectF rect, Color col) =>
        TurnedDrawing.Fill(backend, rect, col, mTurn, TurnPivot);

    /// <summary>The rectangle to draw in before the turn: the screen box when the widget is not turned.</summary>
    protected RectF unturnedRect => mTurn == 0f ? mScreenRect : mDrawRect;

    /// <summary>The point the widget turns about on screen: the centre of its unturned rectangle.</summary>
    protected Vector2 TurnPivot => new(mDrawRect.x + mDrawRect.width * 0.5f, mDrawRect.y + mDrawRect.height * 0.5f);

    /// <summary>A point of the unturned rectangle where the turned widget shows it.</summary>
    protected Vector2 Turn(Vector2 p) => TurnedDrawing.Turn(p, TurnPivot, mTurn);

    /// <summary>Marks the content for rebuilding at the next draw.</summary>
    public virtual void MarkAsChanged() { }

    /// <summary>Sets the size to the content's natural size.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.localPosition;
        Transform.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Drops the cached panel; the next draw pass finds it again.</summary>
    public void ParentHasChanged()
    {
        mDrawPanel?.MarkOrderDirty();
        mDrawPanel = null;
    }

    protected virtual void OnSizeChanged()
    {
        MarkAsChanged();
        onChange?.Invoke(this);
    }

    protected override void OnDisable()
    {
        mVisible = false;
        base.OnDisable();
    }

    /// <summary>Draws the widget into <see cref="mScreenRect"/> with <see cref="mDrawAlpha"/>.</summary>
    protected internal virtual void OnDraw(IRenderBackend backend) { }

    /// <summary>Called by the draw pass before layout, so content-sized widgets can resize first.</summary>
    protected internal virtual void OnUpdateContent() { }

    protected Color DrawColor(Color c)
    {
        float a = c.a / 255f * mDrawAlpha;
        return new Color(c.r, c.g, c.b, (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
    }
}
