namespace PlatformCommon.Drawer;

/// <summary>
/// Where one platform's side menu differs from the other's. The defaults are the first platform's drawer;
/// the second one's sets each switch to its own behaviour.
/// </summary>
public sealed record DrawerVariant
{
    /// <summary>The layout step makes the glass pane stop catching the pointer.</summary>
    public bool GlassPaneReleasedByLayout { get; init; } = true;

    /// <summary>Closing makes the glass pane stop catching the pointer at once, not only when the menu is shut.</summary>
    public bool GlassPaneReleasedWhenClosing { get; init; }

    /// <summary>Dragging the strip makes the glass pane catch the pointer.</summary>
    public bool GlassPaneCaughtByDrag { get; init; } = true;

    /// <summary>A running slide is flagged, and the drag filter holds drags back while it runs.</summary>
    public bool TracksSliding { get; init; } = true;

    /// <summary>A drag of the strip cancels the running slide before it moves the menu.</summary>
    public bool DragCancelsSlide { get; init; }

    /// <summary>Told when a real slide (not the snap of a menu already nearly there) starts: true opening, false closing.</summary>
    public Action<bool>? SlideStarted { get; init; }
}
