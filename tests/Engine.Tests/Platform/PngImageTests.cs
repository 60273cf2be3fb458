/*
 * Tests PngImage in both directions. Decoding is fed by PngTestFiles, which builds files without
 * using the product's encoder, so a mistake shared by encoder and decoder cannot hide. Encoding is
 * checked by its header bytes and by decoding the result again, and saving by what is left in the
 * folder.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Platform;

public class PngImageTests
{
    /// <summary>
    /// Fills rows with values that differ between neighbours, channels and rows, so that a wrong
    /// predictor changes the result. The cast wraps past 255: with bpp 4, y 2 and i 2 give 74 + 182
    /// + 26 = 282, stored as 26.
    /// </summary>
    private static byte[][] Gradient(int w, int h, int bpp)
    {
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * bpp];
            for (int i = 0; i < rows[y].Length; i++) rows[y][i] = (byte)(i * 37 + y * 91 + (i % bpp) * 13);
        }
        return rows;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Decodes_every_row_filter(int filter)
    {
        var rows = Gradient(7, 5, 4);
        // Colour type 6 at depth 8 is RGBA, four bytes per pixel, which must match the bpp given
        // to both Gradient and Filter.
        var png = PngTestFiles.Build(7, 5, colorType: 6, depth: 8, PngTestFiles.Filter(rows, filter, 4));

        var img = PngImage.Decode(png);

        Assert.Equal((7, 5), (img.Width, img.Height));
        Assert.Equal(rows.SelectMany(r => r).ToArray(), img.Pixels);
    }

    [Fact]
    public void Decodes_rgb_grey_and_palette_with_transparency()
    {
        // The leading 0 in each row is its filter byte, not a sample; the six bytes after it are
        // two pixels.
        var rgb = PngImage.Decode(PngTestFiles.Build(2, 1, 2, 8, [[0, 10, 20, 30, 40, 50, 60]]));
        Assert.Equal(new Color(40, 50, 60), rgb.GetPixel(1, 0));

        var grey = PngImage.Decode(PngTestFiles.Build(1, 1, 0, 8, [[0, 77]]));
        Assert.Equal(new Color(77, 77, 77), grey.GetPixel(0, 0));

        // Two-bit palette: four pixels in one byte, index 1 half transparent.
        var pal = PngImage.Decode(PngTestFiles.Build(4, 1, 3, 2, [[0, 0b00_01_10_11]],
            palette: [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], trns: [255, 128]));
        Assert.Equal(new Color(1, 2, 3), pal.GetPixel(0, 0));
        Assert.Equal(new Color(4, 5, 6, 128), pal.GetPixel(1, 0));
        // Index 3 has no entry in the two-byte transparency table, so it must stay opaque.
        Assert.Equal(new Color(10, 11, 12), pal.GetPixel(3, 0));
    }

    [Fact]
    public void Encoded_image_round_trips_and_has_a_valid_header()
    {
        var img = new PngImage(3, 2);
        img.SetPixel(0, 0, Color.Red);
        img.SetPixel(2, 1, new Color(1, 2, 3, 4));

        var bytes = img.Encode();

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
        // Eight signature bytes and a four-byte length come first, so the type is at 12, the width
        // at 16 and the height at 20.
        Assert.Equal("IHDR"u8.ToArray(), bytes[12..16]);
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        Assert.Equal(img.Pixels, PngImage.Decode(bytes).Pixels);
    }

    [Fact]
    public void Damaged_files_are_rejected_clearly()
    {
        var bytes = new PngImage(2, 2).Encode();
        // IHDR's data ends at byte 29, so 30 bytes cut the file inside that chunk's checksum.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes.AsSpan(0, 30)));
        Assert.Throws<InvalidDataException>(() => PngImage.Decode("GIF89a..."u8));
    }

    [Fact]
    public void Save_writes_through_a_temporary_file_and_leaves_none_behind()
    {
        var dir = Directory.CreateTempSubdirectory("png-save-").FullName;
        // The folder "sub" does not exist yet, so Save has to create it; the second Save then has
        // to replace an existing file.
        var path = Path.Combine(dir, "sub", "shot.png");
        var img = new PngImage(2, 2);
        img.SetPixel(1, 1, Color.Red);

        img.Save(path);
        img.Save(path);

        Assert.Equal(img.Pixels, PngImage.Load(path).Pixels);
        Assert.Equal(["shot.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Directory.Delete(dir, recursive: true);
    }
}
