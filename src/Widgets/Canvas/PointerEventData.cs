namespace Widgets.CanvasUI;

/// <summary>One pointer's press as canvas handlers see it. Positions are screen pixels with y up.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the previous frame, y up.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>What the press hit (the raycast target).</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object whose handler took the press (down or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>The object whose handler takes the drag, found at the press.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>Still a click: the pointer has not left the drag threshold.</summary>
    public bool eligibleForClick;
    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public Vector2 scrollDelta;
}
