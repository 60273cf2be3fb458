using System.Numerics;
using System.Reactive;
using PlatformCommon.Easing;

namespace Tessil.Quarn;

/// <summary>Quadratic easing, as plain functions (u = t / d) or as sequences ticked by a signal; see <see cref="QuadEasing"/>.</summary>
public static class Tween
{
    public static float QuadEaseOut(float t, float b, float c, float d) => QuadEasing.EaseOut(t, b, c, d);
    public static Vector2 QuadEaseOut(float t, Vector2 b, Vector2 c, float d) => QuadEasing.EaseOut(t, b, c, d);
    public static float QuadEaseIn(float t, float b, float c, float d) => QuadEasing.EaseIn(t, b, c, d);
    public static Vector2 QuadEaseIn(float t, Vector2 b, Vector2 c, float d) => QuadEasing.EaseIn(t, b, c, d);

    public static IObservable<float> QuadEaseOut(IObservable<Unit> observable, float initial, float delta, float duration) =>
        QuadEasing.EaseOut(observable, initial, delta, duration);

    public static IObservable<Vector2> QuadEaseOut(IObservable<Unit> observable, Vector2 initial, Vector2 delta, float duration) =>
        QuadEasing.EaseOut(observable, initial, delta, duration);

    public static IObservable<float> QuadEaseIn(IObservable<Unit> observable, float initial, float delta, float duration) =>
        QuadEasing.EaseIn(observable, initial, delta, duration);

    public static IObservable<Vector2> QuadEaseIn(IObservable<Unit> observable, Vector2 initial, Vector2 delta, float duration) =>
        QuadEasing.EaseIn(observable, initial, delta, duration);
}
