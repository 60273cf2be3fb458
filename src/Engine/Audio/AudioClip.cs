using Raylib_cs;

namespace Engine;

/// <summary>
/// A sound file (WAV, OGG, MP3, FLAC) under the content folder, decoded when it first plays on a
/// real device. A missing file is reported once and plays as silence.
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly string[] Extensions = { "", ".wav", ".ogg", ".mp3", ".flac" };

    private Sound _sound;
    private bool _loaded;
    private bool _failed;

    private AudioClip(string name, string? path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }

    /// <summary>The resolved file, or null when none was found.</summary>
    public string? path { get; }

    public bool exists => path != null;

    /// <summary>
    /// The clip at <paramref name="relativePath"/> under the content folder (the extension may be left
    /// out); the same object for the same path.
    /// </summary>
    public static AudioClip Load(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        lock (Cache)
        {
            if (Cache.TryGetValue(relativePath, out var hit)) return hit;
            string? found = null;
            string baseDir = Application.streamingAssetsPath;
            foreach (var ext in Extensions)
            {
                var candidate = Path.IsPathRooted(relativePath) ? relativePath + ext : Path.Combine(baseDir, relativePath + ext);
                if (File.Exists(candidate)) { found = candidate; break; }
            }
            if (found == null) Debug.LogWarning($"AudioClip: no sound file for \"{relativePath}\"");
            var clip = new AudioClip(Path.GetFileNameWithoutExtension(relativePath), found);
            Cache[relativePath] = clip;
            return clip;
        }
    }

    /// <summary>The decoded sound, or null when silent (no device, no file, undecodable file).</summary>
    internal Sound? Native()
    {
        if (_failed || path == null || !AudioDevice.IsAvailable) return null;
        if (!_loaded)
        {
            _sound = Raylib.LoadSound(path);
            _loaded = true;
            if (!Raylib.IsSoundValid(_sound))
            {
                _failed = true;
                Debug.LogWarning($"AudioClip: cannot decode \"{path}\"");
                return null;
            }
        }
        return _sound;
    }

    /// <summary>The sound while it is still loaded on an open device; null once the device has closed.</summary>
    internal Sound? LoadedSound => _loaded && !_failed && AudioDevice.IsAvailableWithoutOpening ? _sound : null;

    internal static void UnloadAll()
    {
        lock (Cache)
        {
            foreach (var clip in Cache.Values)
            {
                if (clip._loaded && !clip._failed && AudioDevice.IsAvailableWithoutOpening)
                    Raylib.UnloadSound(clip._sound);
                clip._loaded = false;
            }
            Cache.Clear();
        }
    }

    public override string ToString() => $"AudioClip({name})";
}
