using System.Numerics;
using Engine;
using Reactive.Diagnostics;
using Widgets.CanvasUI;

namespace TestScenes.Common;

/// <summary>
/// A scrolling log of text lines under a scroll rectangle's content. Clearing hides the shown lines and keeps
/// them on a stack; the next entries take lines from there before any new line is made. Lines are never
/// destroyed and there is no cap on their number. An entry costs the same however long the log is: the view
/// keeps the height of its shown lines as they come and go instead of measuring them all again.
/// </summary>
public sealed class LogView
{
    readonly ScrollRect _scrollRect;
    readonly GameObject _itemPrefab;
    readonly LogColours _colours;
    readonly Stack<Text> _textObjectCache = new();
    readonly HashSet<Text> _cached = new();
    // The shown lines: how many, and their heights added up.
    int _shownCount;
    float _shownHeight;

    public LogView(ScrollRect scrollRect, GameObject itemPrefab, LogColours colours)
    {
        _scrollRect = scrollRect ?? throw new ArgumentNullException(nameof(scrollRect));
        _itemPrefab = itemPrefab ?? throw new ArgumentNullException(nameof(itemPrefab));
        _colours = colours ?? throw new ArgumentNullException(nameof(colours));
        if (_scrollRect.content == null) throw new ArgumentException("the log view's scroll rectangle has no content", nameof(scrollRect));
        foreach (var line in ShownLines)
        {
            _shownCount++;
            _shownHeight += line.GameObject.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;
        }
    }

    RectTransform Content => _scrollRect.content!;

    /// <summary>Hidden lines waiting to be reused.</summary>
    public int CachedLines => _textObjectCache.Count;

    /// <summary>The shown lines, oldest first.</summary>
    public IEnumerable<Text> ShownLines =>
        Content.Transform.Children.Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject.GetComponent<Text>()).OfType<Text>();

    /// <summary>Shows one entry as the newest line (main thread).</summary>
    public void Add(DiagnosticEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Text line;
        if (_textObjectCache.TryPop(out var reused))
        {
            _cached.Remove(reused);
            line = reused;
            line.Transform.SetAsLastSibling();
            line.GameObject.SetActive(true);
        }
        else
        {
            var made = GameObject.Instantiate(_itemPrefab, Content.Transform);
            made.SetActive(true);
            line = made.GetComponent<Text>() ?? throw new InvalidOperationException($"the log line template \"{_itemPrefab.Name}\" has no Text");
        }
        line.text = entry.Message;
        line.color = _colours.For(entry.Level);
        _shownCount++;
        _shownHeight += FitHeight(line);
        ShowNewest();
    }

    /// <summary>Hides every shown line and keeps it for reuse; a line already hidden is kept once.</summary>
    public void Clear()
    {
        foreach (var t in Content.Transform.Children.ToArray())
        {
            if (!t.GameObject.ActiveSelf) continue;
            t.GameObject.SetActive(false);
            if (t.GameObject.GetComponent<Text>() is { } text && _cached.Add(text)) _textObjectCache.Push(text);
        }
        _shownCount = 0;
        _shownHeight = 0f;
    }

    // A line of several text lines is as many template heights tall, so the stack never overlaps. Answers its height.
    float FitHeight(Text line)
    {
        if (line.GameObject.GetComponent<RectTransform>() is not { } rt) return 0f;
        float one = _itemPrefab.GetComponent<RectTransform>()?.sizeDelta.Y ?? rt.sizeDelta.Y;
        int lines = 1 + line.text.Count(c => c == '\n');
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, one * lines);
        return one * lines;
    }

    // The height the content's stack takes: the shown lines with the layout's padding and spacing.
    float ContentHeight()
    {
        if (Content.GameObject.GetComponent<VerticalLayoutGroup>() is not { } layout) return Content.sizeDelta.Y;
        float h = layout.paddingTop + layout.paddingBottom + _shownHeight;
        return _shownCount > 0 ? h + layout.spacing * (_shownCount - 1) : h;
    }

    // The scroll position (0, 0): the bottom of the content at the bottom of the view, where the newest line is.
    void ShowNewest()
    {
        float contentHeight = ContentHeight();
        float viewHeight = (_scrollRect.viewport ?? _scrollRect.GameObject.GetComponent<RectTransform>())?.worldRect.height ?? 0f;
        Content.anchoredPosition = new Vector2(Content.anchoredPosition.X, MathF.Max(0f, contentHeight - viewHeight));
    }
}
