using System.Text;

namespace Engine;

/// <summary>A file of the content folder that components refer to.</summary>
public abstract class Asset
{
    /// <summary>The path relative to the content folder, with '/' separators.</summary>
    public string Path { get; internal set; } = "";
    /// <summary>The absolute path of the file.</summary>
    public string FullPath { get; internal set; } = "";
    public string name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Reads the file (called once when the asset is loaded).</summary>
    protected internal virtual void Load() { }

    public override string ToString() => $"{GetType().Name}({Path})";
}

/// <summary>A text or binary file; the bytes are read once, the text decoded as UTF-8 on first use.</summary>
public sealed class TextAsset : Asset
{
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;

    public TextAsset() { }

    /// <summary>A text asset made in memory.</summary>
    public TextAsset(string text)
    {
        _text = text ?? throw new ArgumentNullException(nameof(text));
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] bytes => _bytes;
    public string text => _text ??= new UTF8Encoding(false).GetString(StripBom(_bytes));

    protected internal override void Load()
    {
        _bytes = File.ReadAllBytes(FullPath);
        _text = null;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}

/// <summary>A TrueType/OpenType font file; the renderer loads it by <see cref="Asset.FullPath"/>.</summary>
public sealed class FontAsset : Asset
{
    /// <summary>Pixel size the content asks for by default.</summary>
    public int size { get; set; } = 24;
}

/// <summary>
/// An off-screen image a camera or a widget draws into. Its file is a small JSON description
/// ({"width": 512, "height": 512}); the pixels live in the renderer.
/// </summary>
public sealed class RenderTextureAsset : Asset
{
    public int width { get; set; } = 256;
    public int height { get; set; } = 256;

    protected internal override void Load()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FullPath));
        var root = doc.RootElement;
        if (root.TryGetProperty("width", out var w)) width = w.GetInt32();
        if (root.TryGetProperty("height", out var h)) height = h.GetInt32();
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{Path}: width and height must be positive");
    }
}

/// <summary>Loads content files as assets, once each per engine run.</summary>
public static class Assets
{
    private static readonly Dictionary<(Type, string), Asset> Cache = new();
    private static readonly object Gate = new();

    /// <summary>Loads <paramref name="relativePath"/> under the content folder; throws when the file is missing or unreadable.</summary>
    public static T Load<T>(string relativePath) where T : Asset, new() => (T)Load(typeof(T), relativePath);

    public static Asset Load(Type type, string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not an asset type");
        var contentDir = EngineHost.Current?.ContentDir ?? Directory.GetCurrentDirectory();
        var normalized = relativePath.Replace('\\', '/').TrimStart('/');
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentDir, normalized));
        var root = System.IO.Path.GetFullPath(contentDir).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"asset path \"{relativePath}\" leaves the content folder");
        lock (Gate)
        {
            if (Cache.TryGetValue((type, full), out var cached)) return cached;
            if (!File.Exists(full)) throw new FileNotFoundException($"asset \"{normalized}\" not found", full);
            var asset = (Asset)Activator.CreateInstance(type)!;
            asset.Path = normalized;
            asset.FullPath = full;
            asset.Load();
            Cache[(type, full)] = asset;
            return asset;
        }
    }

    internal static void Reset()
    {
        lock (Gate) Cache.Clear();
    }
}
