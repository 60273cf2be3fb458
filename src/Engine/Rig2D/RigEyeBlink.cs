namespace Engine;

/// <summary>
/// The rig runtime's eye blink at a fixed rhythm on scaled time: open for <see cref="Interval"/> seconds, then
/// closing (0.1 s), closed (0.05 s) and opening (0.15 s). It sets each named eye parameter from 1 (open) to 0.
/// </summary>
public sealed class RigEyeBlink
{
    public const float Interval = 3f, Closing = 0.1f, Closed = 0.05f, Opening = 0.15f;
    private readonly double _start = Time.timeAsDouble;

    public string[] EyeParameters { get; set; } = ["EYE_L_OPEN", "EYE_R_OPEN"];

    /// <summary>How open the eyes are now, 1 to 0.</summary>
    public float Openness()
    {
        float t = (float)((Time.timeAsDouble - _start) % (Interval + Closing + Closed + Opening));
        if (t < Interval) return 1f;
        t -= Interval;
        if (t < Closing) return 1f - t / Closing;
        t -= Closing;
        if (t < Closed) return 0f;
        t -= Closed;
        return Math.Min(1f, t / Opening);
    }

    public void SetParam(RigModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        float open = Openness();
        foreach (var p in EyeParameters) model.SetParam(p, open);
    }
}
