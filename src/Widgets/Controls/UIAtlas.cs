using System.Text.Json;

/// <summary>One named rectangle of an atlas image, with its nine-slice border (pixels).</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderRight, borderTop, borderBottom;
    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;
}

/// <summary>
/// An image with named rectangles, read from a JSON file of the content folder:
/// <c>{ "image": "menu.png", "sprites": [ { "name": "button", "x": 0, "y": 0, "width": 64, "height": 64, "border": [8, 8, 8, 8] } ] }</c>
/// (border: left, bottom, right, top). The image path is relative to the JSON file.
/// </summary>
public sealed class UIAtlas
{
    static readonly Dictionary<string, UIAtlas> s_cache = new(StringComparer.Ordinal);

    readonly Dictionary<string, UISpriteData> _sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    Texture? _texture;
    IRenderBackend? _textureOwner;

    public string name { get; }
    public string imagePath { get; }

    /// <summary>The path it was loaded by (what <see cref="Load"/> takes), or its name when parsed directly.</summary>
    public string key { get; private set; }

    UIAtlas(string name, string imagePath)
    {
        this.name = name;
        this.imagePath = imagePath;
        key = name;
    }

    public IReadOnlyCollection<string> spriteNames => _sprites.Keys;

    public UISpriteData? GetSprite(string? spriteName)
    {
        if (spriteName == null) return null;
        return _sprites.TryGetValue(spriteName, out var s) ? s : null;
    }

    /// <summary>Looks a sprite up for drawing; a missing name is logged once per atlas.</summary>
    internal UISpriteData? GetSpriteForDraw(string spriteName)
    {
        var s = GetSprite(spriteName);
        if (s == null && _reportedMissing.Add(spriteName))
            Debug.LogWarning("UIAtlas " + name + ": no sprite named \"" + spriteName + "\"");
        return s;
    }

    internal Texture? GetTexture(IRenderBackend backend)
    {
        if (_texture == null || !ReferenceEquals(_textureOwner, backend))
        {
            _texture = backend.LoadTexture(imagePath);
            _textureOwner = backend;
        }
        return _texture;
    }

    /// <summary>
    /// Loads (once) the atlas at a path relative to the content folder, with or without ".json";
    /// null with an error in the log when it cannot be read.
    /// </summary>
    public static UIAtlas? Load(string path)
    {
        if (s_cache.TryGetValue(path, out var cached)) return cached;
        string rel = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path : path + ".json";
        string full = Path.IsPathRooted(rel) ? rel : Path.Combine(ContentRoot, rel);
        try
        {
            var atlas = Parse(Path.GetFileNameWithoutExtension(rel), File.ReadAllText(full), Path.GetDirectoryName(full) ?? ".");
            atlas.key = path;
            s_cache[path] = atlas;
            return atlas;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Debug.LogError("UIAtlas: cannot load \"" + path + "\": " + e.Message);
            return null;
        }
    }

    /// <summary>Builds an atlas from its JSON text; the image path is resolved against <paramref name="folder"/>.</summary>
    public static UIAtlas Parse(string name, string json, string folder)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        string image = root.GetProperty("image").GetString() ?? throw new FormatException("\"image\" is not a text");
        var atlas = new UIAtlas(name, Path.Combine(folder, image));
        foreach (var e in root.GetProperty("sprites").EnumerateArray())
        {
            var s = new UISpriteData
            {
                name = e.GetProperty("name").GetString() ?? throw new FormatException("a sprite has no name"),
                x = e.GetProperty("x").GetInt32(),
                y = e.GetProperty("y").GetInt32(),
                width = e.GetProperty("width").GetInt32(),
                height = e.GetProperty("height").GetInt32(),
            };
            if (e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
            {
                s.borderLeft = b[0].GetInt32();
                s.borderBottom = b[1].GetInt32();
                s.borderRight = b[2].GetInt32();
                s.borderTop = b[3].GetInt32();
            }
            if (s.width <= 0 || s.height <= 0) throw new FormatException("sprite \"" + s.name + "\" has no area");
            atlas._sprites[s.name] = s;
        }
        return atlas;
    }

    /// <summary>Drops every loaded atlas (tests, content reload).</summary>
    public static void ClearCache() => s_cache.Clear();

    internal static string ContentRoot
    {
        get
        {
            string p = Application.streamingAssetsPath;
            return string.IsNullOrEmpty(p) ? "." : p;
        }
    }
}
