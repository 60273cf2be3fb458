/// <summary>Moves the object's local (or world) position from <see cref="from"/> to <see cref="to"/>.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>
    /// Picks the space for both the getter and the setter of value, so from and to are read in that
    /// same space.
    /// </summary>
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? Transform.position : Transform.localPosition;
        set { if (worldSpace) Transform.position = value; else Transform.localPosition = value; }
    }

    /// <summary>
    /// Weighting both ends makes factor 0 give exactly from and factor 1 exactly to; a factor of
    /// 0.25 takes three quarters of from and one quarter of to.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    /// <summary>
    /// The generic base Begin clears the finish callbacks and sets the style back to Once, so
    /// callers set those up on the returned tween.
    /// </summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var comp = Begin<TweenPosition>(go, duration);
        // Must come before the read of value below: a reused component may still hold the other
        // space, and from would then be taken in the wrong one.
        comp.worldSpace = worldSpace;
        comp.from = comp.value;
        comp.to = pos;
        // Comes last because a duration of 0 or less samples the end at once, which needs to
        // already in place.
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Scales the object from <see cref="from"/> to <see cref="to"/>.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;
    public bool updateTable;
    /// <summary>
    /// Cached by the first update that finds a table while updateTable is set; later updates reuse
    /// it, even if the object has since moved to another parent.
    /// </summary>
    UITable? _table;

    public Vector3 value
    {
        get => Transform.localScale;
        set => Transform.localScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        if (updateTable)
        {
            // The search starts at the parent, not at this object, and is repeated on each update
            // for as long as it finds nothing.
            _table ??= UITools.FindInParents<UITable>(Transform.Parent);
            if (_table != null) _table.repositionNow = true;
        }
    }

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = scale;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Fades the widget, panel or alpha animation on the object from <see cref="from"/> to <see cref="to"/>.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        // Looks for a widget, then a panel, then an AnimatedAlpha, and reads 1 when there is none.
        // The setter uses the same order, so a value read here goes back to the same component.
        get
        {
            var go = GameObject;
            var w = go.GetComponent<UIWidget>();
            if (w != null) return w.alpha;
            var p = go.GetComponent<UIPanel>();
            if (p != null) return p.alpha;
            return go.GetComponent<AnimatedAlpha>()?.alpha ?? 1f;
        }
        set
        {
            var go = GameObject;
            var w = go.GetComponent<UIWidget>();
            // Returning at the first match leaves a panel on the same object untouched, so the two
            // alphas are not both faded.
            if (w != null) { w.alpha = value; return; }
            var p = go.GetComponent<UIPanel>();
            if (p != null) { p.alpha = value; return; }
            var a = go.GetComponent<AnimatedAlpha>();
            if (a != null) a.alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        // Starting from the alpha now in place lets a fade begun in the middle of another go on
        // without a jump.
        comp.from = comp.value;
        comp.to = alpha;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Fills the sprite on the object from <see cref="from"/> to <see cref="to"/> (its <see cref="UISprite.fillAmount"/>).</summary>
public class TweenFill : UITweener
{
    public float from = 1f;
    public float to = 1f;

    /// <summary>The sprite's fill amount; 1 (all shown) on an object without a sprite.</summary>
    public float value
    {
        get => GameObject.GetComponent<UISprite>()?.fillAmount ?? 1f;
        set
        {
            var s = GameObject.GetComponent<UISprite>();
            if (s != null) s.fillAmount = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenFill Begin(GameObject go, float duration, float fill)
    {
        var comp = Begin<TweenFill>(go, duration);
        // Without a sprite this reads 1, and the updates then write nothing.
        comp.from = comp.value;
        comp.to = fill;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Blends the widget's colour from <see cref="from"/> to <see cref="to"/>.</summary>
public class TweenColor : UITweener
{
    public Color from = new(255, 255, 255, 255);
    public Color to = new(255, 255, 255, 255);

    public Color value
    {
        // Without a widget the getter gives the current to, so Begin, which reads it before
        // assigning the new colour, starts from the previous target, or from opaque white on a new
        // component.
        get => GameObject.GetComponent<UIWidget>()?.color ?? to;
        set
        {
            var w = GameObject.GetComponent<UIWidget>();
            if (w != null) w.color = value;
        }
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // The subtraction is done in int, so a falling channel does not wrap: 200 to 100 at 0.25
        // gives 175. The clamp keeps a factor outside 0 to 1 from wrapping in the byte cast.
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp((int)MathF.Round(x + (y - x) * t), 0, 255);
        return new Color(L(a.r, b.r, t), L(a.g, b.g, t), L(a.b, b.b, t), L(a.a, b.a, t));
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Lerp(from, to, factor);

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = color;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Turns the object between two sets of Euler angles (degrees).</summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>
    /// Chooses the path, not just the maths. From 0 to 270 degrees about z, blending the angles
    /// passes 135 at the halfway point, while Slerp takes the shorter arc and passes -45.
    /// </summary>
    public bool quaternionLerp;

    public Quaternion value
    {
        get => Transform.localRotation;
        set => Transform.localRotation = value;
    }

    static Quaternion FromEuler(Vector3 e)
    {
        // The angles are stored in degrees and the quaternion factory takes radians, with yaw from
        // Y, pitch from X and roll from Z. ToEuler relies on this same mapping.
        const float D = MathF.PI / 180f;
        // Applied as z, then x, then y: the engines' usual Euler order.
        return Quaternion.CreateFromYawPitchRoll(e.Y * D, e.X * D, e.Z * D);
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = quaternionLerp
            ? Quaternion.Slerp(FromEuler(from), FromEuler(to), factor)
            : FromEuler(from * (1f - factor) + to * factor);
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration);
        comp.from = go.Transform.localEulerAngles;
        // The angles come back with yaw and roll within -180 to 180 and pitch within -90 to 90, so
        // a target of 270 degrees about z is stored as about -90.
        comp.to = ToEuler(rot);
        comp.SnapToEndIfInstant(duration);
        return comp;
    }

    static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (yaw about y, pitch about x, roll about z), in degrees.
        const float R = 180f / MathF.PI;
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine slightly past 1, where Asin returns NaN; such values become
        // exactly 90 or -90 degrees with the sign kept.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * R, yaw * R, roll * R);
    }

    /// <summary>
    /// The live value is a quaternion while the ends are Euler angles, so it is converted first;
    /// turns beyond a full circle are lost.
    /// </summary>
    public override void SetStartToCurrentValue() => from = ToEuler(value);
    public override void SetEndToCurrentValue() => to = ToEuler(value);
}

/// <summary>Applies <see cref="alpha"/> to the widget or panel on the object every frame (animation-driven fades).</summary>
public class AnimatedAlpha : Behaviour
{
    public float alpha = 1f;
    UIWidget? _widget;
    UIPanel? _panel;

    protected override void OnEnable()
    {
        // Both lookups are made only on enable, so a widget or panel added later is not driven
        // until the component is enabled again.
        _widget = GameObject.GetComponent<UIWidget>();
        _panel = GameObject.GetComponent<UIPanel>();
        // Applies the alpha at once instead of waiting for the next late update, and must follow
        // the lookups it depends on.
        LateUpdate();
        base.OnEnable();
    }

    protected override void LateUpdate()
    {
        // Unlike TweenAlpha, this writes to the widget and the panel alike when the object has
        // both.
        if (_widget != null) _widget.alpha = alpha;
        if (_panel != null) _panel.alpha = alpha;
        base.LateUpdate();
    }
}

/// <summary>Moves, turns and scales the object between the places of two transforms.</summary>
public class TweenTransform : UITweener
{
    public Transform? from;
    public Transform? to;
    public bool parentWhenFinished;

    Vector3 _pos, _scale;
    Quaternion _rot;
    /// <summary>
    /// Limits the capture of the start place to one update; without it the start would follow the
    /// moving object.
    /// </summary>
    bool _haveStart;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Without a target nothing moves and no start is captured, so the capture waits until to
        // is set.
        if (to == null) return;
        if (from == null && !_haveStart)
        {
            // Without a start transform the tween starts where the object was when it first ran.
            _haveStart = true;
            _pos = Transform.position;
            _rot = Transform.rotation;
            _scale = Transform.localScale;
        }
        // Both transforms are read anew on each update, so the path follows them if they move.
        // Position and rotation are world values, but scale is local.
        var p0 = from?.position ?? _pos;
        var r0 = from?.rotation ?? _rot;
        var s0 = from?.localScale ?? _scale;
        Transform.position = p0 * (1f - factor) + to.position * factor;
        Transform.localScale = s0 * (1f - factor) + to.localScale * factor;
        Transform.rotation = Quaternion.Slerp(r0, to.rotation, factor);
        // Runs after the final placement, and only on a finishing sample; looping and ping-pong
        // passes never report one.
        if (parentWhenFinished && isFinished) Transform.SetParent(to);
    }

    public static TweenTransform Begin(GameObject go, float duration, Transform? from, Transform to)
    {
        var comp = Begin<TweenTransform>(go, duration);
        comp.from = from;
        comp.to = to;
        // Makes a reused component capture its present place instead of the last run's, and must
        // precede the snap, which may sample immediately.
        comp._haveStart = false;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }
}
