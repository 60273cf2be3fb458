/*
 * Tweens a target's scale from hover and press events, working from a rest scale that Init
 * captures once. The handlers call Init themselves, so an event arriving before Start still finds
 * that scale. Disabling puts it back at once.
 */
using Widgets;

/// <summary>Scales a target on hover and press (a tween of <see cref="duration"/>), back to its own scale on release and out.</summary>
public class UIButtonScale : Behaviour
{
    public Transform? tweenTarget;
    public Vector3 hover = new(1.1f, 1.1f, 1.1f);
    public Vector3 pressed = new(1.05f, 1.05f, 1.05f);
    public float duration = 0.2f;

    Vector3 _scale;
    bool _initDone;

    void Init()
    {
        if (_initDone) return;
        _initDone = true;
        tweenTarget ??= Transform;
        _scale = tweenTarget.localScale;
    }

    protected override void Start()
    {
        Init();
        base.Start();
    }

    protected override void OnDisable()
    {
        // Zero duration, so the scale is restored here without starting a tween.
        if (_initDone && tweenTarget != null) ScaleTo(_scale, 0f);
        base.OnDisable();
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!Enabled) return;
        Init();
        ScaleTo(isPressed ? Mul(pressed) : ReferenceEquals(UICamera.hoveredObject, GameObject) ? Mul(hover) : _scale, duration);
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!Enabled) return;
        Init();
        ScaleTo(isOver ? Mul(hover) : _scale, duration);
    }

    /// <summary>
    /// Factors apply to the rest scale, not the current one, so they never compound: at rest scale
    /// 2, hover gives 2.2 and a press then gives 2.1.
    /// </summary>
    Vector3 Mul(Vector3 factor) => _scale * factor;

    void ScaleTo(Vector3 scale, float d)
    {
        var target = tweenTarget!.GameObject;
        if (d <= 0f)
        {
            var running = target.GetComponent<TweenScale>();
            // Stopped first, or the tween would go on changing the scale.
            if (running != null) running.Enabled = false;
            tweenTarget.localScale = scale;
            return;
        }
        TweenScale.Begin(target, d, scale).method = UITweener.Method.EaseInOut;
    }
}
