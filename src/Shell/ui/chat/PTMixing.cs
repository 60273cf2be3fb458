using System.Numerics;
using Engine;

/// <summary>
/// Lays one chat message out into lines of a fixed width: text runs become one-line labels, sprite names
/// between braces ("{Button Y}") become inline images, and "/n" forces a line break. Every element is a
/// child of this object, pivoted at its top-left corner; lines go down from y = 0 and the elements of a
/// line share the images' bottom edge when the line closes. The message is worked through segment by
/// segment in one loop, so its length never deepens the call stack.
/// </summary>
public class PTMixing : MonoBehaviour
{
    public const string SampleMessage = "Test:{Button Y}这就是聊天记录，不知道有什么问题。嘿呀，哟呼。哈哈。嘿嘿！";
    const string Break = "/n";

    /// <summary>The line sprite: its width is the line width.</summary>
    public UISprite? uiSprite;
    /// <summary>The labels' font (the label's own font slot).</summary>
    public object? UIFont;
    public string ChatMsg = "";
    /// <summary>Font size of the labels and height of a text line; 0 lays nothing out.</summary>
    public int FontSize;
    public int Depth;
    public Color textColor = new(255, 255, 255, 255);
    /// <summary>Template of an inline image (an object with a sprite); its height is the image line height.</summary>
    public GameObject? Prefab;

    public int MaxWidth;
    public int PositionX;
    public int LablePositionY;
    public int ImagePositionY;
    public int ImageHeight;
    public float TextHeight;
    public List<UILabel> LableCaches = new();
    public List<UISprite> ImageCaches = new();
    public int LastLineTextHeight;

    // The message being laid out and how far the layout has come; the rest is NewStr.
    string _msg = "";
    int _next;

    /// <summary>The part of the message not yet laid out.</summary>
    public string NewStr => _msg.Substring(Math.Min(_next, _msg.Length));

    public void SendChatMsg(string msg)
    {
        msg ??= "";
        LastLineTextHeight = LablePositionY = ImagePositionY = PositionX = 0;
        MaxWidth = uiSprite != null ? uiSprite.width : 0;
        ImageHeight = Prefab?.GetComponent<UISprite>()?.height ?? 0;
        LableCaches = new List<UILabel>();
        ImageCaches = new List<UISprite>();
        Clear();
        ChatMsg = msg;
        LayOut(msg);
    }

    public void Exce() => SendChatMsg(string.IsNullOrEmpty(ChatMsg) ? string.Concat(Enumerable.Repeat(SampleMessage, 5)) : ChatMsg);

