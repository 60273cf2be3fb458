using System.Text;

namespace Widgets;

/// <summary>A link of a label's text: the shown characters [Start, End) and the address they open.</summary>
public readonly record struct LabelLink(int Start, int End, string Url);

/// <summary>
/// The link markup of label text: "[url=ADDRESS]shown text[/url]". The label shows only the shown text; the
/// address is what a click on it hands on. Markup that does not close shows as written.
/// </summary>
public static class LabelLinks
{
    const string Open = "[url=", Close = "[/url]";

    public static string Parse(string text, List<LabelLink> links)
    {
        links.Clear();
        if (!text.Contains(Open, StringComparison.OrdinalIgnoreCase)) return text;
        var shown = new StringBuilder(text.Length);
        int pos = 0;
        while (pos < text.Length)
        {
            int open = text.IndexOf(Open, pos, StringComparison.OrdinalIgnoreCase);
            int bracket = open < 0 ? -1 : text.IndexOf(']', open + Open.Length);
            int close = bracket < 0 ? -1 : text.IndexOf(Close, bracket + 1, StringComparison.OrdinalIgnoreCase);
            if (close < 0)
            {
                shown.Append(text, pos, text.Length - pos);
                break;
            }
            shown.Append(text, pos, open - pos);
            string url = text.Substring(open + Open.Length, bracket - open - Open.Length);
            int start = shown.Length;
            shown.Append(text, bracket + 1, close - bracket - 1);
            links.Add(new LabelLink(start, shown.Length, url));
            pos = close + Close.Length;
        }
        return shown.ToString();
    }
}
