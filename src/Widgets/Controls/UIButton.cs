/*
 * Turns pointer events into a button state and shows that state as a colour on the target's
 * UIWidget, set at once or tweened. Hover, press and drag handlers go through SetState, which ends
 * in SetTargetColor. The rest colour must be captured first, so SetState and defaultColor call
 * Init themselves. The derived button swaps sprites after the base has updated the state, and runs
 * its click callbacks under a static guard.
 */
using Widgets;

/// <summary>Tints a target widget on hover and press, and greys it when disabled.</summary>
public class UIButtonColor : Behaviour
{
    public enum State { Normal, Hover, Pressed, Disabled }

    public GameObject? tweenTarget;
    public Color hover = new(225, 200, 150, 255);
    public Color pressed = new(183, 163, 123, 255);
    public Color disabledColor = new(128, 128, 128, 255);
    public float duration = 0.2f;

    Color _default;
    bool _initDone;
    protected State mState = State.Normal;

    /// <summary>The colour of the target at rest.</summary>
    public Color defaultColor
    {
        get { Init(); return _default; }
        set
        {
            // Init goes first, because running later it would overwrite the assigned colour with
            // the widget's own.
            Init();
            _default = value;
            if (mState == State.Normal) SetTargetColor(value, 0f);
        }
    }

    public State state => mState;

    public virtual bool isEnabled
    {
        get
        {
            if (!Enabled) return false;
            var c = GameObject.GetComponent<BoxCollider>();
            // A BoxCollider decides alone; the 2D one is asked only without it, and an object with
            // neither counts as enabled.
            if (c != null) return c.Enabled;
            var c2 = GameObject.GetComponent<BoxCollider2D>();
            return c2 == null || c2.Enabled;
        }
        set
        {
            var c = GameObject.GetComponent<BoxCollider>();
            if (c != null) c.Enabled = value;
            var c2 = GameObject.GetComponent<BoxCollider2D>();
            if (c2 != null) c2.Enabled = value;
            // Instant, so the colour is applied even when the state does not change.
            SetState(value ? State.Normal : State.Disabled, true);
        }
    }

    /// <summary>
    /// Reads the rest colour once, before this component tints the widget; a later read could take
    /// a hover tint for it. A target without a UIWidget gets white.
    /// </summary>
    protected void Init()
    {
        if (_initDone) return;
        _initDone = true;
        tweenTarget ??= GameObject;
        var w = tweenTarget.GetComponent<UIWidget>();
        _default = w?.color ?? new Color(255, 255, 255, 255);
    }

    protected override void Awake()
    {
        Init();
        base.Awake();
    }

    protected override void OnDisable()
    {
        // Before Init no rest colour is known, so there is nothing to restore.
        if (_initDone && tweenTarget != null) SetTargetColor(_default, 0f);
        mState = State.Normal;
        base.OnDisable();
    }

    public void SetState(State s, bool instant)
    {
        Init();
        // A repeated state must not restart the tween, but an instant call still repaints.
        if (mState == s && !instant) return;
        mState = s;
        var col = s switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => _default,
        };
        SetTargetColor(col, instant ? 0f : duration);
    }

    void SetTargetColor(Color c, float d)
    {
        var w = tweenTarget?.GetComponent<UIWidget>();
        if (w == null) return;
        if (d <= 0f)
        {
            // Instant: no tween component is added just to set a colour.
            var running = tweenTarget!.GetComponent<TweenColor>();
            // A tween left running would overwrite the colour set next.
            if (running != null) running.Enabled = false;
            w.color = c;
            return;
        }
        var tc = TweenColor.Begin(tweenTarget!, d, c);
        tc.ignoreTimeScale = true;
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!isEnabled) return;
        SetState(isOver ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!isEnabled) return;
        // On release the state is Hover only if the pointer is still over this object.
        if (isPressed) SetState(State.Pressed, false);
        else SetState(ReferenceEquals(UICamera.hoveredObject, GameObject) ? State.Hover : State.Normal, false);
    }

    protected virtual void OnDragOver()
    {
        if (isEnabled && UICamera.IsPressed(GameObject)) SetState(State.Pressed, false);
    }

    protected virtual void OnDragOut()
    {
        if (isEnabled) SetState(State.Normal, false);
    }
}

/// <summary>A clickable control: runs its <see cref="onClick"/> list when clicked while enabled.</summary>
public class UIButton : UIButtonColor
{
    public static UIButton? current;

    public List<EventDelegate> onClick = new();

    /// <summary>Sprite names swapped in by state (optional; the target must be a sprite).</summary>
    public string? normalSprite;
    public string? hoverSprite;
    public string? pressedSprite;

    protected virtual void OnClick()
    {
        // The right and middle mouse buttons do not press buttons.
        if (current != null || !isEnabled || UICamera.currentTouchID == -2 || UICamera.currentTouchID == -3) return;
        // Being static, this makes a click raised from a callback return early on every button;
        // finally clears it even when a callback throws.
        current = this;
        try { EventDelegate.Execute(onClick, gameObject); }
        finally { current = null; }
    }

    protected override void OnHover(bool isOver)
    {
        base.OnHover(isOver);
        SwapSprite();
    }

    protected override void OnPress(bool isPressed)
    {
        base.OnPress(isPressed);
        SwapSprite();
    }

    void SwapSprite()
    {
        if (tweenTarget?.GetComponent<UIWidget>() is not UISprite sp) return;
        // The first swap records the sprite in place as the normal one, unless a name was already
        // set.
        normalSprite ??= sp.spriteName;
        string? want = mState switch
        {
            State.Hover => hoverSprite,
            State.Pressed => pressedSprite,
            _ => normalSprite,
        };
        // A state without its own sprite falls back to normalSprite, so a missing hoverSprite
        // still replaces the pressed one.
        if (!string.IsNullOrEmpty(want)) sp.spriteName = want;
        else if (!string.IsNullOrEmpty(normalSprite)) sp.spriteName = normalSprite;
    }
}
