namespace Engine;

/// <summary>
/// A component with an immediate-mode GUI step. The engine calls <see cref="OnGUI"/> on every enabled one of
/// the active objects once per drawn frame, after the scene's drawables and before the drawing passes, in the
/// order the components were enabled. Headless runs with a recording back end take the same step.
/// </summary>
public interface IGuiStep
{
    void OnGUI();
}
