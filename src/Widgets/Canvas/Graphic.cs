namespace Widgets.CanvasUI;

/// <summary>Something a canvas draws into its element's rectangle; a raycast target unless switched off.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Set by a control to show its state (pressed, disabled); multiplies <see cref="color"/>.</summary>
    public Color stateTint { get; set; } = Color.White;

    /// <summary>Set by a control to show its state (disabled): an outline drawn around the element; clear for none.</summary>
    public Color stateOutline { get; set; } = Color.Clear;

    public RectTransform rectTransform =>
        GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{GameObject.Name}\" has no RectTransform");

    /// <summary>The colour drawn: the own colour, the control's tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * stateTint;
        return groupAlpha >= 1f ? c : c.WithAlpha((byte)MathF.Round(c.a * Math.Clamp(groupAlpha, 0f, 1f)));
    }

    /// <summary>Draws into <paramref name="screenRect"/> (pixels, y down).</summary>
    /// <remarks>
    /// On a turned object <paramref name="screenRect"/> is the unturned rectangle, to be shown turned by
    /// <paramref name="turnDegrees"/> (clockwise) about <paramref name="turnPivot"/> (screen pixels).
    /// </remarks>
    internal void DrawInto(IRenderBackend backend, RectF screenRect, float groupAlpha, float scale,
        float turnDegrees = 0f, Vector2 turnPivot = default)
    {
        drawScale = scale;
        _turn = MathF.Abs(turnDegrees) < 0.001f ? 0f : turnDegrees;
        _turnPivot = turnPivot;
        OnDraw(backend, screenRect, DrawColor(groupAlpha));
    }

    float _turn;
    Vector2 _turnPivot;

    /// <summary>Draws a part of a texture into a rectangle, turned with the object when it is turned.</summary>
    protected void DrawTexturePart(IRenderBackend backend, Texture tex, RectF src, RectF dst, Color col) =>
        TurnedDrawing.Texture(backend, tex, src, dst, col, _turn, _turnPivot);

    /// <summary>Fills a rectangle, as two turned triangles when the object is turned.</summary>
    protected void DrawFill(IRenderBackend backend, RectF rect, Color col) =>
        TurnedDrawing.Fill(backend, rect, col, _turn, _turnPivot);

    /// <summary>Screen pixels per canvas unit in the pass that draws now.</summary>
    protected float drawScale { get; private set; } = 1f;

    protected abstract void OnDraw(IRenderBackend backend, RectF screenRect, Color drawColor);
}
