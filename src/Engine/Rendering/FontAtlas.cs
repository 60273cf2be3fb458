using Raylib_cs;

namespace Engine;

/// <summary>
/// Builds one raylib font from several font files: each file rasterises the glyphs a <see cref="FontPlan"/>
/// gives it, a character no file has gets a hollow box, and all glyphs share one atlas texture. The result is
/// an ordinary raylib font (glyph data and rectangles in raylib's own memory), released with UnloadFont.
/// </summary>
internal static unsafe class FontAtlas
{
    private const int Padding = 4;

    /// <summary>
    /// The font, or null when no file gave glyphs. <paramref name="fontData"/> hands out a file's bytes (null when
    /// it cannot be read); a file that cannot be read or rasterised is reported and its characters draw as boxes.
    /// </summary>
    public static Font? Build(FontPlan plan, int baseSize, Func<string, byte[]?> fontData, Action<string, string> reportFailure)
    {
        var parts = new List<(nint glyphs, int count)>();
        var boxes = new List<int>(plan.Missing);
        foreach (var (path, codepoints) in plan.Fonts)
        {
            var data = fontData(path);
            GlyphInfo* glyphs = null;
            if (data != null)
                fixed (byte* d = data)
                fixed (int* c = codepoints)
                    glyphs = Raylib.LoadFontData(d, data.Length, baseSize, c, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                if (data != null) reportFailure(path, "the font data was rejected");
                boxes.AddRange(codepoints);
                continue;
            }
            parts.Add(((nint)glyphs, codepoints.Length));
        }
        if (parts.Count == 0) return null;

        int total = parts.Sum(p => p.count) + boxes.Count;
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int n = 0;
        foreach (var (glyphs, count) in parts)
        {
            // The glyph images move into the combined array; only the per-file arrays are freed.
            for (int i = 0; i < count; i++) all[n++] = ((GlyphInfo*)glyphs)[i];
            Raylib.MemFree((void*)glyphs);
        }
        foreach (var codepoint in boxes) all[n++] = Box(codepoint, baseSize);

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(all, &recs, total, baseSize, Padding, 0);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = total,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = all,
        };
        // As raylib's own font loader does: each glyph keeps its image cut from the atlas.
        for (int i = 0; i < total; i++)
        {
            Raylib.UnloadImage(all[i].Image);
            all[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The replacement glyph: a hollow box about the size of a capital letter.</summary>
    private static GlyphInfo Box(int codepoint, int baseSize)
    {
        int w = Math.Max(4, baseSize / 2), h = Math.Max(6, baseSize * 7 / 10), line = Math.Max(1, baseSize / 16);
        var pixels = (byte*)Raylib.MemAlloc((uint)(w * h));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = x < line || y < line || x >= w - line || y >= h - line ? (byte)255 : (byte)0;
        return new GlyphInfo
        {
            Value = codepoint,
            OffsetX = baseSize / 10,
            OffsetY = baseSize / 5,
            AdvanceX = w + baseSize / 5,
            Image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }
}
