/*
 * The value setter is the centre of this code: it clamps, snaps to steps, redraws the thumb and
 * runs onChange. A drag arrives at UIScrollBarThumb, is scaled to UI units and goes through
 * DragThumb into that same setter. barSize only redraws and raises no event. Start attaches the
 * thumb component to the foreground widget, so that widget has to be assigned before then for
 * dragging to work.
 */
using Widgets;

/// <summary>
/// A bar with a thumb: <see cref="value"/> places the thumb (0 left/top, 1 right/bottom) and
/// <see cref="barSize"/> sizes it against the background. Dragging the thumb changes the value.
/// </summary>
public class UIScrollBar : Behaviour
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>
    /// Shared by all bars: while one bar's onChange runs, a value changed on this or another bar is
    /// stored and drawn but raises no event, which keeps handlers from calling each other in a
    /// loop.
    /// </summary>
    public static UIScrollBar? current;

    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    public int numberOfSteps;
    public List<EventDelegate> onChange = new();

    float _value;
    float _size = 1f;
    bool _visualDirty = true;

    public float value
    {
        get => _value;
        set
        {
            float v = UIMath.Clamp01(value);
            // Snaps to evenly spaced stops: with 5 steps, 0.6 * 4 = 2.4 rounds to 2 and gives 0.5.
            // A count of 0 or 1 leaves the value continuous.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            if (v == _value) return;
            _value = v;
            _visualDirty = true;
            UpdateVisual();
            if (current == null)
            {
                current = this;
                try { EventDelegate.Execute(onChange, gameObject); }
                finally { current = null; }
            }
        }
    }

    public float barSize
    {
        get => _size;
        set
        {
            float v = UIMath.Clamp01(value);
            if (v == _size) return;
            _size = v;
            _visualDirty = true;
            UpdateVisual();
        }
    }

    public float alpha
    {
        get => foregroundWidget?.alpha ?? backgroundWidget?.alpha ?? 1f;
        set
        {
            if (foregroundWidget != null) foregroundWidget.alpha = value;
            if (backgroundWidget != null) backgroundWidget.alpha = value;
        }
    }

    public bool isVertical => fillDirection == FillDirection.TopToBottom || fillDirection == FillDirection.BottomToTop;

    protected override void Start()
    {
        if (foregroundWidget != null) UITools.AddMissingComponent<UIScrollBarThumb>(foregroundWidget.GameObject).bar = this;
        _visualDirty = true;
        UpdateVisual();
        base.Start();
    }

    public void ForceUpdate()
    {
        _visualDirty = true;
        UpdateVisual();
    }

    /// <summary>Sizes and places the thumb along the background, centre pivots assumed.</summary>
    void UpdateVisual()
    {
        // The dirty flag stays set while a widget is missing, so a later call can still draw.
        if (!_visualDirty || foregroundWidget == null || backgroundWidget == null) return;
        _visualDirty = false;
        var bgPos = backgroundWidget.Transform.localPosition;
        bool vertical = isVertical;
        float len = vertical ? backgroundWidget.height : backgroundWidget.width;
        // A length of 200 and a size of 0.25 give a thumb of 50 and a travel of 150, so the
        // thumb's centre moves from 75 before the background's centre to 75 past it. The minimum
        // of 8 keeps the thumb visible for very long content.
        float thumb = Math.Max(8f, len * _size);
        float travel = Math.Max(0f, len - thumb);
        // t runs from left or top, so the two reversed directions flip the value.
        float t = fillDirection == FillDirection.RightToLeft || fillDirection == FillDirection.BottomToTop ? 1f - _value : _value;
        var fg = foregroundWidget.Transform;
        if (vertical)
        {
            foregroundWidget.height = (int)MathF.Round(thumb);
            fg.localPosition = new Vector3(bgPos.X, bgPos.Y + travel * 0.5f - travel * t, fg.localPosition.Z);
        }
        else
        {
            foregroundWidget.width = (int)MathF.Round(thumb);
            fg.localPosition = new Vector3(bgPos.X - travel * 0.5f + travel * t, bgPos.Y, fg.localPosition.Z);
        }
    }

    /// <summary>Moves the value by a drag of the thumb (delta in UI units, y up).</summary>
    internal void DragThumb(Vector2 localDelta)
    {
        if (foregroundWidget == null || backgroundWidget == null) return;
        bool vertical = isVertical;
        float len = vertical ? backgroundWidget.height : backgroundWidget.width;
        float travel = len - (vertical ? foregroundWidget.height : foregroundWidget.width);
        // A thumb that fills the bar has nowhere to go, and the division below needs a positive
        // travel.
        if (travel <= 0f) return;
        // Y points up while t grows downward, hence the sign. With a travel of 150, a drag of 30
        // along the fill direction adds 0.2 to the value.
        float d = vertical ? -localDelta.Y : localDelta.X;
        if (fillDirection == FillDirection.RightToLeft || fillDirection == FillDirection.BottomToTop) d = -d;
        value = _value + d / travel;
    }
}

/// <summary>Added to a scroll bar's thumb: turns drags of the thumb into value changes.</summary>
public class UIScrollBarThumb : Behaviour
{
    public UIScrollBar? bar;

    void OnDrag(Vector2 delta)
    {
        if (bar == null || !bar.Enabled) return;
        float adj = UIRoot.GetPixelSizeAdjustment(GameObject);
        bar.DragThumb(delta * adj);
    }
}
