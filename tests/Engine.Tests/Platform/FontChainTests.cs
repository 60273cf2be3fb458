/*
 * Checks which font is chosen for each character when no single font may cover the text. Small
 * font files holding only a character map are generated in a temporary directory, so their
 * coverage is known exactly. FontLocator turns a requested file and a listing function into a
 * chain, or null if nothing is usable, and the chain's Plan divides code points among fonts and
 * lists those that none has. Log capture shows which problems are reported and how often, and a
 * last test reads the maps of real installed fonts.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Platform;

/// <summary>Which font draws which character: the fallback chain over fonts of known coverage.</summary>
[Collection("Engine")]
public sealed class FontChainTests : IDisposable
{
    /// <summary>
    /// Contains a space, so a font must cover that too before it covers the whole text.
    /// </summary>
    private const string Text = "Hi 1 风景";
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A font file whose character map covers <paramref name="ranges"/> (the only table the chain reads).</summary>
    private string Font(string name, params (int first, int last)[] ranges)
    {
        var path = Path.Combine(_dir, name + ".ttf");
        File.WriteAllBytes(path, CmapOnlyFont(ranges));
        return path;
    }

    internal static byte[] CmapOnlyFont((int first, int last)[] ranges)
    {
        // The map is a 4-byte header, one 8-byte encoding record and a subtable of 16 bytes plus
        // 12 per range. One range gives a 28-byte subtable, a 40-byte map and a 68-byte file.
        int subtableLength = 16 + 12 * ranges.Length, cmapLength = 12 + subtableLength;
        var font = new byte[12 + 16 + cmapLength];
        var s = font.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(s, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(s[4..], 1);
        "cmap"u8.CopyTo(s[12..]);
        // The table starts at 28, right after the 12-byte file header and the single 16-byte
        // directory record. The checksum field before it stays zero.
        BinaryPrimitives.WriteUInt32BigEndian(s[(12 + 8)..], 28);
        BinaryPrimitives.WriteUInt32BigEndian(s[(12 + 12)..], (uint)cmapLength);
        var cmap = s[28..];
        BinaryPrimitives.WriteUInt16BigEndian(cmap[2..], 1);              // one encoding record
        BinaryPrimitives.WriteUInt16BigEndian(cmap[4..], 3);              // Windows
        BinaryPrimitives.WriteUInt16BigEndian(cmap[6..], 10);             // full Unicode
        // The subtable offset counts from the start of the map, not of the file: 4 + 8 = 12.
        BinaryPrimitives.WriteUInt32BigEndian(cmap[8..], 12);
        var sub = cmap[12..];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);                   // format 12
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)subtableLength);
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], (uint)ranges.Length);
        // Glyph 0 is by convention the missing-character glyph, so real characters start at 1.
        uint glyph = 1;
        for (int i = 0; i < ranges.Length; i++)
        {
            // Format 12 wants its groups in ascending order of character, so callers must pass
            // ranges sorted, as Latin before Cjk.
            var g = sub[(16 + 12 * i)..];
            BinaryPrimitives.WriteUInt32BigEndian(g, (uint)ranges[i].first);
            BinaryPrimitives.WriteUInt32BigEndian(g[4..], (uint)ranges[i].last);
            BinaryPrimitives.WriteUInt32BigEndian(g[8..], glyph);
            // Each group continues after the glyphs of the one before: Latin has 95 characters and
            // takes glyphs 1 to 95, so Cjk then starts at 96.
            glyph += (uint)(ranges[i].last - ranges[i].first + 1);
        }
        return font;
    }

    /// <summary>
    /// Space gives the CJK-only font a blank but no letters or digits, so "H" and "1" must come
    /// from elsewhere.
    /// </summary>
    private static readonly (int, int) Latin = (0x20, 0x7E), Cjk = (0x4E00, 0x9FFF), Space = (0x20, 0x20);

    /// <summary>Each situation: the --font file, fontconfig's list; what draws each of "H", "1", "风" (or "built-in").</summary>
    public static TheoryData<string, string?, string[], string> Situations => new()
    {
        { "one full font", null, ["full"], "H:full 1:full 风:full" },
        { "a CJK-only font first in the list beside a Latin one", null, ["cjk", "latin"], "H:latin 1:latin 风:cjk" },
        { "a CJK-only font first beside a Latin and a full one", null, ["cjk", "latin", "full"], "H:full 1:full 风:full" },
        { "--font a Latin-only font", "latin", ["cjk", "full"], "H:latin 1:latin 风:cjk" },
        { "--font a Latin-only font and nothing else", "latin", [], "H:latin 1:latin 风:box" },
        { "no font", null, [], "H:built-in 1:built-in 风:built-in" },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Each_character_draws_from_the_first_font_of_the_chain_that_has_it(string situation, string? requested, string[] listed, string expected)
    {
        // The name only labels the case in the test output.
        _ = situation;
        var fonts = new Dictionary<string, string>
        {
            ["full"] = Font("full", Latin, Cjk),
            ["latin"] = Font("latin", Latin),
            ["cjk"] = Font("cjk", Space, Cjk),
        };
        using var log = Debug.Capture();
        // List order alone does not decide. With cjk, latin and full listed, full draws everything
        // because it covers the whole text; a requested font still goes first, so with latin
        // requested 风 comes from cjk, the next in the list.
        var chain = new FontLocator(requested == null ? null : fonts[requested], () => listed.Select(n => fonts[n]).ToArray()).Resolve();

        string DrawnBy(char c)
        {
            if (chain == null) return "built-in";
            // The whole text is planned, not only the three characters checked, because the choice
            // depends on all of it.
            var plan = chain.Plan(Text.Select(ch => (int)ch));
            if (plan.Missing.Contains(c)) return "box";
            // Single also proves that no character is assigned to two fonts.
            var font = plan.Fonts.Single(f => f.Codepoints.Contains(c)).Path;
            return fonts.Single(f => f.Value == font).Key;
        }

        Assert.Equal(expected, string.Join(' ', "H1风".Select(c => $"{c}:{DrawnBy(c)}")));
        if (chain == null)
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("built-in font"));
    }

    [Fact]
    public void A_character_no_font_has_is_logged_once_with_its_code_point()
    {
        using var log = Debug.Capture();
        var chain = new FontChain(null, [Font("latin", Latin)]);

        // Runes are needed because the emoji is two chars in UTF-16; casting chars would give two
        // surrogate halves instead of 0x1F600.
        var first = chain.Plan("A😀".EnumerateRunes().Select(r => r.Value));
        // Different text on the same chain: the plan must list the missing character again, while
        // the log keeps its single entry.
        var again = chain.Plan("B😀".EnumerateRunes().Select(r => r.Value));

        Assert.Equal(new[] { 0x1F600 }, first.Missing);
        Assert.Equal(new[] { 0x1F600 }, again.Missing);
        Assert.Single(log.Entries, e => e.Message.Contains("U+1F600", StringComparison.Ordinal));
    }

    [Fact]
    public void A_requested_font_that_is_missing_is_reported_once_and_fontconfig_serves()
    {
        using var log = Debug.Capture();
        var full = Font("full", Latin, Cjk);
        // Two files are absent, the requested one and a listed one. The plan must still be served
        // by the full font.
        var locator = new FontLocator(Path.Combine(_dir, "missing.ttf"), () => [full, Path.Combine(_dir, "gone.ttf")]);

        var plan = locator.Resolve()!.Plan(Text.Select(c => (int)c));

        Assert.Equal(full, Assert.Single(plan.Fonts).Path);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("missing.ttf"));
    }

    /// <summary>
    /// Real files try the reader on layouts the generated fonts lack, including a .ttc collection.
    /// The second case is a fallback font without a Latin "A".
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 'A', true, '风', false)]
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", '风', true, 'A', false)]
    [InlineData("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 'A', true, '风', true)]
    public void The_character_map_of_an_installed_font_reads_as_fontconfig_reports_it(string path, char a, bool hasA, char b, bool hasB)
    {
        if (!File.Exists(path)) return;                  // the font is not installed on this machine
        var coverage = FontCoverage.Read(path);
        Assert.NotNull(coverage);
        Assert.Equal((hasA, hasB), (coverage.Has(a), coverage.Has(b)));
    }
}
