/// <summary>One key of an <see cref="AnimationCurve"/>: time, value and the two Hermite tangents.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>
    /// Slope in value per unit of time, used by the segment that ends at this key; outTangent
    /// serves the segment that starts here.
    /// </summary>
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>A curve of cubic Hermite segments between keys; clamps outside the first and last key.</summary>
public sealed class AnimationCurve
{
    /// <summary>
    /// Kept in ascending time order, which the binary search in Evaluate relies on; whatever fills
    /// the list must call Sort afterwards.
    /// </summary>
    readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys.AddRange(keys);
        Sort();
    }

    /// <summary>The tween default: (0, 0) with out-tangent 1 and (1, 1) with in-tangent 1, i.e. the identity.</summary>
    public static AnimationCurve Identity() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // A zero-length span gets slope 0, which avoids dividing by zero.
        float t = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, t), new Keyframe(timeEnd, valueEnd, t, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set { _keys.Clear(); _keys.AddRange(value); Sort(); }
    }

    public int length => _keys.Count;
    public Keyframe this[int index] => _keys[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Returns the key's index after sorting, or -1 with the curve unchanged when a key already has
    /// exactly that time. The constructor and the keys setter make no such check.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < _keys.Count; i++)
            if (_keys[i].time == key.time) return -1;
        _keys.Add(key);
        Sort();
        return _keys.IndexOf(key);
    }

    void Sort() => _keys.Sort((a, b) => a.time.CompareTo(b.time));

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[n - 1].time) return _keys[n - 1].value;
        // Binary search for the segment holding the time.
        int lo = 0, hi = n - 1;
        // Throughout, keys[lo].time <= time < keys[hi].time; the early returns above make this
        // true at the start. The loop ends with lo and hi adjacent.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key
        float t2 = t * t, t3 = t2 * t;
        // Hermite weights: h00 and h01 blend the two values and sum to 1, h10 and h11 blend the
        // tangents. The tangents are multiplied by dt because t runs from 0 to 1 while slopes are
        // per unit of time. With flat keys (0, 0) and (2, 10), time 0.5 gives t = 0.25, h01 =
        // 0.15625 and the result 1.5625.
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
