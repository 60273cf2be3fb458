using System.Numerics;
using Engine;

namespace Widgets.Immediate;

/// <summary>
/// The immediate-mode widgets, called from a component's <see cref="IGuiStep.OnGUI"/>: each call draws its
/// widget at a pixel rectangle of the screen (top-left origin) on the current back end and, for a button,
/// answers whether this pass completes a click on it. Nothing is kept between passes but the skin and the
/// point where the left mouse button went down.
/// </summary>
public static class GUI
{
    private static GUISkin _skin = new();
    private static int _frame = -1;
    private static Vector2? _pressAt;
    private static bool _releasedThisFrame;

    static GUI() => EngineHost.RegisterResetHook(Reset);

    /// <summary>The styles in use; a screen may change their font sizes and colours at any pass.</summary>
    public static GUISkin skin
    {
        get => _skin;
        set => _skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Label(RectF position, string? text) => Draw(position, text, skin.label, pressed: false);

    public static void Box(RectF position, string? text) => Draw(position, text, skin.box, pressed: false);

    /// <summary>
    /// Draws a button; true in the pass whose frame releases the left button inside <paramref name="position"/>
    /// after it went down inside it.
    /// </summary>
    public static bool Button(RectF position, string? text)
    {
        BeginFrameIfNew();
        var mouse = Input.mousePosition;
        bool pressedInside = _pressAt is { } at && position.Contains(at);
        bool held = pressedInside && Input.GetMouseButton(0) && position.Contains(mouse);
        Draw(position, text, skin.button, held);
        return pressedInside && _releasedThisFrame && position.Contains(mouse);
    }

    /// <summary>Forgets the press and restores the default skin (tests, engine reset).</summary>
    public static void Reset()
    {
        _skin = new GUISkin();
        _frame = -1;
        _pressAt = null;
        _releasedThisFrame = false;
    }

    // The press point is read once per frame, on the first widget call of the frame's GUI step.
    private static void BeginFrameIfNew()
    {
        int frame = Time.frameCount;
        if (frame == _frame) return;
        if (_releasedThisFrame) _pressAt = null;
        _frame = frame;
        if (Input.GetMouseButtonDown(0)) _pressAt = Input.mousePosition;
        _releasedThisFrame = Input.GetMouseButtonUp(0) && _pressAt != null;
        if (!Input.GetMouseButton(0) && !_releasedThisFrame) _pressAt = null;
    }

    private static void Draw(RectF position, string? text, GUIStyle style, bool pressed)
    {
        BeginFrameIfNew();
        var backend = Graphics.Backend;
        var fill = pressed && style.pressedBackground.a > 0 ? style.pressedBackground : style.background;
        if (fill.a > 0) backend.DrawRect(position, fill);
        if (style.border.a > 0) backend.DrawRectLines(position, 1f, style.border);
        if (string.IsNullOrEmpty(text)) return;
        float size = style.fontSize > 0 ? style.fontSize : GUISkin.DefaultFontSize;
        var at = new Vector2(position.x + style.padding, position.y + style.padding);
        if (style.alignment == TextAlignment.MiddleCenter)
        {
            var measured = backend.MeasureText(text, size);
            at = new Vector2(position.x + (position.width - measured.X) / 2f, position.y + (position.height - measured.Y) / 2f);
        }
        backend.PushClip(position);
        try { backend.DrawText(text, at, size, style.textColor); }
        finally { backend.PopClip(); }
    }
}
