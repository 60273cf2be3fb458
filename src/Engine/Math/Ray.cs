/*
 * Pairs an origin with a direction, in 3D and in the plane; constructor and setter both pass the
 * direction through Normalised, so GetPoint can treat its argument as a length.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line in 3D: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalised(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Normalised(value);
    }

    /// <summary>
    /// With origin (1, 0, 0) and a direction given as (0, 0, 5), distance 2 yields (1, 0, 2). A
    /// negative distance is not clamped and lands behind the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";

    /// <summary>
    /// A zero vector is kept, because dividing by its length of 0 would give NaN components.
    /// </summary>
    private static Vector3 Normalised(Vector3 v) => v == Vector3.Zero ? v : Vector3.Normalize(v);
}

/// <summary>A half-line in the plane: an origin and a unit direction.</summary>
public struct Ray2D
{
    private Vector2 _direction;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        this.origin = origin;
        _direction = Normalised(direction);
    }

    public Vector2 origin;

    public Vector2 direction
    {
        readonly get => _direction;
        set => _direction = Normalised(value);
    }

    public readonly Vector2 GetPoint(float distance) => origin + _direction * distance;

    private static Vector2 Normalised(Vector2 v) => v == Vector2.Zero ? v : Vector2.Normalize(v);
}
