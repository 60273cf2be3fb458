using Engine;
using System.Numerics;

namespace Widgets.Tests;

/// <summary>
/// Fitting a label's text to one line, and breaking it into lines, with a measurer of 10 units a UTF-16 unit:
/// a line never ends inside a surrogate pair, and fitting one line measures only what that line can hold.
/// </summary>
[Collection("Engine")]
public sealed class LabelFittingTests : IDisposable
{
    const string Smile = "\U0001F600"; // one character, two UTF-16 units
    readonly UiWorld _w = new();
    readonly List<int> _measured = new();

    public LabelFittingTests() => UILabel.measureOverride = (s, size) =>
    {
        _measured.Add(s.Length);
        return new Vector2(s.Length * 10f, size);
    };

    public void Dispose()
    {
        UILabel.measureOverride = null;
        _w.Dispose();
    }

    public static TheoryData<string, float, string> Fits => new()
    {
        { "a" + Smile + "b", 20f, "a" },                  // "a" and the pair's high half would fill 20 units
        { "a" + Smile + "b", 30f, "a" + Smile },
        { Smile + Smile, 30f, Smile },
        { Smile, 10f, "" },                               // half a character is no character
        { "ab" + Smile, 100f, "ab" + Smile },
        { "abcdef", 35f, "abc" },
    };

    [Theory, MemberData(nameof(Fits))]
    public void The_longest_start_that_fits_never_ends_inside_a_surrogate_pair(string text, float width, string expected)
    {
        var label = _w.AddWidget<UILabel>("line", 0f, 0f, 400, 40);
        Assert.Equal(expected, label.FitOneLine(text, width));
    }

    [Fact]
    public void Lines_broken_to_the_width_keep_every_pair_whole()
    {
        var label = _w.AddWidget<UILabel>("lines", 0f, 0f, 20, 40);
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        string text = "a" + Smile + "b" + Smile + Smile + "c";
        label.text = text;
        var lines = label.processedText.Split('\n');
        Assert.Equal(["a", Smile, "b", Smile, Smile, "c"], lines);
    }

    [Fact]
    public void Fitting_one_line_of_a_long_text_measures_only_about_that_line()
    {
        var label = _w.AddWidget<UILabel>("line", 0f, 0f, 400, 40);
        string text = new string('x', 50_000);
        _measured.Clear();
        Assert.Equal(12, label.FitOneLineCount(text, 30_000, 125f));
        Assert.All(_measured, n => Assert.True(n <= 2 * 13, $"measured {n} characters to fit a line of 12"));
        Assert.Equal(0, label.FitOneLineCount(text, text.Length, 125f));
    }
}
