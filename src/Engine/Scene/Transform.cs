/*
 * Stores one object's place in the scene tree and its position, rotation and scale relative to its
 * parent. Only the local values are held; world values are worked out on each read by walking up
 * the parent chain, so moving a parent needs no update of its children, but a read costs more the
 * deeper the object lies. World setters go the other way and convert their input into local values
 * through the parent. A link is kept on both sides, in the child's parent field and in the
 * parent's child list, while an object without a parent is listed by the host instead, so
 * relinking must change both together.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent, and the hierarchy itself.</summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order. Code that adds or removes an entry must also set that child's
    /// _parent.
    /// </summary>
    internal readonly List<Transform> ChildList = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public GameObject gameObject => GameObject;
    public string name { get => GameObject.Name; set => GameObject.Name = value; }

    public Transform? Parent => _parent;
    public Transform? parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;
    public int childCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// This is the live list, not a copy: reparenting or reordering a child inside a foreach over
    /// it makes the enumeration throw.
    /// </summary>
    public IEnumerable<Transform> Children => ChildList;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (newParent == _parent) return;
        if (GameObject.Dead) throw new InvalidOperationException($"\"{GameObject.Name}\" was destroyed");
        if (newParent != null && newParent.GameObject.Dead) throw new InvalidOperationException($"\"{newParent.GameObject.Name}\" was destroyed");
        // The walk starts at the new parent itself, so it also refuses putting a transform under
        // itself. A cycle would make Root and the world getters run without end.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new ArgumentException($"\"{newParent!.GameObject.Name}\" is below \"{GameObject.Name}\": a transform cannot be its own ancestor", nameof(newParent));

        // The world values must be read before the links change, because their getters go through
        // _parent.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var host = GameObject.Host;
        if (_parent != null) _parent.ChildList.Remove(this);
        else host.RemoveRoot(GameObject);
        _parent = newParent;
        if (newParent != null) newParent.ChildList.Add(this);
        else host.AddRoot(GameObject);

        if (worldPositionStays)
        {
            // These setters now convert through the new parent. Scale has no world setter, so it
            // is divided per axis: a world scale of 2 under a parent scale of 4 is stored as 0.5.
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        host.RefreshActive(GameObject);
    }

    /// <summary>
    /// Puts a scene object being built, which never was a root, under <paramref name="parent"/> as its last child,
    /// keeping its local values; unlike <see cref="SetParent"/> it has no root to leave, so no search of the roots.
    /// </summary>
    internal void AttachStaged(Transform parent)
    {
        if (_parent != null) throw new InvalidOperationException($"\"{GameObject.Name}\" already has a parent");
        _parent = parent;
        parent.ChildList.Add(this);
        GameObject.Host.RefreshActive(GameObject);
    }

    public int GetSiblingIndex() => _parent != null ? _parent.ChildList.IndexOf(this) : GameObject.Host.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.Host.MoveRoot(GameObject, index); return; }
        var list = _parent.ChildList;
        // The index counts positions after the removal: in A, B, C, moving A to 2 gives B, C, A.
        // Clamping lets int.MaxValue mean last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a relative path of child names ("A/B"); inactive children count.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        int start = 0;
        // Empty segments are skipped, so "/A//B/" finds the same as "A/B" and "" returns this
        // transform. The bound includes path.Length so that a trailing slash ends in one empty
        // segment.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                // The first live child with the name wins and there is no backtracking: if only a
                // second "A" holds "B", "A/B" returns null.
                foreach (var child in t.ChildList)
                    if (!child.GameObject.Dead && segment.SequenceEqual(child.GameObject.Name)) { next = child; break; }
                if (next == null) return null;
                t = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    // ---- local values ----------------------------------------------------------------------------

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    /// <summary>Rotation in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        // Reading may give other angles than were set, for the same rotation: X = 100 reads back
        // as about (80, 180, 180).
        get => ToEuler(_localRotation);
        set => _localRotation = FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = FromEuler(value);
    }

    // ---- world values ----------------------------------------------------------------------------

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix applies first: scale, rotation, translation,
            // then the parent's matrix.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent == null) { _localPosition = value; return; }
            // A parent matrix without an inverse, such as one with a zero scale, leaves the value
            // stored unchanged as the local position.
            _localPosition = Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Quaternion rotation
    {
        // The right-hand quaternion applies first, so the local rotation comes before the
        // parent's; the setter undoes this by multiplying the parent's inverse on the left.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => _localRotation = _parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (exact without rotated, skewed parents).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// The offset is along world axes, whatever this object's own rotation.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    public override string ToString() => GameObject.Name;

    /// <summary>
    /// A zero parent scale yields 0 rather than infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private const float Deg = 180f / MathF.PI;

    internal static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Deg, degrees.X / Deg, degrees.Z / Deg);

    internal static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin returns NaN, so X is pinned to 90
        // degrees with the sine's sign.
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    /// <summary>
    /// Brings an angle into 0 up to 360: -90 becomes 270. Values from 359.9995 become 0, so
    /// rounding noise such as -0.0001 does not read as nearly a full turn.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }
}
