using Widgets;

/// <summary>
/// Keeps a scene camera's view at the scale of a UI root, so that what the camera draws (a character, a field's
/// meshes) stays with the widgets laid out over it on a window of any size: one world unit is one unit of the
/// root's layout, and the camera, at the origin, shows the screen's centre as the root does. Goes on the camera's
/// object; the view follows the root every frame, so a resized window keeps them together.
/// </summary>
public class UIRootCamera : Behaviour
{
    UIRoot? _root;

    /// <summary>The root whose scale the camera takes; setting it fits the camera at once.</summary>
    public UIRoot? root
    {
        get => _root;
        set
        {
            _root = value;
            Fit();
        }
    }

    protected override void OnEnable()
    {
        Fit();
        base.OnEnable();
    }

    protected override void LateUpdate()
    {
        Fit();
        base.LateUpdate();
    }

    /// <summary>Sets the camera's view to the root's shown height; without a root or a camera, nothing.</summary>
    public void Fit()
    {
        var camera = GameObject.GetComponent<Camera>();
        if (_root == null || camera == null) return;
        // The camera shows orthographicSize units above its centre: half the height the root shows.
        camera.orthographicSize = _root.activeHeight * 0.5f;
    }
}
