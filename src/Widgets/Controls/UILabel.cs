using System.Text;
using Widgets;

/// <summary>
/// Text drawn with the back end's font. Lines are broken to the widget's width and rebuilt only
/// when the text or a setting that shapes it changes.
/// </summary>
public class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Effect { None, Shadow, Outline }
    public enum Alignment { Automatic, Left, Center, Right }

    string _text = "";
    string _shown = "";
    readonly List<LabelLink> _links = new();
    int _fontSize = 20;
    Overflow _overflow = Overflow.ShrinkContent;
    int _maxLineCount;
    int _spacingY;
    Alignment _alignment = Alignment.Automatic;
    object? _font;

    public Effect effectStyle = Effect.None;
    public Color effectColor = new(0, 0, 0, 255);
    public Vector2 effectDistance = new(1f, 1f);

    // Layout cache.
    bool _dirty = true;
    readonly List<string> _lines = new();
    readonly List<float> _lineWidths = new();
    readonly List<int> _lineStarts = new();
    string _processed = "";
    Vector2 _printed;
    int _finalSize;

    /// <summary>Measures a text at a font size in UI units; defaults to the back end's measure.</summary>
    public static Func<string, float, Vector2>? measureOverride;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _shown = LabelLinks.Parse(value, _links);
            MarkAsChanged();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set { value = Math.Clamp(value, 0, 256); if (_fontSize != value) { _fontSize = value; MarkAsChanged(); } }
    }

    /// <summary>The font the label asks for; the back end's one font draws every label.</summary>
    public object? trueTypeFont
    {
        get => _font;
        set { if (!ReferenceEquals(_font, value)) { _font = value; MarkAsChanged(); } }
    }

    public Overflow overflowMethod
    {
        get => _overflow;
        set { if (_overflow != value) { _overflow = value; MarkAsChanged(); } }
    }

    /// <summary>Most lines shown; 0 means no limit.</summary>
    public int maxLineCount
    {
        get => _maxLineCount;
        set { value = Math.Max(0, value); if (_maxLineCount != value) { _maxLineCount = value; MarkAsChanged(); } }
    }

    public bool multiLine
    {
        get => _maxLineCount != 1;
        set
        {
            if (!value) maxLineCount = 1;
            else if (_maxLineCount == 1) maxLineCount = 0;
        }
    }

    public int spacingY
    {
        get => _spacingY;
        set { if (_spacingY != value) { _spacingY = value; MarkAsChanged(); } }
    }

    public Alignment alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>The text as shown: broken into lines and cut to what fits.</summary>
    public string processedText { get { UpdateLayout(); return _processed; } }

    /// <summary>Size of the shown text in UI units.</summary>
    public Vector2 printedSize { get { UpdateLayout(); return _printed; } }

    /// <summary>The font size in use after shrinking to fit.</summary>
    public int finalFontSize { get { UpdateLayout(); return _finalSize; } }

    public override void MarkAsChanged()
    {
        _dirty = true;
        base.MarkAsChanged();
    }

    protected override void OnSizeChanged()
    {
        // A label that sizes itself must not re-break its lines because of its own resize.
        if (_overflow != Overflow.ResizeFreely) _dirty = true;
        base.OnSizeChanged();
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var o = _overflow;
        _overflow = Overflow.ResizeFreely;
        _dirty = true;
        UpdateLayout();
        _overflow = o;
        _dirty = true;
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> that fits one line of <paramref name="width"/>
    /// units at this label's font size.
    /// </summary>
    public string FitOneLine(string text, float width) => text[..FitOneLineCount(text, 0, width)];

    /// <summary>
    /// How many characters of <paramref name="text"/> from <paramref name="start"/> on fit one line of
    /// <paramref name="width"/> units at this label's font size; the count never ends inside a surrogate pair.
    /// Only the line's own characters are measured, however long the rest of the text is.
    /// </summary>
    public int FitOneLineCount(string text, int start, float width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)start, (uint)text.Length, nameof(start));
        return FitCount(text, start, text.Length - start, width, _fontSize);
    }

    public static Vector2 Measure(string s, float size)
    {
        if (s.Length == 0) return new Vector2(0f, size);
        if (measureOverride != null) return measureOverride(s, size);
        var b = Graphics.Backend;
        return b != null ? b.MeasureText(s, size) : EstimateSize(s, size);
    }

    /// <summary>Width estimate used when no back end exists: half an em per narrow letter, one em per wide one.</summary>
    public static Vector2 EstimateSize(string s, float size)
    {
        float w = 0f;
        foreach (char c in s) w += c >= 0x2E80 ? size : size * 0.5f;
        return new Vector2(w, size);
    }

    protected internal override void OnUpdateContent() => UpdateLayout();

    void UpdateLayout()
    {
        if (!_dirty) return;
        _dirty = false;
        int size = _fontSize;
        BreakLines(size);
        if (_overflow == Overflow.ShrinkContent)
        {
            while (size > 4 && (_lines.Count * (size + _spacingY) - _spacingY > height || Truncated))
            {
                size--;
                BreakLines(size);
            }
        }
        _finalSize = size;
        var sb = new StringBuilder();
        float maxW = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(_lines[i]);
            maxW = Math.Max(maxW, _lineWidths[i]);
        }
        _processed = sb.ToString();
        float h = _lines.Count == 0 ? 0f : _lines.Count * (size + _spacingY) - _spacingY;
        _printed = new Vector2(maxW, h);
        if (_overflow == Overflow.ResizeFreely)
        {
            width = Math.Max(2, (int)MathF.Ceiling(maxW));
            height = Math.Max(2, (int)MathF.Ceiling(Math.Max(h, size)));
        }
        else if (_overflow == Overflow.ResizeHeight)
        {
            height = Math.Max(2, (int)MathF.Ceiling(Math.Max(h, size)));
        }
        _dirty = false;
    }

    bool Truncated { get; set; }

    void BreakLines(int size)
    {
        _lines.Clear();
        _lineWidths.Clear();
        _lineStarts.Clear();
        Truncated = false;
        if (size <= 0 || _shown.Length == 0) return;
        bool wrap = _overflow != Overflow.ResizeFreely;
        float maxW = width;
        int lineH = size + _spacingY;
        int maxLines = _maxLineCount;
        if (_overflow == Overflow.ClampContent)
        {
            int byHeight = Math.Max(1, (height + _spacingY) / Math.Max(1, lineH));
            maxLines = maxLines == 0 ? byHeight : Math.Min(maxLines, byHeight);
        }
        string t = _shown;
        int pos = 0;
        while (pos <= t.Length)
        {
            int nl = t.IndexOf('\n', pos);
            int end = nl < 0 ? t.Length : nl;
            int start = pos;
            do
            {
                if (maxLines > 0 && _lines.Count >= maxLines) { Truncated = true; return; }
                int count = wrap ? FitCount(t, start, end - start, maxW, size) : end - start;
                if (count == 0 && start < end) count = FirstCharacterLength(t, start, end); // one glyph wider than the line still shows
                int cut = count;
                if (start + count < end && count > 1)
                {
                    // Prefer breaking at a space for words; CJK text breaks anywhere.
                    int sp = t.LastIndexOf(' ', start + count - 1, count);
                    if (sp > start) cut = sp - start;
                }
                string line = t.Substring(start, cut);
                _lines.Add(line);
                _lineStarts.Add(start);
                _lineWidths.Add(Measure(line, size).X);
                start += cut;
                while (start < end && t[start] == ' ' && cut != count) start++;
            } while (start < end);
            if (nl < 0) break;
            pos = nl + 1;
        }
    }

    /// <summary>
    /// How many characters from <paramref name="start"/> fit in <paramref name="maxW"/>. The measured prefix
    /// doubles until it no longer fits, then a binary search finds the longest one that does: the cost follows
    /// the line, not the text after it. A count that would split a surrogate pair gives up its high half.
    /// </summary>
    static int FitCount(string t, int start, int length, float maxW, int size)
    {
        if (length == 0) return 0;
        int lo = 0, hi = -1; // a prefix of lo characters fits; one of hi does not (-1: none found yet)
        for (int probe = 1; ; probe *= 2)
        {
            int n = Math.Min(probe, length);
            if (Measure(t.Substring(start, n), size).X <= maxW) lo = n;
            else { hi = n; break; }
            if (n == length) return length;
        }
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Measure(t.Substring(start, mid), size).X <= maxW) lo = mid; else hi = mid;
        }
        return KeepPairs(t, start, length, lo);
    }

    /// <summary><paramref name="count"/>, less one when the character before the cut is the high half of a pair that goes on past it.</summary>
    static int KeepPairs(string t, int start, int length, int count) =>
        count > 0 && count < length && char.IsHighSurrogate(t[start + count - 1]) && char.IsLowSurrogate(t[start + count]) ? count - 1 : count;

    /// <summary>The length of the character at <paramref name="start"/>: 2 for a surrogate pair, else 1.</summary>
    static int FirstCharacterLength(string t, int start, int end) =>
        start + 1 < end && char.IsHighSurrogate(t[start]) && char.IsLowSurrogate(t[start + 1]) ? 2 : 1;

    /// <summary>The links of the text, by their shown characters.</summary>
    public IReadOnlyList<LabelLink> links => _links;

    /// <summary>The address of the link shown at a world point (as last drawn), or null where there is none.</summary>
    public string? GetUrlAtPosition(Vector3 worldPos) => GetUrlAtCharacterIndex(GetCharacterIndexAtPosition(worldPos));

    public string? GetUrlAtCharacterIndex(int index)
    {
        foreach (var link in _links)
            if (index >= link.Start && index < link.End) return link.Url;
        return null;
    }

    /// <summary>The index in the shown text of the character drawn at a world point, or −1.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPos)
    {
        UpdateLayout();
        var p = UIRoot.WorldToScreen(worldPos);
        float lineH = (_finalSize + _spacingY) * mScale;
        for (int i = 0; i < _lines.Count; i++)
        {
            var origin = LineOrigin(i);
            if (p.Y < origin.Y || p.Y >= origin.Y + lineH) continue;
            string line = _lines[i];
            float dx = p.X - origin.X;
            if (dx < 0f) return -1;
            for (int k = 0; k < line.Length; k++)
                if (dx < Measure(line[..(k + 1)], _finalSize).X * mScale) return _lineStarts[i] + k;
            return -1;
        }
        return -1;
    }

    /// <summary>Top-left screen point of a laid-out line, as drawn.</summary>
    Vector2 LineOrigin(int i)
    {
        var r = mScreenRect;
        float s = mScale;
        float lineH = (_finalSize + _spacingY) * s;
        float textH = _printed.Y * s;
        var po = pivotOffset;
        float top = po.Y >= 1f ? r.y : (po.Y <= 0f ? r.y + r.height - textH : r.y + (r.height - textH) * 0.5f);
        var align = _alignment == Alignment.Automatic
            ? (po.X <= 0f ? Alignment.Left : (po.X >= 1f ? Alignment.Right : Alignment.Center))
            : _alignment;
        float lw = _lineWidths[i] * s;
        float x = align == Alignment.Left ? r.x : (align == Alignment.Right ? r.x + r.width - lw : r.x + (r.width - lw) * 0.5f);
        return new Vector2(x, top + i * lineH);
    }

    protected internal override void OnDraw(IRenderBackend backend)
    {
        if (_lines.Count == 0) return;
        float s = mScale;
        float px = _finalSize * s;
        var col = DrawColor(color);
        var eff = DrawColor(effectColor);
        for (int i = 0; i < _lines.Count; i++)
        {
            var p = LineOrigin(i);
            if (effectStyle != Effect.None)
            {
                var d = effectDistance * s;
                backend.DrawText(_lines[i], p + d, px, eff);
                if (effectStyle == Effect.Outline)
                {
                    backend.DrawText(_lines[i], p - d, px, eff);
                    backend.DrawText(_lines[i], p + new Vector2(d.X, -d.Y), px, eff);
                    backend.DrawText(_lines[i], p + new Vector2(-d.X, d.Y), px, eff);
                }
            }
            backend.DrawText(_lines[i], p, px, col);
        }
    }
}
