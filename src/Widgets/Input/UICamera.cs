using Widgets;

/// <summary>
/// The input layer: turns the mouse and touches into per-object events delivered by name
/// (OnHover, OnPress, OnSelect, OnClick, OnDoubleClick, OnLongPress, OnDragStart, OnDrag,
/// OnDragOver, OnDragOut, OnDragEnd, OnDrop, OnScroll, OnKey, OnSubmit, OnTooltip) to the
/// topmost collider under the pointer. Drag deltas are in screen pixels with y up.
/// </summary>
public class UICamera : Behaviour
{
    public enum ClickNotification { None, Always, BasedOnDelta }

    /// <summary>One pointer: a mouse button (ids −1, −2, −3) or a finger.</summary>
    public sealed class MouseOrTouch
    {
        public int touchId;
        public Vector2 pos;
        public Vector2 lastPos;
        public Vector2 delta;
        public Vector2 totalDelta;
        public GameObject? last;
        public GameObject? current;
        public GameObject? pressed;
        public GameObject? dragged;
        public float pressTime;
        public float clickTime;
        public ClickNotification clickNotification = ClickNotification.Always;
        public bool touchBegan = true;
        public bool pressStarted;
        public bool dragStarted;
        /// <summary>A long press fired for the current press; the click that would follow is cancelled.</summary>
        public bool longPressed;
        public bool isMouse => touchId < 0;
    }

    public static readonly List<UICamera> list = new();
    public static UICamera? current;
    public static MouseOrTouch? currentTouch;
    public static int currentTouchID = -100;
    public static KeyCode currentKey = KeyCode.None;
    public static Vector2 lastEventPosition;
    /// <summary>The world point of the last press that hit an object (the UI's world: pixels from the screen centre, y up).</summary>
    public static Vector3 lastWorldPosition;
    public static GameObject? hoveredObject;
    static GameObject? s_selected;
    static GameObject? s_hover;
    static GameObject? s_tooltip;
    static float s_tooltipTime;
    static GameObject? s_lastClicked;
    static readonly MouseOrTouch[] s_mouse = { new() { touchId = -1 }, new() { touchId = -2 }, new() { touchId = -3 } };
    static readonly Dictionary<int, MouseOrTouch> s_touches = new();
    static readonly KeyCode[] s_keys = BuildKeyList();

    public bool useMouse = true;
    public bool useTouch = true;
    public bool useKeyboard = true;
    /// <summary>Hover time before a tooltip, and hold time before a long press; 0 turns both off.</summary>
    public float tooltipDelay = 1f;
    public float mouseDragThreshold = 4f;
    public float mouseClickThreshold = 10f;
    public float touchDragThreshold = 40f;
    public float touchClickThreshold = 40f;
    public float doubleClickTime = 0.35f;

    /// <summary>Hook for hosts and tests: the pointer position in screen pixels (y down) and button states.</summary>
    public static Func<Vector2>? mousePositionSource;

    public static MouseOrTouch GetMouse(int button) => s_mouse[button];

    public static MouseOrTouch GetTouch(int id)
    {
        if (id < 0 && id >= -3) return s_mouse[-id - 1];
        if (!s_touches.TryGetValue(id, out var t))
        {
            t = new MouseOrTouch { touchId = id };
            s_touches[id] = t;
        }
        return t;
    }

    public static bool isDragging
    {
        get
        {
            foreach (var m in s_mouse) if (m.dragStarted) return true;
            foreach (var t in s_touches.Values) if (t.dragStarted) return true;
            return false;
        }
    }

    /// <summary>The object that receives key events.</summary>
    public static GameObject? selectedObject
    {
        get => s_selected;
        set
        {
            if (ReferenceEquals(s_selected, value)) return;
            var old = s_selected;
            s_selected = value;
            if (old != null) Notify(old, "OnSelect", false);
            if (value != null) Notify(value, "OnSelect", true);
        }
    }

    public static bool IsPressed(GameObject go)
    {
        foreach (var m in s_mouse) if (ReferenceEquals(m.pressed, go)) return true;
        foreach (var t in s_touches.Values) if (ReferenceEquals(t.pressed, go)) return true;
        return false;
    }

    /// <summary>Sends an event by name to every enabled component of the object.</summary>
    public static void Notify(GameObject? go, string funcName, object? obj) => UIEventDispatch.Send(go, funcName, obj);

