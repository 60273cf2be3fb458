namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string File(string name)
    {
        var p = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(p, [0, 1, 0, 0]);
        return p;
    }

    [Fact]
    public void Nothing_found_falls_back_with_exactly_one_warning()
    {
        using var log = Debug.Capture();
        var locator = new FontLocator(Path.Combine(_dir, "missing.ttf"), () => null);

        Assert.Null(locator.Resolve());
        Assert.Null(locator.Resolve());
        locator.ReportLoadFailure("x.ttf", "again");

        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("missing.ttf", warning.Message);
        Assert.Contains("built-in font", warning.Message);
    }

    [Fact]
    public void A_requested_font_wins_without_a_warning()
    {
        using var log = Debug.Capture();
        var font = File("cjk.TTC");

        Assert.Equal(font, new FontLocator(font, () => throw new InvalidOperationException("not asked")).Resolve());
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_bad_request_uses_fontconfig_and_says_so_once()
    {
        using var log = Debug.Capture();
        var wrongKind = File("font.woff2");
        var found = File("found.otf");

        Assert.Equal(found, new FontLocator(wrongKind, () => found).Resolve());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("font.woff2"));
    }

    [Fact]
    public void A_fontconfig_answer_that_is_no_font_file_is_ignored()
    {
        using var log = Debug.Capture();
        Assert.Null(new FontLocator(null, () => Path.Combine(_dir, "gone.ttf")).Resolve());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_collection_is_cut_to_its_first_font_with_tables_rebased()
    {
        // ttcf header (1 font at 16) + an sfnt with one table "abcd" of 3 bytes at absolute offset 44.
        var ttc = new byte[48];
        "ttcf"u8.CopyTo(ttc);
        ttc[11] = 1; ttc[15] = 16;
        ttc[16 + 1] = 1;                 // sfnt version 0x00010000
        ttc[16 + 5] = 1;                 // one table
        "abcd"u8.CopyTo(ttc.AsSpan(28));
        ttc[28 + 11] = 44; ttc[28 + 15] = 3;
        ttc[44] = 7; ttc[45] = 8; ttc[46] = 9;

        var ttf = FontFile.FirstFont(ttc);

        Assert.Equal(28 + 4, ttf.Length);
        Assert.Equal(28, ttf[12 + 11]);          // the table now starts right after the directory
        Assert.Equal(new byte[] { 7, 8, 9 }, ttf[28..31]);
        Assert.Same(ttf, FontFile.FirstFont(ttf)); // a single font passes through
    }
}
