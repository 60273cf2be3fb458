namespace Widgets.CanvasUI;

/// <summary>Something a canvas draws into its element's rectangle; a raycast target unless switched off.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Set by a control to show its state (pressed, disabled); multiplies <see cref="color"/>.</summary>
    public Color stateTint { get; set; } = Color.White;

    public RectTransform rectTransform =>
        GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{GameObject.Name}\" has no RectTransform");

    /// <summary>The colour drawn: the own colour, the control's tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * stateTint;
        return groupAlpha >= 1f ? c : c.WithAlpha((byte)MathF.Round(c.a * Math.Clamp(groupAlpha, 0f, 1f)));
    }

    /// <summary>Draws into <paramref name="screenRect"/> (pixels, y down).</summary>
    internal void DrawInto(IRenderBackend backend, RectF screenRect, float groupAlpha, float scale)
    {
        drawScale = scale;
        OnDraw(backend, screenRect, DrawColor(groupAlpha));
    }

    /// <summary>Screen pixels per canvas unit in the pass that draws now.</summary>
    protected float drawScale { get; private set; } = 1f;

    protected abstract void OnDraw(IRenderBackend backend, RectF screenRect, Color drawColor);
}
