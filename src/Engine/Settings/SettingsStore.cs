using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The persistent key-value settings: one JSON object in "settings.json" under the data folder.
/// Every Set writes the file atomically (temporary file, flush to disk, rename over the old one).
/// A damaged file is reported and renamed aside, never overwritten. Thread-safe.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    // A file that is not UTF-8 or names a key twice is damaged: reading it leniently and saving would
    // silently drop what the file held.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private static readonly object Gate = new();
    private static Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private static string? _path;

    /// <summary>The settings file in use, or null while the store is only in memory.</summary>
    public static string? FilePath { get { lock (Gate) return _path; } }

    /// <summary>Reads the settings file of <paramref name="dataDir"/> (the engine host does this at start-up).</summary>
    public static void Open(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        string? usePath = path;
        if (File.Exists(path))
        {
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(path, StrictUtf8), documentOptions: StrictJson) as JsonObject
                    ?? throw new JsonException("the file does not hold a JSON object");
                foreach (var (key, value) in root)
                {
                    // A text is decoded here, not at the next save: an escape the reader refuses (a lone
                    // surrogate, "\ud800") would otherwise make every later write of the file throw.
                    if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                        values[key] = JsonValue.Create(v.GetValue<string>());
                    else if (value is JsonValue n && n.GetValueKind() == JsonValueKind.Number)
                        values[key] = n.DeepClone();
                    else
                        throw new JsonException($"the value of \"{key}\" is neither text nor a number");
                }
            }
            catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
            {
                values.Clear();
                var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                var aside = path + ".damaged-" + stamp;
                for (int n = 1; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
                try
                {
                    File.Move(path, aside);
                    Debug.LogError($"Settings file {path} is damaged ({e.Message}); kept as {aside}, starting with empty settings");
                }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException)
                {
                    // The damaged file cannot be moved: leave it untouched and keep settings in memory only.
                    Debug.LogError($"Settings file {path} is damaged ({e.Message}) and could not be set aside ({io.Message}); settings are not saved this run");
                    usePath = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Settings file {path} could not be read ({e.Message}); settings are not saved this run");
                usePath = null;
            }
        }
        lock (Gate)
        {
            _path = usePath;
            _values = values;
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return _values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var n) && n is JsonValue v && v.GetValueKind() == JsonValueKind.Number
                && v.TryGetValue<JsonElement>(out var e) && e.TryGetInt32(out var i)) return i;
            if (n is JsonValue nv && nv.TryGetValue<int>(out var direct)) return direct;
            return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            if (!_values.TryGetValue(key, out var n) || n is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return defaultValue;
            if (v.TryGetValue<float>(out var f)) return f;
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<JsonElement>(out var e) && e.TryGetDouble(out var d)) return (float)d;
            return defaultValue;
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, JsonValue.Create(value));
    }

    public static void SetInt(string key, int value) => Put(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "settings hold finite numbers only");
        Put(key, JsonValue.Create(value));
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (!_values.Remove(key)) return;
            WriteLocked();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            _values.Clear();
            WriteLocked();
        }
    }

    /// <summary>Writes the file now (Set already does; the engine also saves at quit).</summary>
    public static void Save()
    {
        lock (Gate) WriteLocked();
    }

    private static void Put(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            _values[key] = value;
            WriteLocked();
        }
    }

    private static void WriteLocked()
    {
        if (_path == null) return;
        try
        {
            var root = new JsonObject();
            foreach (var (k, v) in _values) root[k] = v?.DeepClone();
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e)
        {
            // A save that fails is reported and the values stay in memory for the next one; it never ends the
            // script or the frame step that changed a setting. A full disk fails every save of every frame, so
            // the repeats are counted.
            RepeatedErrors.Report($"Settings could not be saved to {_path}", e, withStack: false);
        }
    }

    /// <summary>Forgets the values in memory and the file in use (the file itself stays).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            _path = null;
        }
    }
}
