using System.Text;

namespace Widgets.CanvasUI;

/// <summary>
/// Text in the element's rectangle, drawn with the renderer's font (which covers Chinese and Japanese).
/// Lines wrap at spaces, or between any two CJK characters, when they outgrow the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1.15f;

    // The lines of the last draw and their widths, kept while the text, its size, the width it wraps in and
    // the back end's font stay the same: wrapping measures every word, so it is not done each frame.
    IReadOnlyList<string> _lines = [];
    float[] _lineWidths = [];
    string? _linesText;
    float _linesSize, _linesWidth;
    bool _linesWrapped;
    IRenderBackend? _linesBackend;
    int _linesFont;

    protected override void OnDraw(IRenderBackend backend, RectF screenRect, Color drawColor)
    {
        if (string.IsNullOrEmpty(text) || drawColor.a == 0) return;
        float size = fontSize * drawScale;
        var lines = Lines(backend, size, screenRect.width);
        float lineH = size * lineSpacing;
        float blockH = lineH * (lines.Count - 1) + size;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => screenRect.y,
            1 => screenRect.y + (screenRect.height - blockH) / 2f,
            _ => screenRect.yMax - blockH,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = _lineWidths[i];
            float x = col switch
            {
                0 => screenRect.x,
                1 => screenRect.x + (screenRect.width - w) / 2f,
                _ => screenRect.xMax - w,
            };
            if (line.Length > 0) backend.DrawText(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, drawColor);
            y += lineH;
        }
    }

    /// <summary>The lines to draw (their widths in <see cref="_lineWidths"/>), wrapped again only when what they depend on changed.</summary>
    IReadOnlyList<string> Lines(IRenderBackend backend, float size, float width)
    {
        int font = backend.FontVersion;
        if (string.Equals(_linesText, text, StringComparison.Ordinal) && _linesSize == size && _linesWrapped == wrap
            && (!wrap || _linesWidth == width) && ReferenceEquals(_linesBackend, backend) && _linesFont == font)
            return _lines;
        var lines = wrap ? Wrap(backend, text, size, width) : text.Split('\n');
        var widths = new float[lines.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = backend.MeasureText(lines[i], size).X;
        (_lines, _lineWidths) = (lines, widths);
        (_linesText, _linesSize, _linesWidth, _linesWrapped, _linesBackend) = (text, size, width, wrap, backend);
        // Measuring may have added glyphs to the font and so changed it; then the next draw measures again.
        _linesFont = font == backend.FontVersion ? font : -1;
        return lines;
    }

    /// <summary>Greedy wrapping: words (or single CJK characters) go on the line while they fit.</summary>
    internal static IReadOnlyList<string> Wrap(IRenderBackend backend, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var token in Tokens(paragraph))
            {
                string candidate = line.ToString() + token;
                if (line.Length > 0 && backend.MeasureText(candidate.TrimEnd(), size).X > width)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    if (token.Trim().Length == 0) continue;
                }
                line.Append(token);
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int start = i;
            if (IsCjk(s[i])) { i++; yield return s[start..i]; continue; }
            bool space = s[i] == ' ';
            while (i < s.Length && !IsCjk(s[i]) && (s[i] == ' ') == space) i++;
            yield return s[start..i];
        }
    }

    static bool IsCjk(char c) => c >= '\u2E80' && c <= '\u9FFF' || c >= '\uAC00' && c <= '\uD7AF' || c >= '\uF900' && c <= '\uFAFF' || c >= '\uFF00' && c <= '\uFFEF';
}
