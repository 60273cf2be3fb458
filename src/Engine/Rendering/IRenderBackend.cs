using System.Numerics;

namespace Engine;

/// <summary>
/// What the engine needs from a place to draw: a window (or none), 2D primitives, text, clipping,
/// screenshots and the input of the frame. Coordinates are pixels from the top-left corner.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Opens the drawing surface; false when it cannot be opened (no display, for example).</summary>
    bool Open(int width, int height, string title);

    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    void DrawRect(RectF rect, Color color);
    void DrawRectLines(RectF rect, float thickness, Color color);

    /// <summary>Loads a PNG; a missing or unreadable file gives an invalid texture and an error in the log.</summary>
    Texture LoadTexture(string path);
    void DrawTexture(Texture texture, RectF src, RectF dst, Color tint);

    /// <summary>
    /// Draws <paramref name="src"/> of the texture into the unturned rectangle <paramref name="dst"/>, turned by
    /// <paramref name="degrees"/> (clockwise on screen) about the point <paramref name="pivot"/> (screen pixels).
    /// </summary>
    void DrawTextureTurned(Texture texture, RectF src, RectF dst, Vector2 pivot, float degrees, Color tint)
    {
        if (degrees == 0f) DrawTexture(texture, src, dst, tint);
    }

    /// <summary>Fills the triangle a, b, c (either winding) with one colour.</summary>
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }

    /// <summary>
    /// Makes a texture of a PNG held in memory (a download), decoded by the engine's image loading;
    /// <paramref name="name"/> stands for the file in logs. Bytes that are not a PNG, or do not decode, give
    /// an invalid texture and an error in the log; so does a picture that <see cref="PictureBounds"/> refuses,
    /// which is never decoded.
    /// </summary>
    Texture LoadTextureFromMemory(byte[] png, string name)
    {
        Debug.LogError($"Texture not loaded: {name} (this back end makes no textures from memory)");
        return Texture.Invalid(name);
    }

    /// <summary>Draws text with its top-left corner at <paramref name="pos"/>; '\n' starts a new line.</summary>
    void DrawText(string text, Vector2 pos, float size, Color color);
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Changes whenever the font text is measured with changes (glyphs added to it, another font), so that
    /// measures kept from before are taken again; a back end whose font never changes keeps 0.
    /// </summary>
    int FontVersion => 0;

    /// <summary>Restricts drawing to <paramref name="rect"/> intersected with the current clip.</summary>
    void PushClip(RectF rect);

    /// <summary>
    /// Like <see cref="PushClip"/>, and what is drawn until the matching <see cref="PopClip"/> fades towards the
    /// edges of <paramref name="fade"/> point by point. A back end that cannot fade only clips.
    /// </summary>
    void PushSoftClip(RectF rect, SoftEdge fade) => PushClip(rect);

    void PopClip();

    /// <summary>Writes the current image as a PNG file; false (and a log line) on failure.</summary>
    bool SaveScreenshot(string path);

    /// <summary>The state of mouse, keys and touches now; called once per frame by the engine's input step.</summary>
    InputSnapshot PollInput();
}
