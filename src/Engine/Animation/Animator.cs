using System.Numerics;

namespace Engine;

/// <summary>
/// A state machine of named bool parameters. What a parameter does is bound in the scene: each
/// <see cref="AnimatorBoolMove"/> moves the object's local position to one place while its parameter is true
/// and to another while it is false, over <see cref="AnimatorBoolMove.duration"/> seconds of scaled time.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>The moves bound to parameters, set in the scene.</summary>
    public List<AnimatorBoolMove> moves = new();

    private AnimatorBoolMove? _running;
    private Vector3 _from;
    private float _elapsed;

    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _bools.TryGetValue(name, out var v) && v;
    }

    /// <summary>Sets the parameter; a bound move starts towards the place for the new value.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bool old = GetBool(name);
        _bools[name] = value;
        if (old == value) return;
        foreach (var move in moves)
        {
            if (move.parameter != name) continue;
            _running = move;
            _from = Transform.localPosition;
            _elapsed = 0f;
        }
    }

    protected internal override void Update()
    {
        var move = _running;
        if (move == null) return;
        var to = GetBool(move.parameter) ? move.truePosition : move.falsePosition;
        _elapsed += Time.deltaTime;
        float u = move.duration > 0f ? Math.Clamp(_elapsed / move.duration, 0f, 1f) : 1f;
        Transform.localPosition = Vector3.Lerp(_from, to, u);
        if (u >= 1f) _running = null;
    }
}

/// <summary>One bool parameter bound to two local positions of the animator's object.</summary>
public sealed class AnimatorBoolMove
{
    public string parameter = "";
    public Vector3 truePosition;
    public Vector3 falsePosition;
    public float duration = 0.25f;
}
