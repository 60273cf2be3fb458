namespace Engine;

/// <summary>The per-frame steps a component can take part in, in the order a frame runs them.</summary>
public enum FrameStep
{
    FixedUpdate,
    Update,
    LateUpdate,
}
