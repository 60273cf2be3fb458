using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>
/// The chat line's layout with a fixed-width measurer (10 units a character), a 20-unit font and 24 × 24
/// inline images: which labels and sprites a message gives, and where.
/// </summary>
[Collection("Engine")]
public sealed class ChatLineTests : IDisposable
{
    const int Font = 20;
    readonly LuaHostWorld _w = new();
    readonly UISprite _line;
    readonly PTMixing _chat;

    public ChatLineTests()
    {
        UILabel.measureOverride = (s, size) => new Vector2(s.Length * 10f, size);
        _line = new GameObject("Line").AddComponent<UISprite>();
        var emote = new GameObject("Emote");
        emote.SetActive(false);
        emote.AddComponent<UISprite>().SetDimensions(24, 24);
        _chat = new GameObject("Chat").AddComponent<PTMixing>();
        _chat.uiSprite = _line;
        _chat.Prefab = emote;
        _chat.FontSize = Font;
    }

    public void Dispose()
    {
        UILabel.measureOverride = null;
        _w.Dispose();
    }

    /// <summary>The live children in order: "text@x,y" for labels, "{name}@x,y" for sprites.</summary>
    List<string> Elements()
    {
        var found = new List<string>();
        foreach (var child in _chat.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var p = child.localPosition;
            string at = "@" + p.X + "," + p.Y;
            if (child.GameObject.GetComponent<UILabel>() is { } label)
            {
                Assert.Equal("Lable", child.name);
                found.Add(label.text + at);
            }
            else
            {
                Assert.Equal("Sprite", child.name);
                found.Add("{" + child.GameObject.GetComponent<UISprite>()!.spriteName + "}" + at);
            }
        }
        return found;
    }

    public static TheoryData<string, int, string[]> Messages => new()
    {
        { "ab/ncd", 200, ["ab@0,0", "cd@0,-20"] },
        // The label sits on the image's bottom edge: image top − image height + font size.
        { "{smile}hello", 200, ["{smile}@0,0", "hello@24,-4"] },
        { "abcdefghijklmnopqrstuvwxy", 100, ["abcdefghij@0,0", "klmnopqrst@0,-20", "uvwxy@0,-40"] },
        { "a{b", 200, ["a{b@0,0"] },
        { "hi{x}", 200, ["hi@0,-4", "{x}@20,0"] },
        // Each character once and in order around a forced break, also when the line is narrow.
        { "aaaa/nbb", 30, ["aaa@0,0", "a@0,-20", "bb@0,-40"] },
        { "/nab", 200, ["@0,0", "ab@0,-20"] },
        { "a/n/nb", 200, ["a@0,0", "@0,-20", "b@0,-40"] },
        // A line narrower than one glyph still takes one character a line.
        { "abc", 5, ["a@0,0", "b@0,-20", "c@0,-40"] },
        // Images only: a line closes when less than one more image would fit.
        { "{a}{b}{c}", 60, ["{a}@0,0", "{b}@24,0", "{c}@0,-24"] },
        // A character of two UTF-16 units is never cut in half, even when only its first half would fit.
        { "a\U0001F600b", 20, ["a@0,0", "\U0001F600@0,-20", "b@0,-40"] },
        { "\U0001F600\U0001F600", 15, ["\U0001F600@0,0", "\U0001F600@0,-20"] },
    };

    [Theory, MemberData(nameof(Messages))]
    public void A_message_gives_these_labels_and_sprites(string message, int lineWidth, string[] expected)
    {
        _line.width = lineWidth;
        _chat.SendChatMsg(message);
        Assert.Equal(expected, Elements());
        Assert.Equal(message, _chat.ChatMsg);
    }

    [Fact]
    public void The_sample_lays_out_five_images_and_all_of_its_text_without_overlaps()
    {
        _line.width = 400;
        _chat.Exce();
        var sprites = _chat.GameObject.GetComponentsInChildren<UISprite>().Where(s => !s.GameObject.IsDestroyed).ToList();
        Assert.Equal(5, sprites.Count);
        Assert.All(sprites, s => Assert.Equal("Button Y", s.spriteName));
        var labels = _chat.GameObject.GetComponentsInChildren<UILabel>().Where(l => !l.GameObject.IsDestroyed).ToList();
        string sample = PTMixing.SampleMessage.Replace("{Button Y}", "");
        Assert.Equal(string.Concat(Enumerable.Repeat(sample, 5)), string.Concat(labels.Select(l => l.text)));
        // Elements of one line never overlap and never pass the line's end by more than one image.
        var widgets = _chat.GameObject.GetComponentsInChildren<UIWidget>().Where(w => !w.GameObject.IsDestroyed && w.width > 2)
            .OrderBy(w => w.Transform.localPosition.X).ToList();
        foreach (var a in widgets)
            foreach (var b in widgets)
            {
                if (ReferenceEquals(a, b)) continue;
                var pa = a.Transform.localPosition;
                var pb = b.Transform.localPosition;
                bool sameRows = pa.Y > pb.Y - b.height && pb.Y > pa.Y - a.height;
                bool sameColumns = pa.X < pb.X + b.width && pb.X < pa.X + a.width;
                Assert.False(sameRows && sameColumns, $"{a.GameObject.Name} at {pa} overlaps {b.GameObject.Name} at {pb}");
            }
    }

    [Fact]
    public void With_font_size_zero_nothing_is_laid_out_and_the_old_lines_go()
    {
        _line.width = 200;
        _chat.SendChatMsg("old");
        _chat.FontSize = 0;
        _chat.SendChatMsg("new {smile}");
        Assert.Empty(Elements());
        _w.Frame();
        Assert.Equal(0, _chat.Transform.ChildCount);
    }

    [Fact]
    public void Each_line_of_a_long_message_is_measured_from_its_own_start()
    {
        int longest = 0;
        UILabel.measureOverride = (s, size) =>
        {
            longest = Math.Max(longest, s.Length);
            return new Vector2(s.Length * 10f, size);
        };
        _line.width = 200;
        string message = new string('x', 10_000);
        _chat.SendChatMsg(message);
        var labels = _chat.GameObject.GetComponentsInChildren<UILabel>().Where(l => !l.GameObject.IsDestroyed).ToList();
        Assert.Equal(500, labels.Count);
        Assert.Equal(message, string.Concat(labels.Select(l => l.text)));
        // A line holds 20 characters: nothing measured may reach far past it into the rest of the message.
        Assert.InRange(longest, 20, 2 * 21);
    }

    [Fact]
    public void A_message_of_a_hundred_thousand_images_finishes()
    {
        _line.width = 200;
        _chat.SendChatMsg(string.Concat(Enumerable.Repeat("{a}", 100_000)));
        Assert.Equal(100_000, _chat.Transform.ChildCount);
        Assert.Equal("", _chat.NewStr);
    }
}
