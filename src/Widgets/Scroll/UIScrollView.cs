/*
 * Input enters through Press, Drag and Scroll. Drag moves the panel at once by MoveRelative and
 * records a momentum; Scroll only collects wheel movement. After release LateUpdate spends both
 * frame by frame until the momentum fades, then starts a SpringPanel if the content lies outside,
 * and reports onStoppedMoving when all is at rest. Scroll bars are tied in both ways, through
 * OnScrollBar and UpdateScrollbars, with _ignoreBars breaking the loop. Content bounds are cached
 * per frame, so code that moves children must call InvalidateBounds before it relies on them.
 */
using Widgets;

/// <summary>
/// Scrolls the clipped panel it sits on: dragging moves the panel and its clip offset by opposite
/// amounts, so the content moves while the window stays. Momentum carries on after release; the
/// content is pulled back inside the panel when <see cref="restrictWithinPanel"/> is set.
/// </summary>
public class UIScrollView : Behaviour
{
    public delegate void OnDragNotification();
    public enum Movement { Horizontal = 0, Vertical = 1, Unrestricted = 2, Custom = 3 }
    /// <summary>
    /// With restrictWithinPanel set, None and Momentum hold the content at the edge during a drag,
    /// and None also stops it on release. MomentumAndSpring lets it pass the edge and springs it
    /// back once the momentum is spent.
    /// </summary>
    public enum DragEffect { None, Momentum, MomentumAndSpring }
    public enum ShowCondition { Always, OnlyIfNeeded, WhenDragging }

    /// <summary>
    /// Holds the enabled scroll views: OnEnable adds and OnDisable removes.
    /// </summary>
    public static readonly List<UIScrollView> list = new();

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    public bool disableDragIfFits;
    public bool smoothDragStart = true;
    public bool iOSDragEmulation = true;
    public float scrollWheelFactor = 0.25f;
    /// <summary>
    /// Drag divides this by 35, so 35 carries the drag speed over unchanged and 70 doubles it.
    /// </summary>
    public float momentumAmount = 35f;
    public float dampenStrength = 9f;
    public Vector2 customMovement = new(1f, 0f);
    public UIScrollBar? horizontalScrollBar;
    public UIScrollBar? verticalScrollBar;
    public ShowCondition showScrollBars = ShowCondition.OnlyIfNeeded;
    public UICenterOnChild? centerOnChild;

    [NonSerialized] public OnDragNotification? onDragStarted;
    [NonSerialized] public OnDragNotification? onDragFinished;
    [NonSerialized] public OnDragNotification? onMomentumMove;
    [NonSerialized] public OnDragNotification? onStoppedMoving;

    UIPanel? _panel;
    bool _pressed;
    bool _dragStarted;
    /// <summary>
    /// Tells LateUpdate that there is movement to finish; it is cleared when the content comes to
    /// rest or is pressed again.
    /// </summary>
    bool _moving;
    /// <summary>
    /// Offset per 60 Hz frame, in the space of the panel's parent.
    /// </summary>
    Vector3 _momentum;
    /// <summary>
    /// Wheel movement collected since the last LateUpdate that used it.
    /// </summary>
    float _scroll;
    Bounds _bounds;
    int _boundsFrame = -1;
    /// <summary>
    /// While set, bar events do not move the panel and panel moves do not write to the bars.
    /// </summary>
    bool _ignoreBars;

    /// <summary>
    /// Adds a panel when the object has none, so callers need no null check.
    /// </summary>
    public UIPanel panel => _panel ??= GameObject.GetComponent<UIPanel>() ?? GameObject.AddComponent<UIPanel>();

    public bool isDragging => _pressed && _dragStarted;

    public Vector3 currentMomentum
    {
        get => _momentum;
        // Marks the view as moving, since LateUpdate would ignore a momentum set from outside
        // without it.
        set { _momentum = value; _moving = true; }
    }

