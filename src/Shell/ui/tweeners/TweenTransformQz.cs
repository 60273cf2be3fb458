using System.Numerics;
using Engine;

/// <summary>
/// Moves the object from one transform to another in world space (position, rotation and, when it
/// starts from its own pose, scale), and optionally re-parents it under the target at the end.
/// </summary>
public class TweenTransformQz : UITweener
{
    /// <summary>The start; none: the object's own pose at the first sample.</summary>
    public Transform? from;
    /// <summary>The target; none: the tween does nothing.</summary>
    public Transform? to;
    public bool parentWhenFinished;

    bool _cached;
    Vector3 mPos;
    Quaternion mRot;
    Vector3 mScale;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to == null) return;
        var t = Transform;
        if (!_cached)
        {
            // Taken once: a later Begin starts from the pose of the first one.
            _cached = true;
            mPos = t.position;
            mRot = t.rotation;
            mScale = t.localScale;
        }
        if (from != null)
        {
            t.position = from.position * (1f - factor) + to.position * factor;
            t.rotation = Quaternion.Slerp(from.rotation, to.rotation, factor);
        }
        else
        {
            t.position = mPos * (1f - factor) + to.position * factor;
            t.localScale = mScale * (1f - factor) + to.localScale * factor;
            t.rotation = Quaternion.Slerp(mRot, to.rotation, factor);
        }
        if (parentWhenFinished && isFinished) t.SetParent(to);
    }

    public static TweenTransformQz Begin(GameObject go, float duration, Transform? to) => Begin(go, duration, null, to);

    public static TweenTransformQz Begin(GameObject go, float duration, Transform? from, Transform? to)
    {
        var comp = Begin<TweenTransformQz>(go, duration);
        comp.from = from;
        comp.to = to;
        comp.SnapToEndIfInstant(duration);
        return comp;
    }
}
