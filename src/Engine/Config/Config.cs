using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>A configuration value that cannot be used; the message names the key.</summary>
public sealed class ConfigException : Exception
{
    public string Key { get; }
    public ConfigException(string key, string message) : base(message) => Key = key;
}

/// <summary>
/// The build-time configuration: content/config.json, then data/config.json overriding it key by key.
/// Each file is one flat JSON object of dotted keys. Values are kept as text together with the folder
/// of the file that named them, so relative paths resolve against that file.
/// </summary>
public static class Config
{
    public const string FileName = "config.json";

    private readonly record struct Entry(string Value, string? BaseDir, string Source);

    private static readonly object Gate = new();
    private static Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal);

    /// <summary>
    /// Keys some part of the program reads; others are reported as warnings when a file is loaded. Each part
    /// registers the keys it reads, before the files are read.
    /// </summary>
    public static IReadOnlyCollection<string> KnownKeys { get { lock (Gate) return Known.ToArray(); } }

    /// <summary>Registers a key the program reads, so its presence is not reported as unknown.</summary>
    public static void RegisterKnownKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (Gate) Known.Add(key);
    }

    /// <summary>
    /// Loads the content folder's file, then the data folder's on top. Missing files are fine; a file that
    /// is not a flat JSON object is a <see cref="ConfigException"/>.
    /// </summary>
    public static void Load(string? contentDir, string? dataDir)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (contentDir != null) ReadFile(Path.Combine(contentDir, FileName), entries);
        if (dataDir != null) ReadFile(Path.Combine(dataDir, FileName), entries);
        lock (Gate) _entries = entries;
        ReportUnknownKeys();
    }

    /// <summary>Logs a warning for every loaded key nobody registered.</summary>
    public static void ReportUnknownKeys()
    {
        List<(string key, string source)> unknown = new();
        lock (Gate)
        {
            foreach (var (key, e) in _entries)
                if (!Known.Contains(key)) unknown.Add((key, e.Source));
        }
        foreach (var (key, source) in unknown)
            Debug.LogWarning($"Config: unknown key \"{key}\" in {source}");
    }

    /// <summary>Sets a value in memory (tests, command-line overrides). Relative paths resolve against <paramref name="baseDir"/>.</summary>
    public static void Set(string key, string value, string? baseDir = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate) _entries[key] = new Entry(value, baseDir, "code");
    }

    public static bool Has(string key)
    {
        lock (Gate) return _entries.ContainsKey(key);
    }

    public static string? Get(string key)
    {
        lock (Gate) return _entries.TryGetValue(key, out var e) ? e.Value : null;
    }

    public static string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>The value as a path; a relative one is resolved against the folder of the file that named it.</summary>
    public static string? GetPath(string key)
    {
        Entry e;
        lock (Gate)
            if (!_entries.TryGetValue(key, out e)) return null;
        if (e.Value.Length == 0) throw new ConfigException(key, $"Config: \"{key}\" is an empty path");
        if (Path.IsPathRooted(e.Value)) return Path.GetFullPath(e.Value);
        return Path.GetFullPath(Path.Combine(e.BaseDir ?? Directory.GetCurrentDirectory(), e.Value));
    }

    public static int GetInt(string key, int fallback)
    {
        var v = Get(key);
        if (v == null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new ConfigException(key, $"Config: \"{key}\" must be an integer, not \"{v}\"");
        return n;
    }

    public static bool GetBool(string key, bool fallback)
    {
        var v = Get(key);
        if (v == null) return fallback;
        return v switch
        {
            "true" => true,
            "false" => false,
            _ => throw new ConfigException(key, $"Config: \"{key}\" must be true or false, not \"{v}\""),
        };
    }

    /// <summary>The value as an absolute http or https URL (the scheme is the configuration's choice).</summary>
    public static Uri? GetUrl(string key)
    {
        var v = Get(key);
        if (v == null) return null;
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ConfigException(key, $"Config: \"{key}\" must be an absolute http or https URL, not \"{v}\"");
        return uri;
    }

    internal static void Reset()
    {
        lock (Gate) _entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static void ReadFile(string path, Dictionary<string, Entry> into)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new ConfigException("", $"Config: {full} is a folder, not a file");
        if (!File.Exists(full)) return;
        var baseDir = Path.GetDirectoryName(full);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(full, StrictUtf8), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (DecoderFallbackException)
        {
            throw new ConfigException("", $"Config: {full} is not UTF-8 text");
        }
        catch (JsonException e)
        {
            throw new ConfigException("", $"Config: {full} is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ConfigException("", $"Config: {full} must hold one JSON object of dotted keys");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var key = ReadText(() => p.Name, full, "");
                // A key named twice would silently let the last one win.
                if (!seen.Add(key)) throw new ConfigException(key, $"Config: \"{key}\" appears twice in {full}");
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => ReadText(() => p.Value.GetString()!, full, key),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new ConfigException(key, $"Config: \"{key}\" in {full} must be a string, number or boolean"),
                };
                into[key] = new Entry(value, baseDir, full);
            }
        }
    }

    /// <summary>
    /// A key or text value of the file. The reader decodes a text only when it is asked for, so an escape it
    /// refuses (a lone surrogate, "\ud800") shows here, as an error naming the file.
    /// </summary>
    private static string ReadText(Func<string> read, string file, string key)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            var what = key.Length > 0 ? $"the value of \"{key}\"" : "a key";
            throw new ConfigException(key, $"Config: {file} is not valid JSON: {what} holds text that cannot be read ({e.Message})");
        }
    }
}
