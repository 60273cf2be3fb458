using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// The window back end over raylib: 2D rectangles, textures, text, scissor clipping (with soft edges drawn by a
/// fading shader), screenshots and input (mouse buttons replayed from the window library's events where it can).
/// The text font holds the glyphs of ASCII and of every text drawn or measured so far, each from the first
/// font of the fallback chain that has it (<see cref="FontChain"/>); a text with new characters triggers a
/// rebuild of the font's atlas, at most once per frame.
/// </summary>
public sealed class RaylibBackend : IRenderBackend
{
    // Our key codes and raylib's (GLFW) key numbers.
    private static readonly (KeyCode key, int raylib)[] KeyMap = BuildKeyMap();

    private readonly FontLocator _fontLocator;
    private readonly int _fontBaseSize;
    private readonly Stack<RectF> _clips = new();
    // The soft edge of each pushed clip (a plain clip keeps the one around it).
    private readonly Stack<SoftEdge?> _fades = new();
    private readonly SoftEdgeShader _softEdges = new();
    // Button changes between two polls, so a click within one frame is not lost.
    private readonly ButtonReplay _buttons = new();
    private readonly HashSet<Texture> _textures = new();
    private readonly SortedSet<int> _codepoints = new();
    private FontChain? _chain;          // null: built-in font
    private readonly Dictionary<string, byte[]?> _fontFiles = new();
    private Font _font;
    private bool _customFont;
    private bool _glyphsPending;
    private bool _reloadedThisFrame;
    private bool _open;
    private bool _inFrame;

    /// <param name="fontPath">The first font of the chain (the App's --font); the others come from fontconfig.</param>
    /// <param name="fontBaseSize">Pixel size the glyphs are rasterised at; other sizes scale from it.</param>
    /// <param name="fontconfigQuery">Replaces the fontconfig lookup (see <see cref="FontLocator"/>).</param>
    public RaylibBackend(string? fontPath = null, int fontBaseSize = 40, Func<IReadOnlyList<string>>? fontconfigQuery = null)
    {
        _fontLocator = new FontLocator(fontPath, fontconfigQuery);
        _fontBaseSize = Math.Clamp(fontBaseSize, 8, 128);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public bool IsOpen => _open;
    /// <summary>The font files drawing the text, first font first; empty when the built-in font draws it.</summary>
    public IReadOnlyList<string> FontPaths { get; private set; } = [];

    /// <summary>Counts the font's changes: opening, closing and every rebuild of the atlas.</summary>
    public int FontVersion { get; private set; }

    public bool Open(int width, int height, string title)
    {
        if (_open) return true;
        if (width <= 0 || height <= 0) return false;
        using var display = DisplayProbe.Open();
        if (display == null)
        {
            Debug.LogError($"Window {width}x{height} could not be opened: no display (DISPLAY is \"{Environment.GetEnvironmentVariable("DISPLAY")}\")");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError($"Window {width}x{height} could not be opened (no display?)");
            return false;
        }
        _open = true;
        FontVersion++;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key of the game, not "close"
        Raylib.SetTargetFPS(60);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        InitFont();
        _buttons.Clear();
        if (!GlfwButtonEvents.TryInstall(_buttons, out var why))
            Debug.Log($"Mouse buttons are read once a frame ({why}): a click within one frame may be missed");
        return true;
    }

    public bool ShouldClose => _open && Raylib.WindowShouldClose();

    public void BeginFrame(Color clear)
    {
        if (!_open) return;
        _reloadedThisFrame = false;
        if (_glyphsPending) ReloadFont();
        Raylib.BeginDrawing();
        _inFrame = true;
        Raylib.ClearBackground(Rl(clear));
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clips.Count > 0)
        {
            Debug.LogWarning($"{_clips.Count} clip(s) still pushed at the end of the frame");
            _clips.Clear();
            _fades.Clear();
            Raylib.EndScissorMode();
            _softEdges.End();
        }
        _inFrame = false;
        Raylib.EndDrawing();
    }

    public void DrawRect(RectF rect, Color color)
    {
        if (_inFrame) Raylib.DrawRectangleRec(Rl(rect), Rl(color));
    }

    public void DrawRectLines(RectF rect, float thickness, Color color)
    {
        if (_inFrame) Raylib.DrawRectangleLinesEx(Rl(rect), thickness, Rl(color));
    }

    public Texture LoadTexture(string path)
    {
        if (!_open)
        {
            Debug.LogError($"Texture not loaded: {path} (the window is not open)");
            return Texture.Invalid(path);
        }
        if (!File.Exists(path))
        {
            Debug.LogError($"Texture not loaded: {path} is missing");
            return Texture.Invalid(path);
        }
        return Adopt(Raylib.LoadTexture(Path.GetFullPath(path)), path, "could not be decoded");
    }

