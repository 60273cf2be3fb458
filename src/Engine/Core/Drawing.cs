namespace Engine;

// Draws the scene's IDrawable components (Rendering/IDrawable.cs) in sort order; ties keep the order they were enabled.
public sealed partial class EngineHost
{
    private readonly List<Component> _drawables = new();
    private Component[] _drawBuffer = new Component[16];
    private int _drawSeq;

    private sealed class DrawOrder : IComparer<Component>
    {
        public static readonly DrawOrder Instance = new();
        public int Compare(Component? x, Component? y)
        {
            int c = ((IDrawable)x!).SortKey.CompareTo(((IDrawable)y!).SortKey);
            return c != 0 ? c : x!.DrawSeq.CompareTo(y!.DrawSeq);
        }
    }

    private void AddDrawable(Component c)
    {
        c.DrawSeq = ++_drawSeq;
        _drawables.Add(c);
    }

    // Searched from the end: a batch of new drawables (a chat message's labels) is usually removed newest first.
    private void RemoveDrawable(Component c)
    {
        int i = _drawables.LastIndexOf(c);
        if (i >= 0) _drawables.RemoveAt(i);
    }

    partial void DrawSceneCore(IRenderBackend backend)
    {
        int n = _drawables.Count;
        if (n == 0) return;
        if (_drawBuffer.Length < n) _drawBuffer = new Component[Math.Max(n, _drawBuffer.Length * 2)];
        _drawables.CopyTo(_drawBuffer);
        Array.Sort(_drawBuffer, 0, n, DrawOrder.Instance);
        for (int i = 0; i < n; i++)
        {
            var c = _drawBuffer[i];
            _drawBuffer[i] = null!;
            if (c.Dead || c.DestroyRequested || !c.EnabledState) continue;
            try { ((IDrawable)c).Draw(backend); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
