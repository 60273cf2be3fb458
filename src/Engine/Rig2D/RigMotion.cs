using System.Text.Json;

namespace Engine;

/// <summary>
/// Keyed parameter curves of the rig runtime. The motion file is JSON:
/// <code>
/// { "duration": 2.0, "loop": false, "fadeOutMs": 500,
///   "curves": { "ANGLE_X": [[0, 0], [1, 10], [2, 0]] } }
/// </code>
/// Each curve is a list of [time in seconds, value] keys in time order, linear between keys and held before the
/// first and after the last. A looping motion starts over at its end and never finishes by itself.
/// </summary>
public sealed class RigMotion
{
    private readonly (string param, (float t, float v)[] keys)[] _curves;

    private RigMotion(float duration, (string, (float, float)[])[] curves)
    {
        Duration = duration;
        _curves = curves;
    }

    public float Duration { get; }
    public bool Loop { get; set; }
    /// <summary>How long the motion takes to end once a newer one replaces it, in milliseconds.</summary>
    public int FadeOutMs { get; set; }

    public static RigMotion Load(byte[] bytes)
    {
        RigRuntime.RequireStarted();
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            float duration = root.GetProperty("duration").GetSingle();
            if (!(duration > 0)) throw new InvalidDataException("a motion needs a positive duration");
            var curves = new List<(string, (float, float)[])>();
            if (root.TryGetProperty("curves", out var cs))
                foreach (var c in cs.EnumerateObject())
                    curves.Add((c.Name, c.Value.EnumerateArray().Select(k => (k[0].GetSingle(), k[1].GetSingle())).ToArray()));
            return new RigMotion(duration, curves.ToArray())
            {
                Loop = root.TryGetProperty("loop", out var l) && l.GetBoolean(),
                FadeOutMs = root.TryGetProperty("fadeOutMs", out var f) ? f.GetInt32() : 0,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"not a rig motion: {e.Message}", e);
        }
    }

    /// <summary>Sets every curve's value at <paramref name="t"/> seconds into the motion.</summary>
    internal void Apply(RigModel model, float t)
    {
        if (Loop) t %= Duration;
        foreach (var (param, keys) in _curves)
        {
            if (keys.Length == 0) continue;
            model.SetParam(param, Sample(keys, t));
        }
    }

    private static float Sample((float t, float v)[] keys, float t)
    {
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].t) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
        }
        return keys[^1].v;
    }
}