    public unsafe Texture LoadTextureFromMemory(byte[] png, string name)
    {
        if (!_open)
        {
            Debug.LogError($"Texture not loaded: {name} (the window is not open)");
            return Texture.Invalid(name);
        }
        if (PictureBounds.Refuses(png, name)) return Texture.Invalid(name);
        PngImage decoded;
        try { decoded = PngImage.Decode(png); }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Texture not loaded: {name}: {e.Message}");
            return Texture.Invalid(name);
        }
        Texture2D native;
        fixed (byte* pixels = decoded.Pixels)
            native = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = decoded.Width, Height = decoded.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        return Adopt(native, name, "could not be uploaded");
    }

    /// <summary>Wraps a texture raylib made (filtered, released with the window), or reports why it is unusable.</summary>
    private Texture Adopt(Texture2D native, string name, string failure)
    {
        if (!Raylib.IsTextureValid(native))
        {
            Debug.LogError($"Texture not loaded: {name} {failure}");
            return Texture.Invalid(name);
        }
        Raylib.SetTextureFilter(native, TextureFilter.Bilinear);
        var texture = new Texture(name, native.Width, native.Height, native, ReleaseTexture);
        _textures.Add(texture);
        return texture;
    }

    private void ReleaseTexture(Texture t)
    {
        _textures.Remove(t);
        if (_open && t.Native is Texture2D native) Raylib.UnloadTexture(native);
    }

    public void DrawTexture(Texture texture, RectF src, RectF dst, Color tint)
    {
        if (!_inFrame || !texture.IsValid || texture.Native is not Texture2D native) return;
        Raylib.DrawTexturePro(native, Rl(src), Rl(dst), Vector2.Zero, 0f, Rl(tint));
    }

    public void DrawTextureTurned(Texture texture, RectF src, RectF dst, Vector2 pivot, float degrees, Color tint)
    {
        if (!_inFrame || !texture.IsValid || texture.Native is not Texture2D native) return;
        // raylib places the rectangle's origin point at the destination's position and turns about it.
        var origin = new Vector2(pivot.X - dst.x, pivot.Y - dst.y);
        Raylib.DrawTexturePro(native, Rl(src), new Rectangle(pivot.X, pivot.Y, dst.width, dst.height), origin, degrees, Rl(tint));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!_inFrame) return;
        // raylib draws counter-clockwise triangles only (as seen on screen, y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, Rl(color));
    }

    public void DrawText(string text, Vector2 pos, float size, Color color)
    {
        if (!_inFrame || string.IsNullOrEmpty(text)) return;
        NoteGlyphs(text);
        Raylib.DrawTextEx(_font, text, pos, size, Spacing(size), Rl(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (!_open) return FixedTextMetric.Measure(text, size);
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        NoteGlyphs(text);
        return Raylib.MeasureTextEx(_font, text, size, Spacing(size));
    }

    // The built-in font is drawn with raylib's usual letter gap; a TTF carries its own spacing.
    private float Spacing(float size) => _customFont ? 0f : MathF.Max(1f, size / 10f);

    public void PushClip(RectF rect) => Push(rect, CurrentFade);

    public void PushSoftClip(RectF rect, SoftEdge fade) => Push(rect, fade.IsNone ? CurrentFade : fade);

    private SoftEdge? CurrentFade => _fades.Count > 0 ? _fades.Peek() : null;

    private void Push(RectF rect, SoftEdge? fade)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        _fades.Push(fade);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) { Debug.LogWarning("PopClip without a matching PushClip"); return; }
        _clips.Pop();
        _fades.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (!_inFrame) return;
        Raylib.EndScissorMode(); // flushes what was drawn under the previous clip
        _softEdges.End();
        if (_clips.Count == 0) return;
        var c = _clips.Peek();
        int x0 = (int)MathF.Floor(c.x), y0 = (int)MathF.Floor(c.y);
        int x1 = (int)MathF.Ceiling(c.xMax), y1 = (int)MathF.Ceiling(c.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_fades.Peek() is { } fade) _softEdges.Begin(fade);
    }

    /// <summary>
    /// Writes what is on screen as a PNG. Inside a frame it flushes the pending drawing first; after
    /// EndFrame it reads the last presented image.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_open) { Debug.LogError($"Screenshot not written to {path}: the window is not open"); return false; }
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        PngImage shot;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            shot = PngImage.FromImage(ref image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        try
        {
            shot.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"Screenshot not written to {path}: {e.Message}");
            return false;
        }
    }

    public InputSnapshot PollInput()
    {
        if (!_open) return InputSnapshot.Empty;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int buttons = 0;
        for (int b = 0; b < 3; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) buttons |= 1 << b;
        buttons = _buttons.Next(buttons);
        HashSet<KeyCode>? keys = null;
        foreach (var (key, raylib) in KeyMap)
            if (Raylib.IsKeyDown((KeyboardKey)raylib)) (keys ??= new()).Add(key);
        StringBuilder? text = null;
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) (text ??= new()).Append(new Rune(c).ToString());
        // A desktop has no touch screen: raylib's desktop "touch" only mirrors the mouse, so none is reported.
        return new InputSnapshot
        {
            MousePosition = Raylib.GetMousePosition(),
            MouseButtons = buttons,
            Keys = keys ?? (IReadOnlySet<KeyCode>)InputSnapshot.Empty.Keys,
            ScrollDelta = Raylib.GetMouseWheelMoveV(),
            Text = text?.ToString() ?? "",
            Focused = Raylib.IsWindowFocused(),
            Minimized = Raylib.IsWindowMinimized(),
        };
    }

    // ---- font -----------------------------------------------------------------------------------

    private void InitFont()
    {
        _font = Raylib.GetFontDefault();
        _chain = _fontLocator.Resolve();
        ReloadFont();
    }

    /// <summary>
    /// Adds the characters of <paramref name="texts"/> to the font in one rebuild (the App passes the content's
    /// texts at start-up so the first frames do not rebuild the atlas text by text).
    /// </summary>
    public void PreloadGlyphs(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _glyphsPending = true;
        if (_glyphsPending && _open && !_inFrame) ReloadFont();
    }

    private void NoteGlyphs(string text)
    {
        if (_chain == null) return;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _glyphsPending = true;
        if (_glyphsPending && !_reloadedThisFrame) ReloadFont();
    }

    private void ReloadFont()
    {
        _glyphsPending = false;
        if (_chain == null) return;
        _reloadedThisFrame = true;
        FontVersion++;
        if (_inFrame) Rlgl.DrawRenderBatchActive(); // text already queued still uses the old atlas
        var plan = _chain.Plan(_codepoints);
        var font = FontAtlas.Build(plan, _fontBaseSize, FontData, _fontLocator.ReportLoadFailure);
        if (font == null)
        {
            _fontLocator.ReportLoadFailure(string.Join(", ", plan.Fonts.Select(f => f.Path)), "no glyphs");
            _chain = null;
            FontPaths = [];
            if (_customFont) Raylib.UnloadFont(_font);
            _customFont = false;
            _font = Raylib.GetFontDefault();
            return;
        }
        if (_customFont) Raylib.UnloadFont(_font);
        _font = font.Value;
        _customFont = true;
        FontPaths = plan.Fonts.Select(f => f.Path).ToArray();
    }

    /// <summary>A font file's bytes (of a collection, its first font), read once; null when it cannot be read.</summary>
    private byte[]? FontData(string path)
    {
        if (_fontFiles.TryGetValue(path, out var data)) return data;
        try { data = FontFile.FirstFont(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _fontLocator.ReportLoadFailure(path, e.Message);
            data = null;
        }
        return _fontFiles[path] = data;
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var t in _textures.ToArray()) t.Dispose();
        if (_customFont) Raylib.UnloadFont(_font);
        _customFont = false;
        _softEdges.Dispose();
        GlfwButtonEvents.Uninstall();
        _open = false;
        FontVersion++;
        Raylib.CloseWindow();
    }

    private static RlColor Rl(Color c) => new(c.r, c.g, c.b, c.a);
    private static Rectangle Rl(RectF r) => new(r.x, r.y, r.width, r.height);

    private static (KeyCode, int)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, int)>
        {
            (KeyCode.Space, 32), (KeyCode.Quote, 39), (KeyCode.Comma, 44), (KeyCode.Minus, 45),
            (KeyCode.Period, 46), (KeyCode.Slash, 47), (KeyCode.Semicolon, 59), (KeyCode.Equals, 61),
            (KeyCode.LeftBracket, 91), (KeyCode.Backslash, 92), (KeyCode.RightBracket, 93), (KeyCode.BackQuote, 96),
            (KeyCode.Escape, 256), (KeyCode.Return, 257), (KeyCode.Tab, 258), (KeyCode.Backspace, 259),
            (KeyCode.Insert, 260), (KeyCode.Delete, 261), (KeyCode.RightArrow, 262), (KeyCode.LeftArrow, 263),
            (KeyCode.DownArrow, 264), (KeyCode.UpArrow, 265), (KeyCode.PageUp, 266), (KeyCode.PageDown, 267),
            (KeyCode.Home, 268), (KeyCode.End, 269), (KeyCode.CapsLock, 280), (KeyCode.ScrollLock, 281),
            (KeyCode.Numlock, 282), (KeyCode.Print, 283), (KeyCode.Pause, 284),
            (KeyCode.KeypadPeriod, 330), (KeyCode.KeypadDivide, 331), (KeyCode.KeypadMultiply, 332),
            (KeyCode.KeypadMinus, 333), (KeyCode.KeypadPlus, 334), (KeyCode.KeypadEnter, 335), (KeyCode.KeypadEquals, 336),
            (KeyCode.LeftShift, 340), (KeyCode.LeftControl, 341), (KeyCode.LeftAlt, 342), (KeyCode.LeftCommand, 343),
            (KeyCode.RightShift, 344), (KeyCode.RightControl, 345), (KeyCode.RightAlt, 346), (KeyCode.RightCommand, 347),
            (KeyCode.Menu, 348),
        };
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, 48 + i));
            map.Add((KeyCode.Keypad0 + i, 320 + i));
        }
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, 65 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, 290 + i));
        return map.ToArray();
    }
}
