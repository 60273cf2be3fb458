namespace Widgets;

/// <summary>What the input layer reads from the engine each frame; the one place that knows its shape.</summary>
public static class InputBridge
{
    /// <summary>Mouse position in screen pixels, y down from the top-left corner.</summary>
    public static Vector2 MousePosition() => Input.mousePosition;

    public static bool GetMouseButton(int b) => Input.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => Input.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => Input.GetMouseButtonUp(b);

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public static float MouseWheel() => Input.mouseScrollDelta.Y;

    public static bool GetKeyDown(KeyCode k) => Input.GetKeyDown(k);
    public static bool IsSubmitKey(KeyCode k) => k == KeyCode.Return || k == KeyCode.KeypadEnter;

    public static IReadOnlyList<Touch> Touches() => Input.touches;
}
