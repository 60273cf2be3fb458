namespace Widgets;

/// <summary>The tween base's easing curves, with their exact constants.</summary>
public static class Easing
{
    const float HalfPi = MathF.PI * 0.5f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>Eases a factor in [0, 1]. The ends map to exactly 0 and 1.</summary>
    public static float Apply(UITweener.Method method, float f, bool steeper)
    {
        float val = f;
        switch (method)
        {
            case UITweener.Method.EaseIn:
                val = 1f - MathF.Sin(HalfPi * (1f - f));
                if (steeper) val *= val;
                break;
            case UITweener.Method.EaseOut:
                val = steeper ? 1f - (1f - f) * (1f - f) : MathF.Sin(HalfPi * f);
                break;
            case UITweener.Method.EaseInOut:
                if (steeper)
                {
                    float w = 2f * f - 1f;
                    float a = MathF.Abs(w);
                    val = MathF.Sign(w) * (1f - (1f - a) * (1f - a)) * 0.5f + 0.5f;
                }
                else val = f - MathF.Sin(TwoPi * f) / TwoPi;
                break;
            case UITweener.Method.BounceIn:
                val = Bounce(f);
                break;
            case UITweener.Method.BounceOut:
                val = 1f - Bounce(1f - f);
                break;
        }
        // The curves' constants are rounded; a pass must still start and end exactly.
        if (f == 0f) return 0f;
        if (f == 1f) return 1f;
        return val;
    }

    /// <summary>The bounce curve; its first branch uses 7.5685, the others 7.5625.</summary>
    public static float Bounce(float v)
    {
        if (v < 0.363636f) return 7.5685f * v * v;
        if (v < 0.727272f)
        {
            v -= 0.545454f;
            return 7.5625f * v * v + 0.75f;
        }
        if (v < 0.90909f)
        {
            v -= 0.818181f;
            return 7.5625f * v * v + 0.9375f;
        }
        v -= 0.9545454f;
        return 7.5625f * v * v + 0.984375f;
    }
}