    /// <summary>
    /// Topmost collider under a screen point (pixels, y down), over every UI root. The canvases lie on top:
    /// where one of their raycast targets is hit, the point belongs to them and this toolkit sees nothing.
    /// </summary>
    public static GameObject? Raycast(Vector2 screenPos)
    {
        if (Widgets.CanvasUI.CanvasRaycaster.RaycastScreen(screenPos) != null) return null;
        GameObject? best = null;
        int bestKey = int.MinValue;
        foreach (var root in UIRoot.list)
        {
            if (!root.mLaidOut) root.UpdateLayout();
            var hit = root.Raycast(screenPos);
            if (hit != null && root.sortKey >= bestKey)
            {
                best = hit;
                bestKey = root.sortKey;
            }
        }
        return best;
    }

    /// <summary>Forgets every pointer, the hover and the selection (tests, scene changes).</summary>
    public static void ResetState()
    {
        for (int i = 0; i < s_mouse.Length; i++) s_mouse[i] = new MouseOrTouch { touchId = -1 - i };
        s_touches.Clear();
        s_selected = s_hover = s_tooltip = s_lastClicked = hoveredObject = null;
        lastWorldPosition = default;
        currentTouch = null;
        currentTouchID = -100;
        current = null;
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        base.OnDisable();
    }

    protected override void Update()
    {
        // One input layer handles the pointers even when several cameras exist.
        if (list.Count > 0 && !ReferenceEquals(list[0], this)) return;
        current = this;
        if (useMouse) ProcessMouse();
        if (useTouch) ProcessTouches();
        if (useKeyboard) ProcessKeys();
        currentTouch = null;
        currentTouchID = -100;
        base.Update();
    }

    static float Now => Time.realtimeSinceStartup;

    void ProcessMouse()
    {
        var pos = mousePositionSource != null ? mousePositionSource() : InputBridge.MousePosition();
        var hit = Raycast(pos);
        hoveredObject = hit;
        bool anyHeld = false;
        for (int b = 0; b < 3; b++)
        {
            var m = s_mouse[b];
            m.lastPos = m.pos;
            m.pos = pos;
            m.delta = m.touchBegan ? Vector2.Zero : pos - m.lastPos;
            m.touchBegan = false;
            m.current = hit;
            if (m.pressed != null || InputBridge.GetMouseButton(b)) anyHeld = true;
        }
        bool moved = s_mouse[0].delta != Vector2.Zero;
        if (moved) lastEventPosition = pos;

        // Hover and tooltip follow the mouse while no button is held.
        if (!anyHeld && !ReferenceEquals(s_hover, hit))
        {
            HideTooltip();
            var old = s_hover;
            s_hover = hit;
            if (old != null) Notify(old, "OnHover", false);
            if (hit != null) Notify(hit, "OnHover", true);
            s_tooltipTime = Now + tooltipDelay;
        }
        if (moved)
        {
            HideTooltip();
            s_tooltipTime = Now + tooltipDelay;
        }
        if (!anyHeld && tooltipDelay > 0f && s_tooltip == null && s_hover != null && Now >= s_tooltipTime)
        {
            s_tooltip = s_hover;
            Notify(s_tooltip, "OnTooltip", true);
        }

        float wheel = InputBridge.MouseWheel();
        if (wheel != 0f && hit != null)
        {
            currentTouch = s_mouse[0];
            currentTouchID = -1;
            Notify(hit, "OnScroll", wheel);
        }

        for (int b = 0; b < 3; b++)
        {
            currentTouch = s_mouse[b];
            currentTouchID = -1 - b;
            ProcessTouch(InputBridge.GetMouseButtonDown(b), InputBridge.GetMouseButtonUp(b), mouseDragThreshold, mouseClickThreshold);
        }
    }

