namespace Engine;

/// <summary>
/// A component that draws itself once for every camera that renders (after the camera's renderers),
/// registered with <see cref="Camera.AddRenderObject"/> while it is enabled.
/// </summary>
public interface IRenderObject
{
    void OnRenderObject(Camera camera, IRenderBackend backend);
}