    public bool canMoveHorizontally => movement == Movement.Horizontal || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.X != 0f);
    public bool canMoveVertically => movement == Movement.Vertical || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.Y != 0f);

    public virtual bool shouldMoveHorizontally
    {
        get
        {
            float size = bounds.size.X;
            if (panel.clipping == UIDrawCall.Clipping.SoftClip) size += panel.clipSoftness.X * 2f;
            // Rounding lets content that is up to half a unit too large still count as fitting.
            return Math.Round(size - panel.width) > 0;
        }
    }

    public virtual bool shouldMoveVertically
    {
        get
        {
            float size = bounds.size.Y;
            if (panel.clipping == UIDrawCall.Clipping.SoftClip) size += panel.clipSoftness.Y * 2f;
            return Math.Round(size - panel.height) > 0;
        }
    }

    bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            return (canMoveHorizontally && shouldMoveHorizontally) || (canMoveVertically && shouldMoveVertically);
        }
    }

    /// <summary>Bounds of the content in the panel's space (recomputed at most once per frame).</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (_boundsFrame != Time.frameCount)
            {
                _bounds = UIMath.CalculateRelativeWidgetBounds(Transform, Transform);
                _boundsFrame = Time.frameCount;
            }
            return _bounds;
        }
    }

    public void InvalidateBounds() => _boundsFrame = -1;

    protected override void Awake()
    {
        _panel = GameObject.GetComponent<UIPanel>();
        base.Awake();
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        // Drops a held press without raising onDragFinished.
        _pressed = false;
        base.OnDisable();
    }

    protected override void Start()
    {
        if (horizontalScrollBar != null) EventDelegate.Add(horizontalScrollBar.onChange, OnScrollBar);
        if (verticalScrollBar != null) EventDelegate.Add(verticalScrollBar.onChange, OnScrollBar);
        UpdateScrollbars(true);
        base.Start();
    }

    void OnScrollBar()
    {
        if (_ignoreBars) return;
        float x = horizontalScrollBar != null ? horizontalScrollBar.value : 0f;
        float y = verticalScrollBar != null ? verticalScrollBar.value : 0f;
        SetDragAmount(x, y, false);
    }

    /// <summary>Moves the panel by a local offset; the clip offset moves the other way.</summary>
    public virtual void MoveRelative(Vector3 relative)
    {
        var t = Transform;
        t.localPosition += relative;
        var s = t.localScale;
        var p = panel;
        var co = p.clipOffset;
        // The parent sees the window at position plus offset times scale. Moving by 20 at scale 2
        // takes 10 off the offset, so the window stays put and only the content shifts. A scale of
        // 0 is treated as 1.
        p.clipOffset = new Vector2(co.X - relative.X / (s.X == 0f ? 1f : s.X), co.Y - relative.Y / (s.Y == 0f ? 1f : s.Y));
        UpdateScrollbars(false);
    }

    /// <summary>Moves the panel by a world offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        var parent = Transform.Parent;
        // Taking the difference of two converted points cancels the parent's position and leaves
        // only its rotation and scale, as a direction needs.
        var a = parent != null ? UIMath.WorldToLocal(parent, absolute) - UIMath.WorldToLocal(parent, Vector3.Zero) : absolute;
        MoveRelative(a);
    }

    /// <summary>Brings the content back inside the panel: at once, or with a spring.</summary>
    public bool RestrictWithinBounds(bool instant) => RestrictWithinBounds(instant, true, true);

    public bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        var b = bounds;
        var constraint = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        if (!horizontal || !canMoveHorizontally) constraint.X = 0f;
        if (!vertical || !canMoveVertically) constraint.Y = 0f;
        // The length is squared, so an overshoot of up to about 0.32 units is left alone. False
        // tells the caller that nothing had to move.
        if (constraint.LengthSquared() <= 0.1f) return false;
        if (instant)
        {
            MoveRelative(constraint);
            // Leftover momentum would push the content out again in the next LateUpdate.
            _momentum = Vector3.Zero;
            _scroll = 0f;
        }
        else
        {
            // Begin redirects a spring that is already running and clears its callbacks. The
            // strength in effect is 8, set on the returned spring.
            SpringPanel.Begin(GameObject, Transform.localPosition + constraint, 13f).strength = 8f;
        }
        return true;
    }

    public void DisableSpring()
    {
        var sp = GameObject.GetComponent<SpringPanel>();
        // The panel stops where it is and the spring's finish callbacks do not run.
        if (sp != null) sp.Enabled = false;
    }

    /// <summary>Scroll position as fractions (0 left/top, 1 right/bottom) for the scroll bars.</summary>
    public virtual void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        // A spring still running would pull the panel away from the position set here.
        DisableSpring();
        var b = bounds;
        if (b.size.X == 0f && b.size.Y == 0f) return;
        var r = panel.finalClipRegion;
        var soft = panel.clipping == UIDrawCall.Clipping.SoftClip ? panel.clipSoftness : Vector2.Zero;
        float vw = r.Z - soft.X * 2f, vh = r.W - soft.Y * 2f;
        var shift = Vector3.Zero;
        if (canMoveHorizontally)
        {
            // Content 1000 wide from 0 with a view of 400 can scroll 600, so x 0.5 puts the view's
            // left edge at 300. Content smaller than the view has no range and stays aligned left.
            float left = b.min.X + UIMath.Clamp01(x) * Math.Max(0f, b.size.X - vw);
            shift.X = left + vw * 0.5f - r.X;
        }
        if (canMoveVertically)
        {
            // The same from the top: y 0 shows the upper edge, and larger values go down because Y
            // points up.
            float top = b.max.Y - UIMath.Clamp01(y) * Math.Max(0f, b.size.Y - vh);
            shift.Y = top - vh * 0.5f - r.Y;
        }
        // Moving the view by +shift in panel space is moving the panel by −shift.
        var s = Transform.localScale;
        // MoveRelative ends in UpdateScrollbars; blocking it keeps a bar that caused this move
        // from being overwritten while the user drags it.
        _ignoreBars = !updateScrollbars;
        try { MoveRelative(new Vector3(-shift.X * s.X, -shift.Y * s.Y, 0f)); }
        finally { _ignoreBars = false; }
    }

    /// <summary>Moves the content to its top-left start.</summary>
    public void ResetPosition()
    {
        if (!GameObject.ActiveInHierarchy && !Enabled) return;
        InvalidateBounds();
        SetDragAmount(0f, 0f, false);
        SetDragAmount(0f, 0f, true);
    }

    /// <summary>Updates the scroll bars' size and value from the content and the view.</summary>
    public virtual void UpdateScrollbars(bool recalculateBounds)
    {
        if (_ignoreBars) return;
        if (horizontalScrollBar == null && verticalScrollBar == null) return;
        if (recalculateBounds) InvalidateBounds();
        var b = bounds;
        var r = panel.finalClipRegion;
        var soft = panel.clipping == UIDrawCall.Clipping.SoftClip ? panel.clipSoftness : Vector2.Zero;
        // Setting a bar's value raises its onChange, which would come back through OnScrollBar and
        // move the panel.
        _ignoreBars = true;
        try
        {
            if (horizontalScrollBar != null)
            {
                float vw = r.Z - soft.X * 2f, viewMin = r.X - vw * 0.5f;
                Bar(horizontalScrollBar, b.size.X, vw, viewMin - b.min.X);
            }
            if (verticalScrollBar != null)
            {
                float vh = r.W - soft.Y * 2f, viewMax = r.Y + vh * 0.5f;
                Bar(verticalScrollBar, b.size.Y, vh, b.max.Y - viewMax);
            }
        }
        finally { _ignoreBars = false; }
    }

    /// <summary>
    /// Content 1000, view 400 and scrolled 150 give a thumb size of 0.4 and a value of 150 / 600 =
    /// 0.25. Past an edge the fraction leaves 0 to 1 and the bar clamps it. The early return also
    /// keeps both divisors above zero.
    /// </summary>
    static void Bar(UIScrollBar bar, float content, float view, float scrolled)
    {
        if (content <= view || content <= 0f)
        {
            bar.barSize = 1f;
            bar.value = 0f;
            return;
        }
        bar.barSize = view / content;
        bar.value = scrolled / (content - view);
    }

    // ----- input, forwarded by drag-scroll components -----

    public void Press(bool pressed)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        if (pressed)
        {
            // _pressed stays false for content that fits, so the drags and the release that follow
            // do nothing.
            if (!shouldMove) return;
            _pressed = true;
            _dragStarted = false;
            // A press catches moving content: momentum, wheel movement and spring all end here.
            _momentum = Vector3.Zero;
            _scroll = 0f;
            _moving = false;
            DisableSpring();
            InvalidateBounds();
        }
        else if (_pressed)
        {
            _pressed = false;
            bool dragged = _dragStarted;
            _dragStarted = false;
            if (dragEffect == DragEffect.None || !dragged) _momentum = Vector3.Zero;
            // A press without a drag (a click on an item) does not start a move, so it ends none either.
            _moving = dragged;
            // MomentumAndSpring is left out because LateUpdate pulls the content back after the
            // momentum has faded.
            if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(dragEffect == DragEffect.None);
            if (dragged) onDragFinished?.Invoke();
            // Comes after the restriction because both use the same SpringPanel, and the later
            // Begin decides the target.
            if (centerOnChild != null && dragged) centerOnChild.Recenter();
        }
    }

    /// <summary>One drag step of the current pointer (its delta: screen pixels, y up).</summary>
    public void Drag()
    {
        if (!_pressed || !Enabled || !GameObject.ActiveInHierarchy) return;
        var touch = UICamera.currentTouch;
        if (touch == null) return;
        var d = touch.delta;
        var worldDelta = new Vector3(d.X, -d.Y, 0f);
        if (!_dragStarted)
        {
            _dragStarted = true;
            onDragStarted?.Invoke();
        }
        var parent = Transform.Parent;
        var offset = parent != null ? UIMath.WorldToLocal(parent, worldDelta) - UIMath.WorldToLocal(parent, Vector3.Zero) : worldDelta;
        offset = ApplyMovement(offset);
        if (offset == Vector3.Zero) return;

        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
        {
            // Past the edge the content follows the pointer at half speed (the spring pulls it back later).
            var b = bounds;
            // c is the move that would bring the content back inside. With c.X 30, a drag of -10
            // leads further out and is halved to -5, while a drag of +10 leads back and stays
            // whole.
            var c = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
            if (c.X != 0f && MathF.Sign(c.X) != MathF.Sign(offset.X)) offset.X *= 0.5f;
            if (c.Y != 0f && MathF.Sign(c.Y) != MathF.Sign(offset.Y)) offset.Y *= 0.5f;
        }
        // Blends two thirds of the latest step with one third of the old momentum, which evens out
        // uneven pointer steps. From rest, two steps of 10 at the default amount give 6.7 and then
        // about 8.9.
        _momentum = Vector3.Lerp(_momentum, offset * (momentumAmount / 35f), 0.67f);
        MoveRelative(offset);
        InvalidateBounds();
        if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
    }

    /// <summary>
    /// Removes movement on blocked axes; Custom uses customMovement as a weight for each axis.
    /// </summary>
    Vector3 ApplyMovement(Vector3 offset) => movement switch
    {
        Movement.Horizontal => new Vector3(offset.X, 0f, 0f),
        Movement.Vertical => new Vector3(0f, offset.Y, 0f),
        Movement.Custom => new Vector3(offset.X * customMovement.X, offset.Y * customMovement.Y, 0f),
        _ => new Vector3(offset.X, offset.Y, 0f),
    };

    public void Scroll(float delta)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy || scrollWheelFactor == 0f) return;
        DisableSpring();
        _moving = true;
        // Turning the wheel the other way drops what is still waiting, so the new direction takes
        // effect at once.
        if (MathF.Sign(_scroll) != MathF.Sign(delta)) _scroll = 0f;
        _scroll += delta * scrollWheelFactor;
    }

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (!_pressed && _moving)
        {
            if (_scroll != 0f)
            {
                // The wheel scrolls along the main axis, 1 notch ≈ 100 units before the factor.
                var s = movement == Movement.Horizontal ? new Vector3(-_scroll * 100f, 0f, 0f) : new Vector3(0f, -_scroll * 100f, 0f);
                // One notch at the default factor collects 0.25, which becomes 25 units and a
                // momentum of 2.5 per 60 Hz frame.
                _momentum += ApplyMovement(s) * 0.1f;
                _scroll = 0f;
            }
            if (_momentum.LengthSquared() > 0.0001f)
            {
                // Per-frame momentum decays exponentially; the step is scaled to a 60 Hz frame.
                var step = _momentum * (dt * 60f);
                // At the default strength of 9, a 60 Hz frame keeps exp(-0.15), about 86 percent.
                // Using dt in the exponent makes the slowdown nearly independent of the frame
                // rate.
                _momentum *= MathF.Exp(-dampenStrength * dt);
                MoveRelative(step);
                InvalidateBounds();
                onMomentumMove?.Invoke();
                if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
                {
                    var b = bounds;
                    var c = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
                    // More than 1 unit outside, this comes on top of the normal decay and triples
                    // the exponent, so overshoot dies quickly and the spring can take over.
                    if (c.LengthSquared() > 1f) _momentum *= MathF.Exp(-dampenStrength * 2f * dt);
                }
                else if (restrictWithinPanel) RestrictWithinBounds(true);
            }
            else
            {
                _momentum = Vector3.Zero;
                _moving = false;
                // Read before the restriction, to find a spring that something else, such as
                // centerOnChild, has already started. onStoppedMoving then waits for whichever
                // spring is running, or is raised at once if there is none.
                var sp = GameObject.GetComponent<SpringPanel>();
                bool springing = restrictWithinPanel && RestrictWithinBounds(false);
                if (springing)
                {
                    // Looked up again because RestrictWithinBounds may just have added the
                    // component. The callback has to be set after that call, since Begin clears
                    // it.
                    sp = GameObject.GetComponent<SpringPanel>();
                    if (sp != null) sp.onFinishedInternal = () => onStoppedMoving?.Invoke();
                }
                else if (sp != null && sp.Enabled) sp.onFinishedInternal = () => onStoppedMoving?.Invoke();
                else onStoppedMoving?.Invoke();
            }
        }
        base.LateUpdate();
    }
}
