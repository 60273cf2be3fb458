namespace Engine;

// Runs the IGuiStep components (Rendering/IGuiStep.cs) once per drawn frame, in the order they were enabled.
public sealed partial class EngineHost
{
    private readonly List<Component> _guiSteps = new();
    private Component[] _guiBuffer = new Component[8];

    private void AddGuiStep(Component c) => _guiSteps.Add(c);

    private void RemoveGuiStep(Component c) => _guiSteps.Remove(c);

    private void RunGuiSteps()
    {
        int n = _guiSteps.Count;
        if (n == 0) return;
        // A step may enable or disable components; the pass runs over the list as it was when it began.
        if (_guiBuffer.Length < n) _guiBuffer = new Component[Math.Max(n, _guiBuffer.Length * 2)];
        _guiSteps.CopyTo(_guiBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = _guiBuffer[i];
            _guiBuffer[i] = null!;
            if (c.Dead || c.DestroyRequested || !c.EnabledState) continue;
            try { ((IGuiStep)c).OnGUI(); }
            catch (Exception e) { RepeatedErrors.Report(StepPlace(c, nameof(IGuiStep.OnGUI)), e); }
        }
    }
}
