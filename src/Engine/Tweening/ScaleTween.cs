using System.Numerics;

namespace Engine;

/// <summary>
/// The tweening library's scale tween: moves a target's local scale to a value over a time in scaled
/// seconds with the library's default easing (<see cref="DefaultEase"/>), then runs its completion callback.
/// It lives on its target, so a target destroyed first kills the tween without completing it.
/// </summary>
public sealed class ScaleTween : Behaviour
{
    private static readonly List<ScaleTween> Running = new();

    private Vector3 _from, _to;
    private float _time, _elapsed;
    private Action? _onComplete;

    static ScaleTween() => EngineHost.RegisterResetHook(Running.Clear);

    /// <summary>The library's default easing: quadratic ease-out.</summary>
    public static float DefaultEase(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Starts a scale tween of <paramref name="target"/> to <paramref name="scale"/> over <paramref name="time"/> seconds.</summary>
    public static ScaleTween To(GameObject target, Vector3 scale, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = target.AddComponent<ScaleTween>();
        tween._from = target.Transform.localScale;
        tween._to = scale;
        tween._time = Math.Max(0f, time);
        Running.Add(tween);
        return tween;
    }

    /// <summary>Sets the callback run once when the tween reaches its end.</summary>
    public ScaleTween OnComplete(Action? onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    public bool IsComplete { get; private set; }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        _onComplete = null;
        Running.Remove(this);
        if (!IsDestroyed) GameObject.Destroy(this);
    }

    /// <summary>Drops the completion callbacks of every running tween (the callbacks may be script functions).</summary>
    public static void ReleaseCallbacks(Action<Delegate> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        foreach (var tween in Running.ToArray())
        {
            var cb = tween._onComplete;
            tween._onComplete = null;
            if (cb != null) release(cb);
        }
    }

    protected internal override void Update()
    {
        if (IsComplete) return;
        _elapsed += Time.deltaTime;
        float t = _time <= 0f ? 1f : Math.Min(1f, _elapsed / _time);
        Transform.localScale = Vector3.Lerp(_from, _to, DefaultEase(t));
        if (t < 1f) return;
        IsComplete = true;
        Running.Remove(this);
        var cb = _onComplete;
        _onComplete = null;
        GameObject.Destroy(this);
        cb?.Invoke();
    }

    protected internal override void OnDestroy()
    {
        Running.Remove(this);
        _onComplete = null;
        base.OnDestroy();
    }
}
