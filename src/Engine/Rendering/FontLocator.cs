using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds a font file that can draw Chinese and Japanese: the path the user named (the App's --font),
/// else what fontconfig offers for Chinese. When nothing serves, <see cref="Resolve"/> returns null and
/// the caller draws with the built-in font; that is reported with exactly one warning per locator.
/// </summary>
public sealed class FontLocator
{
    private static readonly string[] FontExtensions = [".ttf", ".ttc", ".otf"];
    private readonly string? _requested;
    private readonly Func<string?> _fontconfig;
    private bool _resolved;
    private string? _path;
    private bool _warned;

    /// <param name="requestedPath">A font file named by the user, tried first.</param>
    /// <param name="fontconfigQuery">Replaces the fontconfig query (tests); returns a candidate path or null.</param>
    public FontLocator(string? requestedPath = null, Func<string?>? fontconfigQuery = null)
    {
        _requested = string.IsNullOrWhiteSpace(requestedPath) ? null : requestedPath;
        _fontconfig = fontconfigQuery ?? QueryFontconfig;
    }

    /// <summary>The font file to load, or null for the built-in font. Looked up once, then remembered.</summary>
    public string? Resolve()
    {
        if (_resolved) return _path;
        _resolved = true;
        string? problem = null;
        if (_requested != null)
        {
            if (IsUsableFile(_requested)) return _path = Path.GetFullPath(_requested);
            problem = $"the font {_requested} is missing or not a .ttf/.ttc/.otf file";
        }
        string? found = null;
        try { found = _fontconfig(); }
        catch (Exception e) when (e is not OutOfMemoryException) { found = null; }
        if (found != null && IsUsableFile(found))
        {
            _path = found;
            if (problem != null) Warn($"Font: {problem}; using {found} found through fontconfig");
            return _path;
        }
        Warn($"Font: {problem ?? "no font for Chinese/Japanese found through fontconfig"}; " +
             "text falls back to the built-in font and CJK characters will not show (install a CJK font such as fonts-wqy-microhei, or pass --font)");
        return null;
    }

    /// <summary>Reports that a resolved file could not be loaded after all (still at most one warning).</summary>
    public void ReportLoadFailure(string path, string reason) =>
        Warn($"Font: could not load {path} ({reason}); text falls back to the built-in font");

    private void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning(message);
    }

    public static bool IsUsableFile(string path)
    {
        try
        {
            return File.Exists(path) &&
                   FontExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Asks fontconfig for the best Chinese font; fc-match always answers something, so its answer counts only
    /// when the font really covers Chinese, else the first font fc-list reports for Chinese is taken.
    /// </summary>
    public static string? QueryFontconfig()
    {
        var match = Run("fc-match", "-f", "%{file}|%{lang}", ":lang=zh");
        if (match != null)
        {
            int bar = match.IndexOf('|');
            if (bar > 0)
            {
                var file = match[..bar];
                var langs = match[(bar + 1)..].Split('|');
                if (langs.Any(l => l.StartsWith("zh", StringComparison.Ordinal)) && IsUsableFile(file)) return file;
            }
        }
        var list = Run("fc-list", ":lang=zh", "file");
        if (list == null) return null;
        var candidates = list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':').Trim())
            .Where(IsUsableFile)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        return candidates.FirstOrDefault();
    }

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? stdout.GetAwaiter().GetResult().Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // fontconfig is not installed
        }
    }
}
