namespace Widgets.CanvasUI;

/// <summary>
/// Turns the primary pointer into canvas events once per frame: down, up and click on release (when the
/// pointer stayed within <see cref="dragThreshold"/> of the press), begin drag once it leaves the threshold,
/// drag while it moves and end drag on release, the wheel as scroll. Each goes to the nearest handler up
/// from what the raycast hit. A press on a canvas also moves the keyboard focus.
/// </summary>
public static class CanvasInput
{
    static int s_frame = -1;
    static PointerEventData? s_press;
    static Vector2 s_lastPos;
    static GameObject? s_selected;

    static CanvasInput() => EngineHost.RegisterResetHook(Reset);

    /// <summary>Pixels the pointer must move from the press before a drag begins and the click is off.</summary>
    public static float dragThreshold { get; set; } = 10f;

    /// <summary>The object that has the keyboard focus (an input field being edited), or null.</summary>
    public static GameObject? selectedObject => s_selected;

    /// <summary>Gives the keyboard focus to <paramref name="go"/>; the previous holder is told it lost it.</summary>
    public static void Select(GameObject? go)
    {
        if (ReferenceEquals(go, s_selected)) return;
        var old = s_selected;
        s_selected = go;
        CanvasEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
    }

    /// <summary>Whether a press is in progress on a canvas.</summary>
    public static bool isPressing => s_press != null;

    internal static void ProcessOncePerFrame()
    {
        if (s_frame == Time.frameCount) return;
        s_frame = Time.frameCount;
        Process();
    }

    static void Process()
    {
        var raw = InputBridge.MousePosition();
        var pos = new Vector2(raw.X, Screen.height - raw.Y);
        var delta = s_press == null ? Vector2.Zero : pos - s_lastPos;
        s_lastPos = pos;

        if (InputBridge.GetMouseButtonDown(0) && s_press == null) Press(pos);
        var data = s_press;
        if (data != null)
        {
            data.position = pos;
            data.delta = delta;
            if (delta != Vector2.Zero) Move(data);
            if (InputBridge.GetMouseButtonUp(0) || !InputBridge.GetMouseButton(0)) Release(data);
        }

        float wheel = InputBridge.MouseWheel();
        if (wheel != 0f)
        {
            var hit = CanvasRaycaster.Raycast(pos);
            var ev = new PointerEventData { position = pos, scrollDelta = new Vector2(0f, wheel), pointerCurrentRaycast = hit };
            CanvasEvents.ExecuteUp<IScrollHandler>(hit, h => h.OnScroll(ev));
        }
    }

    static void Press(Vector2 pos)
    {
        var hit = CanvasRaycaster.Raycast(pos);
        if (hit == null)
        {
            Select(null);
            return; // the press belongs to whatever lies under the canvases
        }
        var data = new PointerEventData
        {
            position = pos,
            pressPosition = pos,
            pointerCurrentRaycast = hit,
            eligibleForClick = true,
        };
        s_press = data;
        var down = CanvasEvents.ExecuteUp<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        data.pointerPress = down ?? CanvasEvents.GetHandler<IPointerClickHandler>(hit);
        data.pointerDrag = CanvasEvents.GetHandler<IDragHandler>(hit);
        if (!ReferenceEquals(s_selected, data.pointerPress)) Select(null);
    }

    static void Move(PointerEventData data)
    {
        if (!data.dragging && (data.position - data.pressPosition).Length() >= dragThreshold)
        {
            data.eligibleForClick = false;
            if (data.pointerDrag != null)
            {
                data.dragging = true;
                CanvasEvents.Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            }
        }
        if (data.dragging) CanvasEvents.Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
    }

    static void Release(PointerEventData data)
    {
        s_press = null;
        data.delta = Vector2.Zero;
        var hit = CanvasRaycaster.Raycast(data.position);
        data.pointerCurrentRaycast = hit;
        CanvasEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
        var clickHandler = CanvasEvents.GetHandler<IPointerClickHandler>(hit);
        if (data.eligibleForClick && clickHandler != null && ReferenceEquals(clickHandler, data.pointerPress))
            CanvasEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
        if (data.dragging)
        {
            data.dragging = false;
            CanvasEvents.Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        }
    }

    /// <summary>Forgets the press and the focus (tests, a world thrown away).</summary>
    public static void Reset()
    {
        s_frame = -1;
        s_press = null;
        s_selected = null;
    }
}
