namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
