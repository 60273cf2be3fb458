/*
 * Tests two static helpers without a scene or server: ThumbnailButton.Shorten, which cuts long
 * texts, and PromotionLink.Open, which decides whether a link reaches the platform's opener. The
 * link tests replace process-wide settings of Application and Debug and set them back afterwards,
 * so they must not run beside other tests that use these.
 */
using Engine;
using Tessil.Quarn;

namespace Tessil.Tests.Promotion;

[Collection("Engine")]
public sealed class PromotionTextAndLinkTests
{
    static readonly string Units45 = new('a', 45);

    /// <summary>
    /// The limit counts UTF-16 units, and an emoji takes two. After 44 letters the emoji fills
    /// units 45 and 46, so it is dropped whole and 44 letters remain; after 43 it fills 44 and 45
    /// and is kept. The ellipsis comes on top of the limit.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        { "45 units", Units45, Units45 },
        { "46 units", Units45 + "b", Units45 + "…" },
        { "a pair across the cut", new string('a', 44) + "😀" + "tail", new string('a', 44) + "…" },
        { "a pair just before the cut", new string('a', 43) + "😀" + "tail", new string('a', 43) + "😀" + "…" },
        { "no text", "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Long_texts_are_cut_after_45_units_and_never_inside_a_surrogate_pair(string name, string value, string shown)
    {
        _ = name;
        Assert.Equal(shown, ThumbnailButton.Shorten(value));
    }

    /// <summary>
    /// Besides other schemes, a relative path, an empty string and null must be refused too.
    /// </summary>
    public static TheoryData<string?, bool> Links => new()
    {
        { "https://www.tessil.example/promo?id=7", true },
        { "http://www.tessil.example/promo", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "intent://x", false },
        { "/promo/relative", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_absolute_web_links_reach_the_opener_and_each_other_one_is_logged_once_without_its_query(string? link, bool opened)
    {
        var seen = new List<string>();
        // Collects the addresses instead of opening a browser.
        Application.UrlOpener = seen.Add;
        Debug.WriteToStandardError = false;
        using var log = Debug.Capture();
        try
        {
            PromotionLink.Open(link);

            // An accepted link must arrive unchanged, with its query.
            Assert.Equal(opened ? [link!] : [], seen);
            var refused = log.Entries.Where(e => e.Message.Contains("not opened", StringComparison.Ordinal)).ToList();
            Assert.Equal(opened ? 0 : 1, refused.Count);
            Assert.All(refused, e => Assert.Equal(LogLevel.Warning, e.Level));
        }
        finally
        {
            Application.Reset();
            Debug.WriteToStandardError = true;
        }
    }

    [Fact]
    public void A_refused_links_query_stays_out_of_the_log()
    {
        Debug.WriteToStandardError = false;
        using var log = Debug.Capture();
        PromotionLink.Open("intent://pay?token=secret-token");
        Debug.WriteToStandardError = true;
        // The closing quote right after pay shows that the logged address ends before the question
        // mark.
        Assert.True(log.Contains("\"intent://pay\"", LogLevel.Warning));
        Assert.False(log.Contains("secret-token"));
    }
}
