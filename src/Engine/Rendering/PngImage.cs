using System.Buffers.Binary;
using Raylib_cs;

namespace Engine;

/// <summary>
/// An RGBA image that reads and writes PNG files through raylib's image functions (which need no window),
/// for screenshots, headless textures and tests that check an image.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public PngImage(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)]) { }

    public PngImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.r; Pixels[i + 1] = c.g; Pixels[i + 2] = c.b; Pixels[i + 3] = c.a;
    }

    /// <summary>Number of distinct colours, counted up to <paramref name="stopAt"/> (a cheap "is it blank" check).</summary>
    public int CountColors(int stopAt = int.MaxValue)
    {
        var seen = new HashSet<uint>();
        for (int i = 0; i < Pixels.Length; i += 4)
            if (seen.Add(BinaryPrimitives.ReadUInt32LittleEndian(Pixels.AsSpan(i))) && seen.Count >= stopAt) break;
        return seen.Count;
    }

    // ---- encoding -------------------------------------------------------------------------------

    public unsafe byte[] Encode()
    {
        fixed (byte* pixels = Pixels)
        fixed (byte* fileType = ".png\0"u8)
        {
            var image = new Image { Data = pixels, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (png == null || size <= 0) throw new InvalidOperationException("the image could not be encoded as PNG");
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
    }

    /// <summary>Writes the PNG to <paramref name="path"/> (folders created), atomically.</summary>
    public void Save(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.Write(full, Encode());
    }

    // ---- decoding -------------------------------------------------------------------------------

    /// <summary>Reads width and height from a PNG header without decoding the pixels.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        return width > 0 && height > 0;
    }

    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            return f.ReadAtLeast(head, 24, throwOnEndOfStream: false) == 24 && TryReadSize(head, out width, out height);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes a PNG into RGBA; <see cref="InvalidDataException"/> for a damaged or unsupported file.</summary>
    public static unsafe PngImage Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        Image image;
        fixed (byte* bytes = data)
        fixed (byte* fileType = ".png\0"u8)
            image = Raylib.LoadImageFromMemory((sbyte*)fileType, bytes, data.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException("PNG file is damaged or not supported");
        try
        {
            return FromImage(ref image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A copy of a raylib image's pixels; the image is converted to RGBA in place (its owner unloads it).</summary>
    internal static unsafe PngImage FromImage(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            fixed (Image* p = &image) Raylib.ImageFormat(p, PixelFormat.UncompressedR8G8B8A8);
        var result = new PngImage(image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, result.Pixels.Length).CopyTo(result.Pixels);
        return result;
    }
}
