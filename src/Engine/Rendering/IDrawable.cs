namespace Engine;

/// <summary>
/// A component that draws itself. The engine draws every enabled drawable of the active objects once per
/// frame, lowest <see cref="SortKey"/> first (equal keys in hierarchy order).
/// </summary>
public interface IDrawable
{
    int SortKey { get; }
    void Draw(IRenderBackend backend);
}
