using System.Numerics;
using System.Reactive;
using System.Reactive.Linq;
using Engine;

namespace PlatformCommon.Easing;

/// <summary>
/// Quadratic easing of numbers and 2D vectors: t the elapsed time, b the start value, c the whole change,
/// d the duration (greater than 0). The sequence forms ease over the ticks of a signal (a scene object's
/// per-frame signal): each subscription takes the engine's scaled time as its start, each tick emits the
/// value for the time elapsed since, and the first tick past the duration completes without a value, so
/// callers set the end value themselves.
/// </summary>
public static class QuadEasing
{
    public static float EaseOut(float t, float b, float c, float d)
    {
        float u = t / d;
        return -c * u * (u - 2f) + b;
    }

    public static Vector2 EaseOut(float t, Vector2 b, Vector2 c, float d)
    {
        float u = t / d;
        return -c * u * (u - 2f) + b;
    }

    public static float EaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return u * (u * c) + b;
    }

    public static Vector2 EaseIn(float t, Vector2 b, Vector2 c, float d)
    {
        float u = t / d;
        return c * u * u + b;
    }

    public static IObservable<float> EaseOut(IObservable<Unit> ticks, float initial, float delta, float duration) =>
        Elapsed(ticks, duration).Select(t => EaseOut(t, initial, delta, duration));

    public static IObservable<Vector2> EaseOut(IObservable<Unit> ticks, Vector2 initial, Vector2 delta, float duration) =>
        Elapsed(ticks, duration).Select(t => EaseOut(t, initial, delta, duration));

    public static IObservable<float> EaseIn(IObservable<Unit> ticks, float initial, float delta, float duration) =>
        Elapsed(ticks, duration).Select(t => EaseIn(t, initial, delta, duration));

    public static IObservable<Vector2> EaseIn(IObservable<Unit> ticks, Vector2 initial, Vector2 delta, float duration) =>
        Elapsed(ticks, duration).Select(t => EaseIn(t, initial, delta, duration));

    /// <summary>
    /// The scaled time elapsed since the subscription, once per tick while it is within
    /// <paramref name="duration"/>; completes at the first tick past it.
    /// </summary>
    public static IObservable<float> Elapsed(IObservable<Unit> ticks, float duration)
    {
        ArgumentNullException.ThrowIfNull(ticks);
        // A duration of 0 would divide by zero on a tick in the subscribing frame.
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "an easing lasts longer than 0 seconds");
        return Observable.Defer(() =>
        {
            double start = Time.timeAsDouble;
            return ticks.Select(_ => (float)(Time.timeAsDouble - start)).TakeWhile(elapsed => elapsed <= duration);
        });
    }
}
