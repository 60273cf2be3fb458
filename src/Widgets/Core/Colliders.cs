/// <summary>
/// The box that the input layer hit-tests. A zero size follows the widget on the same object.
/// </summary>
public class BoxCollider : Behaviour
{
    public Vector3 center;
    public Vector3 size;
    public bool isTrigger;
}

/// <summary>The flat variant; the input layer treats it exactly like <see cref="BoxCollider"/>.</summary>
public class BoxCollider2D : Behaviour
{
    public Vector2 offset;
    public Vector2 size;
}