    /// <summary>Destroys every child of this object.</summary>
    public void Clear()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i).GameObject);
    }

    void LayOut(string msg)
    {
        _msg = msg;
        _next = 0;
        if (msg.Length == 0 || FontSize == 0) return;
        while (_next < _msg.Length)
        {
            int start = _next;
            int b = _msg.IndexOf('{', start);
            int e = _msg.IndexOf('}', start);
            if (b < 0 || e < 0)
            {
                // No complete pair left: the rest is text, an unmatched "{" included.
                _next = _msg.Length;
                TextRun(_msg.Substring(start));
            }
            else if (b == start)
            {
                _next = e + 1;
                Image(_msg.Substring(b + 1, e - b - 1));
            }
            else
            {
                _next = b;
                TextRun(_msg.Substring(start, b - start));
            }
        }
        LineSort();
    }

    /// <summary>
    /// One text run. A forced break splits it first: the part before the first "/n" is fitted over as many
    /// lines as it needs, the line closes, and the part after it follows as a run of its own, so every
    /// character is shown once and in order.
    /// </summary>
    void TextRun(string t)
    {
        int at = 0;
        while (true)
        {
            int br = t.IndexOf(Break, at, StringComparison.Ordinal);
            FitOverLines(br < 0 ? t[at..] : t[at..br], closeWhenFull: br < 0);
            if (br < 0) return;
            LineSort();
            at = br + Break.Length;
        }
    }

    /// <summary>
    /// Fits <paramref name="text"/> over as many lines as it needs, one label a line. Each line is measured from
    /// where the last one ended, and only its own characters are copied, so a long text costs what its lines hold.
    /// </summary>
    void FitOverLines(string text, bool closeWhenFull)
    {
        int at = 0;
        while (true)
        {
            var label = NewLabel();
            int count = label.FitOneLineCount(text, at, MaxWidth - PositionX);
            // An empty line always takes one character, even one wider than the line, so the layout ends.
            if (count == 0 && at < text.Length && PositionX == 0)
                count = char.IsHighSurrogate(text[at]) && at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;
            label.text = text.Substring(at, count);
            int w = (int)MathF.Ceiling(label.printedSize.X);
            label.width = w;
            PositionX += w;
            LableCaches.Add(label);
            at += count;
            if (at == text.Length)
            {
                if (closeWhenFull && label.width + FontSize >= MaxWidth) LineSort();
                return;
            }
            LineSort();
        }
    }

    UILabel NewLabel()
    {
        var go = new GameObject("Lable");
        go.Transform.SetParent(Transform, false);
        var label = go.AddComponent<UILabel>();
        label.trueTypeFont = UIFont;
        label.fontSize = FontSize;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        label.depth = Depth;
        label.maxLineCount = 1;
        label.width = MaxWidth - PositionX;
        label.pivot = UIWidget.Pivot.TopLeft;
        label.color = textColor;
        go.Transform.localPosition = new Vector3(PositionX, LablePositionY, 0f);
        return label;
    }

    void Image(string spriteName)
    {
        if (Prefab == null) return;
        var go = GameObject.Instantiate(Prefab, Transform);
        go.Name = "Sprite";
        if (!go.ActiveSelf) go.SetActive(true);
        var sprite = go.GetComponent<UISprite>();
        if (sprite == null) return;
        sprite.pivot = UIWidget.Pivot.TopLeft;
        // Names come from other players' messages: one the atlas lacks simply draws nothing.
        sprite.spriteName = spriteName;
        ImageCaches.Add(sprite);
        go.Transform.localPosition = new Vector3(PositionX, ImagePositionY, 0f);
        if (PositionX + 2 * sprite.width > MaxWidth) LineSort();
        else PositionX += sprite.width;
    }

    /// <summary>Closes the current line: its labels sit on its images' bottom edge; the next line starts below.</summary>
    void LineSort()
    {
        int f = FontSize, h = ImageHeight;
        if (LableCaches.Count == 0 && ImageCaches.Count == 0) return;
        int next;
        if (LableCaches.Count > 0 && ImageCaches.Count > 0)
        {
            TextHeight = ImageCaches[0].Transform.localPosition.Y - (h - f);
            SetY(LableCaches, TextHeight);
            LastLineTextHeight = (int)LableCaches[0].Transform.localPosition.Y;
            LableCaches.Clear();
            ImageCaches.Clear();
            next = LastLineTextHeight - f;
        }
        else if (LableCaches.Count > 0)
        {
            TextHeight = LablePositionY != 0 ? LastLineTextHeight - f : LastLineTextHeight;
            SetY(LableCaches, TextHeight);
            LastLineTextHeight = (int)LableCaches[0].Transform.localPosition.Y;
            LableCaches.Clear();
            next = LastLineTextHeight - f;
        }
        else
        {
            TextHeight = ImagePositionY != 0 ? LastLineTextHeight - h : LastLineTextHeight;
            SetY(ImageCaches, TextHeight);
            LastLineTextHeight = (int)ImageCaches[0].Transform.localPosition.Y;
            ImageCaches.Clear();
            next = LastLineTextHeight - h;
        }
        PositionX = 0;
        LablePositionY = ImagePositionY = next;
    }

    static void SetY<T>(List<T> widgets, float y) where T : UIWidget
    {
        foreach (var w in widgets)
        {
            var p = w.Transform.localPosition;
            w.Transform.localPosition = new Vector3(p.X, y, p.Z);
        }
    }
}
