namespace Widgets;

/// <summary>Process-wide state of the toolkit.</summary>
public static class UIToolkit
{
    static UIToolkit() => EngineHost.RegisterResetHook(ResetStatics);

    /// <summary>Makes sure the engine's test reset also clears the toolkit's statics.</summary>
    internal static void EnsureResetHook() { }

    /// <summary>
    /// Forgets every root, panel, camera, scroll view, dragged item and pointer (for a world that is
    /// thrown away without its objects being destroyed one by one, as tests do). The callback
    /// registries are left alone: the teardown clears them.
    /// </summary>
    public static void ResetStatics()
    {
        UIRoot.list.Clear();
        UIPanel.list.Clear();
        UICamera.list.Clear();
        UIScrollView.list.Clear();
        UIDragDropItem.draggedItems.Clear();
        UIDragDropRoot.root = null;
        UICamera.ResetState();
        UITweener.current = null;
        UIButton.current = null;
        UIScrollBar.current = null;
        UIRoot.MarkPanelOrderDirty();
    }
}