    void ProcessTouches()
    {
        var touches = InputBridge.Touches();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var t = GetTouch(touch.fingerId);
            bool down = touch.phase == TouchPhase.Began;
            bool up = touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled;
            t.lastPos = down ? touch.position : t.pos;
            t.pos = touch.position;
            t.delta = down ? Vector2.Zero : t.pos - t.lastPos;
            t.touchBegan = false;
            t.current = Raycast(t.pos);
            if (down || t.delta != Vector2.Zero) lastEventPosition = t.pos;
            currentTouch = t;
            currentTouchID = touch.fingerId;
            ProcessTouch(down, up, touchDragThreshold, touchClickThreshold);
            if (up) s_touches.Remove(touch.fingerId);
        }
    }

    void ProcessKeys()
    {
        if (s_selected == null) return;
        foreach (var k in s_keys)
        {
            if (!InputBridge.GetKeyDown(k)) continue;
            currentKey = k;
            if (InputBridge.IsSubmitKey(k)) Notify(s_selected, "OnSubmit", null);
            Notify(s_selected, "OnKey", k);
        }
        currentKey = KeyCode.None;
    }

    void HideTooltip()
    {
        if (s_tooltip == null) return;
        var t = s_tooltip;
        s_tooltip = null;
        Notify(t, "OnTooltip", false);
    }

    /// <summary>Press, drag, long press and release of the current pointer.</summary>
    void ProcessTouch(bool pressedNow, bool releasedNow, float dragThreshold, float clickThreshold)
    {
        var t = currentTouch!;
        // Deltas go out with y up, the UI's world direction.
        var upDelta = new Vector2(t.delta.X, -t.delta.Y);

        if (pressedNow)
        {
            t.pressStarted = true;
            t.pressed = t.current;
            t.dragged = t.current;
            t.last = t.current;
            t.totalDelta = Vector2.Zero;
            t.dragStarted = false;
            t.longPressed = false;
            t.pressTime = Now;
            if (t.pressed != null)
            {
                lastWorldPosition = UIRoot.ScreenToWorld(t.pos);
                HideTooltip();
                Notify(t.pressed, "OnPress", true);
                selectedObject = t.pressed;
            }
            else selectedObject = null;
        }
        else if (t.pressed != null && t.delta != Vector2.Zero)
        {
            t.totalDelta += t.delta;
            if (!t.dragStarted && t.totalDelta.Length() > dragThreshold)
            {
                t.dragStarted = true;
                Notify(t.dragged, "OnDragStart", null);
                t.last = t.current;
                if (t.current != null) Notify(t.current, "OnDragOver", t.dragged);
            }
            if (t.dragStarted)
            {
                if (!ReferenceEquals(t.last, t.current))
                {
                    if (t.last != null) Notify(t.last, "OnDragOut", t.dragged);
                    if (t.current != null) Notify(t.current, "OnDragOver", t.dragged);
                    t.last = t.current;
                }
                Notify(t.dragged, "OnDrag", upDelta);
            }
        }

        // Long press: held past the tooltip delay, still over the pressed object, never dragged.
        if (t.pressed != null && !releasedNow && !t.longPressed && !t.dragStarted && tooltipDelay > 0f &&
            ReferenceEquals(t.current, t.pressed) && Now - t.pressTime > tooltipDelay)
        {
            t.longPressed = true;
            Notify(t.pressed, "OnLongPress", null);
        }

        if (releasedNow && t.pressStarted)
        {
            t.pressStarted = false;
            var pressed = t.pressed;
            if (pressed != null)
            {
                if (t.dragStarted)
                {
                    if (t.last != null) Notify(t.last, "OnDragOut", t.dragged);
                    Notify(t.dragged, "OnDragEnd", null);
                }
                Notify(pressed, "OnPress", false);
                bool clickable = ReferenceEquals(t.current, pressed) && !t.longPressed &&
                                 (!t.dragStarted || t.totalDelta.Length() <= clickThreshold) &&
                                 t.clickNotification != ClickNotification.None;
                if (clickable)
                {
                    float now = Now;
                    Notify(pressed, "OnClick", null);
                    if (ReferenceEquals(s_lastClicked, pressed) && now - t.clickTime < doubleClickTime)
                    {
                        Notify(pressed, "OnDoubleClick", null);
                        s_lastClicked = null;
                    }
                    else s_lastClicked = pressed;
                    t.clickTime = now;
                }
                else if (t.dragStarted && t.current != null)
                {
                    Notify(t.current, "OnDrop", t.dragged);
                }
            }
            t.dragStarted = false;
            t.pressed = null;
            t.dragged = null;
            t.longPressed = false;
            // After a press the hover goes to what is under the pointer now.
            if (t.isMouse && !ReferenceEquals(s_hover, t.current))
            {
                var old = s_hover;
                s_hover = t.current;
                if (old != null) Notify(old, "OnHover", false);
                if (s_hover != null) Notify(s_hover, "OnHover", true);
            }
        }
    }

    static KeyCode[] BuildKeyList()
    {
        var all = (KeyCode[])Enum.GetValues(typeof(KeyCode));
        var keys = new List<KeyCode>();
        foreach (var k in all)
        {
            // Mouse buttons have key codes too; they reach objects as presses, not as keys.
            if (k == KeyCode.None || k == KeyCode.Mouse0 || k == KeyCode.Mouse1 || k == KeyCode.Mouse2 || keys.Contains(k)) continue;
            keys.Add(k);
        }
        return keys.ToArray();
    }
}
