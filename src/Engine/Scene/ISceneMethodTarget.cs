namespace Engine;

/// <summary>
/// A scene record that calls a named method on a component it references (an event delegate, say). Where
/// the scene aims the record's component field at an object without naming a component, the loader fills
/// the field with the one component of that object on which the record can call its method; none, or more
/// than one, is a load error that names the object and the method.
/// </summary>
public interface ISceneMethodTarget
{
    /// <summary>The method the record calls; read once every field of the record is set.</summary>
    string? SceneMethodName { get; }

    /// <summary>Whether the record can call its method on <paramref name="candidate"/>.</summary>
    bool CanCallOn(Component candidate);
}
