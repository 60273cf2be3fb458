/*
 * Keeps a frame as a list of commands, each carrying the clip and fade in force when it was drawn,
 * so a picture can be made later without replaying the clip stack. Drawing calls go through
 * Record, which attaches the fade; BeginFrame empties the list, while EndFrame leaves it readable
 * for Rasterise and SaveScreenshot. Rasterise walks the commands in order, and its fill and blit
 * helpers set pixels through Put, which handles bounds, fading and blending. Input is separate
 * from drawing: snapshots are set or queued under a lock and handed out by PollInput.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A back end without a window: it records every draw call of the current frame in <see cref="Commands"/>,
/// measures text with <see cref="FixedTextMetric"/>, returns input injected by tests and rasterises the
/// recorded frame into a real PNG. It never touches the native graphics library.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private readonly List<DrawCommand> _commands = new();
    /// <summary>
    /// Holds clips already intersected with their parents, so the top entry alone is the effective
    /// clip. This stack and the fade stack are pushed, popped and cleared together and must keep
    /// the same depth.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    // The soft edge of each pushed clip (a plain clip keeps the one around it).
    private readonly Stack<SoftEdge?> _fades = new();
    private readonly Queue<InputSnapshot> _inputQueue = new();
    /// <summary>
    /// Guards both the queue and the current snapshot; the drawing state has no lock.
    /// </summary>
    private readonly object _inputLock = new();
    private InputSnapshot _input = InputSnapshot.Empty;

    /// <summary>
    /// The size given here is enough to record and rasterise without calling Open, which replaces
    /// it.
    /// </summary>
    public HeadlessBackend(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Title { get; private set; } = "";
    public bool IsOpen { get; private set; }
    public bool InFrame { get; private set; }
    /// <summary>Frames completed (EndFrame calls).</summary>
    public int FrameCount { get; private set; }
    public Color ClearColor { get; private set; } = Color.Black;

    /// <summary>The calls recorded since the latest BeginFrame (the last frame, once it ended).</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Set by tests to simulate the user closing the window.</summary>
    public bool ShouldClose { get; set; }

    public bool Open(int width, int height, string title)
    {
        // A refused size returns before anything is changed, so the earlier size, title and open
        // state stay.
        if (width <= 0 || height <= 0) return false;
        Width = width;
        Height = height;
        Title = title;
        IsOpen = true;
        Screen.SetSize(width, height);
        return true;
    }

    public void BeginFrame(Color clear)
    {
        // Starting with empty clip stacks keeps a push left unmatched in one frame from clipping
        // the next.
        _commands.Clear();
        _clips.Clear();
        _fades.Clear();
        ClearColor = clear;
        InFrame = true;
    }

    public void EndFrame()
    {
        // The commands are kept on purpose, since the picture of a finished frame is built from
        // them.
        InFrame = false;
        _clips.Clear();
        _fades.Clear();
        FrameCount++;
    }

    private RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;
    private SoftEdge? CurrentFade => _fades.Count > 0 ? _fades.Peek() : null;

    /// <summary>
    /// Adds the fade in one place, so the drawing methods pass only the clip. Push and pop commands
    /// are added to the list directly and carry no fade of their own.
    /// </summary>
    private void Record(DrawCommand command) =>
        _commands.Add(CurrentFade is { } fade ? command with { Fade = fade } : command);

    public void DrawRect(RectF rect, Color color) => Record(new DrawRectCommand(rect, color, CurrentClip));

    public void DrawRectLines(RectF rect, float thickness, Color color) =>
        Record(new DrawRectLinesCommand(rect, thickness, color, CurrentClip));

    public Texture LoadTexture(string path)
    {
        // Reads only the size here; the pixels are decoded when a picture is rasterised. The file
        // must therefore still be readable then, or the texture is drawn as a box in its tint.
        if (!PngImage.TryReadSize(path, out int w, out int h))
        {
            Debug.LogError($"Texture not loaded: {path} is missing or not a PNG");
            return Texture.Invalid(path);
        }
        return new Texture(path, w, h, null, null);
    }

    /// <summary>Decodes the PNG and keeps its pixels with the texture, for <see cref="Rasterise"/>.</summary>
    public Texture LoadTextureFromMemory(byte[] png, string name)
    {
        // Must come before Decode, so that a refused picture is never unpacked into pixels.
        if (PictureBounds.Refuses(png, name)) return Texture.Invalid(name);
        try
        {
            var image = PngImage.Decode(png);
            return new Texture(name, image.Width, image.Height, image, null);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Texture not loaded: {name}: {e.Message}");
            return Texture.Invalid(name);
        }
    }

    public void DrawTexture(Texture texture, RectF src, RectF dst, Color tint) =>
        Record(new DrawTextureCommand(texture, src, dst, tint, CurrentClip));

    public void DrawTextureTurned(Texture texture, RectF src, RectF dst, Vector2 pivot, float degrees, Color tint) =>
        Record(new DrawTextureTurnedCommand(texture, src, dst, pivot, degrees, tint, CurrentClip));

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Record(new DrawTriangleCommand(a, b, c, color, CurrentClip));

    public void DrawText(string text, Vector2 pos, float size, Color color)
    {
        // The measured box is stored with the command, so a reader of the list has the text's
        // bounds without measuring again.
        var m = FixedTextMetric.Measure(text, size);
        Record(new DrawTextCommand(text, pos, size, color, new RectF(pos.X, pos.Y, m.X, m.Y), CurrentClip));
    }

    public Vector2 MeasureText(string text, float size) => FixedTextMetric.Measure(text, size);

    public void PushClip(RectF rect) => Push(rect, CurrentFade, soft: null);

    /// <summary>
    /// An empty fade acts as a plain clip: the surrounding fade stays in force and the command has
    /// no soft edge. A real fade replaces the surrounding one until its pop; the two are not
    /// multiplied.
    /// </summary>
    public void PushSoftClip(RectF rect, SoftEdge fade) => Push(rect, fade.IsNone ? CurrentFade : fade, fade.IsNone ? null : fade);

    private void Push(RectF rect, SoftEdge? fade, SoftEdge? soft)
    {
        // Nesting can only narrow the clip: pushing x 50 to 150 inside 0 to 100 leaves 50 to 100.
        // The command is added before the push, so it records the requested rectangle together
        // with the outer clip.
        var clip = CurrentClip is { } parent ? parent.Intersect(rect) : rect;
        _commands.Add(new PushClipCommand(rect, CurrentClip) { Soft = soft });
        _clips.Push(clip);
        _fades.Push(fade);
    }

    public void PopClip()
    {
        // An unmatched pop is logged and ignored, leaving both stacks and the command list
        // untouched.
        if (_clips.Count == 0) { Debug.LogWarning("PopClip without a matching PushClip"); return; }
        _clips.Pop();
        _fades.Pop();
        // Added after the pop, so it records the clip that is in force again, or null when none is
        // left.
        _commands.Add(new PopClipCommand(CurrentClip));
    }

    // ---- input ----------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="snapshot"/> the input of every following poll.</summary>
    public void SetInput(InputSnapshot snapshot)
    {
        // Dropping the queue makes the new snapshot take effect at the very next poll, instead of
        // after older queued ones.
        lock (_inputLock) { _inputQueue.Clear(); _input = snapshot; }
    }

    /// <summary>Queues snapshots returned by the next polls, one per poll; the last one stays afterwards.</summary>
    public void QueueInput(params InputSnapshot[] snapshots)
    {
        lock (_inputLock) foreach (var s in snapshots) _inputQueue.Enqueue(s);
    }

    public InputSnapshot PollInput()
    {
        lock (_inputLock)
        {
            if (_inputQueue.Count > 0) _input = _inputQueue.Dequeue();
            // The full snapshot is saved for the caller before the one-time parts are stripped
            // from the stored one. With a single queued snapshot that scrolls by 1, the first poll
            // returns 1 and the next returns 0, while its other values stay.
            var current = _input;
            // Wheel movement and typed text belong to one poll only.
            _input = _input with { ScrollDelta = Vector2.Zero, Text = "" };
            return current;
        }
    }

    // ---- screenshot -----------------------------------------------------------------------------

    /// <summary>Rasterises the recorded frame: rectangles, outlines, textures (their pixels when the file
    /// decodes, else a box in the tint) and text as one block per character.</summary>
    public PngImage Rasterise()
    {
        var img = new PngImage(Width, Height);
        var screen = new RectF(0, 0, Width, Height);
        // The background is forced opaque and written without blending. Blending over alpha 255
        // gives 255 again, so the finished picture stays opaque.
        Fill(img, screen, screen, ClearColor with { a = 255 }, null, blend: false);
        // Lives for one call only. A failed decode is stored as null too, so an unreadable file is
        // tried once per picture, not once per draw.
        Dictionary<Texture, PngImage?> decoded = new();
        foreach (var cmd in _commands)
        {
            // A command without a clip may cover the whole screen; one with a clip is still cut to
            // the screen, which bounds the pixel loops.
            var clip = cmd.Clip is { } c ? c.Intersect(screen) : screen;
            var fade = cmd.Fade;
            // Push and pop commands have no case because each drawing command already carries its
            // clip. Invalid textures match no case either and draw nothing.
            switch (cmd)
            {
                case DrawRectCommand r:
                    Fill(img, r.Rect, clip, r.Color, fade);
                    break;
                case DrawRectLinesCommand l:
                {
                    float t = MathF.Max(1, l.Thickness);
                    var q = l.Rect;
                    Fill(img, new RectF(q.x, q.y, q.width, t), clip, l.Color, fade);
                    Fill(img, new RectF(q.x, q.yMax - t, q.width, t), clip, l.Color, fade);
                    // The side strips start below the top strip and end above the bottom one, so a
                    // translucent outline does not blend twice at its corners. With height 10 and
                    // thickness 2 the sides are 6 high.
                    Fill(img, new RectF(q.x, q.y + t, t, q.height - 2 * t), clip, l.Color, fade);
                    Fill(img, new RectF(q.xMax - t, q.y + t, t, q.height - 2 * t), clip, l.Color, fade);
                    break;
                }
                case DrawTextureCommand t when t.Texture.IsValid:
                    if (Pixels(t.Texture) is { } pixels) Blit(img, pixels, t.Source, t.Dest, clip, t.Tint, fade);
                    else Fill(img, t.Dest, clip, t.Tint, fade);
                    break;
                case DrawTextureTurnedCommand t when t.Texture.IsValid:
                    BlitTurned(img, Pixels(t.Texture), t, clip, fade);
                    break;
                case DrawTriangleCommand tri:
                    FillTriangle(img, tri, clip, fade);
                    break;
                case DrawTextCommand x:
                    RasteriseText(img, x, clip, fade);
                    break;
            }
        }
        return img;

        // A texture's pixels: kept with it when loaded from memory, else read from its file once per picture.
        PngImage? Pixels(Texture texture)
        {
            if (!decoded.TryGetValue(texture, out var pixels))
                decoded[texture] = pixels = texture.Native as PngImage ?? TryDecode(texture.Path);
            return pixels;
        }
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            Rasterise().Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot not written to {path}: {e.Message}");
            return false;
        }
    }

    private static PngImage? TryDecode(string path)
    {
        // Null tells the caller to draw the tinted box, so one bad file does not stop the whole
        // picture.
        try { return PngImage.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return null; }
    }

    private static void RasteriseText(PngImage img, DrawTextCommand x, RectF clip, SoftEdge? fade)
    {
        // The inset leaves a gap between blocks. At size 20 it is 2: each block is 16 high, starts
        // 2 below the line's top and leaves 1 pixel free on either side of its advance.
        float penX = x.Position.X, penY = x.Position.Y, inset = MathF.Max(1, x.Size * 0.1f);
        foreach (var rune in x.Text.EnumerateRunes())
        {
            if (rune.Value == '\n') { penX = x.Position.X; penY += x.Size; continue; }
            float adv = FixedTextMetric.Advance(rune, x.Size);
            // Whitespace draws no block but still moves the pen below.
            if (!Rune.IsWhiteSpace(rune) && adv > 0)
                Fill(img, new RectF(penX + inset / 2, penY + inset, adv - inset, x.Size - 2 * inset), clip, x.Color, fade);
            penX += adv;
        }
    }

    private static void Fill(PngImage img, RectF rect, RectF clip, Color color, SoftEdge? fade, bool blend = true)
    {
        var r = rect.Intersect(clip);
        // The && binds first: an empty rectangle always returns, while alpha 0 returns only when
        // blending, where it would change nothing.
        if (r.IsEmpty || color.a == 0 && blend) return;
        // Both edges are rounded, rather than one edge and the width, so rectangles that share an
        // edge meet without gap or overlap: 0 to 2.5 fills columns 0 and 1, and 2.5 to 5 fills 2
        // to 4.
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int x1 = (int)MathF.Round(r.xMax), y1 = (int)MathF.Round(r.yMax);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                Put(img, x, y, color, blend, fade);
    }

    private static void Blit(PngImage img, PngImage tex, RectF src, RectF dst, RectF clip, Color tint, SoftEdge? fade)
    {
        // The clip limits which pixels are visited, but sampling below uses the full destination,
        // so clipping neither shifts nor rescales the picture.
        var r = dst.Intersect(clip);
        if (r.IsEmpty || dst.width == 0 || dst.height == 0) return;
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int x1 = (int)MathF.Round(r.xMax), y1 = (int)MathF.Round(r.yMax);
        for (int y = y0; y < y1; y++)
        {
            float v = src.y + (y + 0.5f - dst.y) / dst.height * src.height;
            int ty = Math.Clamp((int)v, 0, tex.Height - 1);
            for (int x = x0; x < x1; x++)
            {
                // Samples the nearest texel at the pixel's centre. With 4 source texels over 8
                // pixels from x 0, pixel 3 gives 3.5 / 8 * 4 = 1.75, so texel 1. A negative source
                // width runs backwards and mirrors the picture; the clamp keeps the index inside
                // the texture.
                float u = src.x + (x + 0.5f - dst.x) / dst.width * src.width;
                int tx = Math.Clamp((int)u, 0, tex.Width - 1);
                Put(img, x, y, tex.GetPixel(tx, ty) * tint, blend: true, fade);
            }
        }
    }

    /// <summary>Each pixel of the turned rectangle's bounds is turned back about the pivot and sampled when it falls inside.</summary>
    private static void BlitTurned(PngImage img, PngImage? tex, DrawTextureTurnedCommand t, RectF clip, SoftEdge? fade)
    {
        var dst = t.Dest;
        if (dst.width == 0 || dst.height == 0) return;
        float rad = t.Degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Turns a point about the pivot. As y grows downwards, positive degrees look clockwise: at
        // 90 a point one pixel right of the pivot moves to one pixel below it.
        Vector2 Turn(float x, float y) => new(t.Pivot.X + (x - t.Pivot.X) * cos - (y - t.Pivot.Y) * sin,
                                              t.Pivot.Y + (x - t.Pivot.X) * sin + (y - t.Pivot.Y) * cos);
        // The extremes of the four turned corners give the upright box that has to be searched for
        // covered pixels.
        Span<Vector2> corners = stackalloc Vector2[] { Turn(dst.x, dst.y), Turn(dst.xMax, dst.y), Turn(dst.xMax, dst.yMax), Turn(dst.x, dst.yMax) };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in corners) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        var r = new RectF(minX, minY, maxX - minX, maxY - minY).Intersect(clip);
        if (r.IsEmpty) return;
        for (int y = (int)MathF.Round(r.y); y < (int)MathF.Round(r.yMax); y++)
            for (int x = (int)MathF.Round(r.x); x < (int)MathF.Round(r.xMax); x++)
            {
                float px = x + 0.5f - t.Pivot.X, py = y + 0.5f - t.Pivot.Y;
                // The inverse of Turn, with the signs of sin swapped. Going from pixel to source
                // gives every covered pixel exactly one sample, where turning source texels
                // forward could leave holes.
                float ux = t.Pivot.X + px * cos + py * sin, uy = t.Pivot.Y - px * sin + py * cos;
                // The left and top edges count as inside, the right and bottom ones do not.
                if (ux < dst.x || uy < dst.y || ux >= dst.xMax || uy >= dst.yMax) continue;
                if (tex == null) { Put(img, x, y, t.Tint, blend: true, fade); continue; }
                int tx = Math.Clamp((int)(t.Source.x + (ux - dst.x) / dst.width * t.Source.width), 0, tex.Width - 1);
                int ty = Math.Clamp((int)(t.Source.y + (uy - dst.y) / dst.height * t.Source.height), 0, tex.Height - 1);
                Put(img, x, y, tex.GetPixel(tx, ty) * t.Tint, blend: true, fade);
            }
    }

    /// <summary>Fills the pixels whose centres lie inside the triangle (edge functions, either winding).</summary>
    private static void FillTriangle(PngImage img, DrawTriangleCommand t, RectF clip, SoftEdge? fade)
    {
        if (t.Color.a == 0) return;
        float minX = MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)), maxX = MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X));
        float minY = MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)), maxY = MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y));
        var r = new RectF(minX, minY, maxX - minX, maxY - minY).Intersect(clip);
        if (r.IsEmpty) return;
        // This is twice the signed area, and its sign depends on the winding. Dividing the edge
        // values by it makes all three weights positive inside the triangle for either winding.
        float area = Edge(t.A, t.B, t.C);
        // Corners on one line enclose nothing, and the weights would divide by zero.
        if (area == 0) return;
        // Rounds outwards so no candidate pixel is missed; the centre test decides which are
        // filled.
        for (int y = (int)MathF.Floor(r.y); y < (int)MathF.Ceiling(r.yMax); y++)
            for (int x = (int)MathF.Floor(r.x); x < (int)MathF.Ceiling(r.xMax); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // For corners (0,0), (4,0), (0,4) the area value is 16, and the centre (0.5,0.5)
                // gets the weights 0.75, 0.125 and 0.125. A weight of zero passes, so centres
                // right on an edge are filled.
                float w0 = Edge(t.B, t.C, p) / area, w1 = Edge(t.C, t.A, p) / area, w2 = Edge(t.A, t.B, p) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) Put(img, x, y, t.Color, blend: true, fade);
            }

        static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }

    private static void Put(PngImage img, int x, int y, Color c, bool blend, SoftEdge? fade)
    {
        // The unsigned cast turns a negative coordinate into a huge one, so one comparison covers
        // both ends of the range.
        if ((uint)x >= (uint)img.Width || (uint)y >= (uint)img.Height) return;
        // Scales the alpha by the fade at the pixel's centre. This has to happen before the opaque
        // shortcut below, or faded opaque colours would be written at full strength.
        if (fade is { } f) c = c with { a = (byte)MathF.Round(c.a * f.At(x + 0.5f, y + 0.5f)) };
        int i = (y * img.Width + x) * 4;
        var p = img.Pixels;
        if (!blend || c.a == 255) { p[i] = c.r; p[i + 1] = c.g; p[i + 2] = c.b; p[i + 3] = c.a; return; }
        // Mixes in whole numbers and drops the fraction: 200 at alpha 128 over 100 gives (25600 +
        // 12700) / 255, which is stored as 150.
        int a = c.a, ia = 255 - a;
        p[i] = (byte)((c.r * a + p[i] * ia) / 255);
        p[i + 1] = (byte)((c.g * a + p[i + 1] * ia) / 255);
        p[i + 2] = (byte)((c.b * a + p[i + 2] * ia) / 255);
        p[i + 3] = (byte)(a + p[i + 3] * ia / 255);
    }

    public void Dispose()
    {
        // Only the open flag and the recorded commands are reset; size, title, frame count and
        // input keep their values.
        IsOpen = false;
        _commands.Clear();
    }
}
