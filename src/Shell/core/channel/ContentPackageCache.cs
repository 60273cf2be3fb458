using System.Globalization;
using Engine;

/// <summary>A 128-bit content version, written as 32 lower-case hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is not { Length: 32 }) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high) ||
            !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            return false;
        hash = new Hash128(high, low);
        return true;
    }

    public static Hash128 Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"\"{text}\" is not a 128-bit hash of 32 hexadecimal digits");

    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}

/// <summary>
/// The content-package cache of the desktop: one folder under the data folder, holding a folder per package
/// and in it a folder per cached version, named by the version's hash ("PackageCache/ui/login/&lt;32 hex&gt;/").
/// </summary>
public static class ContentPackageCache
{
    public const string FolderName = "PackageCache";

    private static volatile bool _compression = true;

    /// <summary>Whether new entries are to be stored compressed. The desktop keeps packages as they were
    /// downloaded, so the switch is only recorded.</summary>
    public static bool CompressionEnabled
    {
        get => _compression;
        set => _compression = value;
    }

    public static string Root => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The cache's folders: this desktop has one.</summary>
    public static string[] GetAllCachePaths() => [Root];

    /// <summary>The cached versions of one package, in hash order; none when it is not cached.</summary>
    public static Hash128[] GetCachedVersions(string assetBundleName)
    {
        var folder = PackageFolder(assetBundleName);
        if (!Directory.Exists(folder)) return [];
        var versions = new List<Hash128>();
        foreach (var dir in Directory.EnumerateDirectories(folder))
            if (Hash128.TryParse(Path.GetFileName(dir), out var hash)) versions.Add(hash);
        versions.Sort((a, b) => a.High != b.High ? a.High.CompareTo(b.High) : a.Low.CompareTo(b.Low));
        return versions.ToArray();
    }

    /// <summary>The folder of one cached version (created when missing): where a downloader stores it.</summary>
    public static string VersionFolder(string assetBundleName, Hash128 version)
    {
        var folder = Path.Combine(PackageFolder(assetBundleName), version.ToString());
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Empties the cache; false (with the reason logged) when something could not be removed.</summary>
    public static bool ClearCache()
    {
        var root = Root;
        if (!Directory.Exists(root)) return true;
        bool cleared = true;
        foreach (var entry in Directory.EnumerateFileSystemEntries(root))
        {
            try
            {
                if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"ClearCache: {entry} could not be removed: {e.Message}");
                cleared = false;
            }
        }
        return cleared;
    }

    // Package names are relative paths of plain segments ("ui/login"); anything that would leave the cache
    // folder is refused.
    private static string PackageFolder(string assetBundleName)
    {
        if (string.IsNullOrWhiteSpace(assetBundleName))
            throw new ArgumentException("a content package name is required", nameof(assetBundleName));
        var segments = assetBundleName.Split('/');
        foreach (var s in segments)
        {
            if (s.Length == 0 || s == "." || s == ".." || s.IndexOfAny(['\\', ':', '\0']) >= 0)
                throw new ArgumentException($"\"{assetBundleName}\" is not a content package name", nameof(assetBundleName));
        }
        return Path.Combine([Root, .. segments]);
    }
}
