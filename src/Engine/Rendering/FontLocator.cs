using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds the fonts the text is drawn with: the file the user named (the App's --font) first, then the fonts
/// fontconfig offers, best first for Chinese; <see cref="FontChain"/> picks among them by what they cover.
/// When there is no font at all, <see cref="Resolve"/> returns null and the caller draws with the built-in
/// font; that is reported with exactly one warning per locator.
/// </summary>
public sealed class FontLocator
{
    private static readonly string[] FontExtensions = [".ttf", ".ttc", ".otf"];
    /// <summary>A desktop may have hundreds of fonts; the chain never needs more than the best of them.</summary>
    private const int MaxCandidates = 64;
    private readonly string? _requested;
    private readonly Func<IReadOnlyList<string>> _fontconfig;
    private bool _resolved;
    private FontChain? _chain;
    private bool _warned;

    /// <param name="requestedPath">A font file named by the user: the first font of the chain.</param>
    /// <param name="fontconfigQuery">Replaces the fontconfig query (tests); returns candidate paths, best first.</param>
    public FontLocator(string? requestedPath = null, Func<IReadOnlyList<string>>? fontconfigQuery = null)
    {
        _requested = string.IsNullOrWhiteSpace(requestedPath) ? null : requestedPath;
        _fontconfig = fontconfigQuery ?? QueryFontconfig;
    }

    /// <summary>The fonts to choose from, or null for the built-in font. Looked up once, then remembered.</summary>
    public FontChain? Resolve()
    {
        if (_resolved) return _chain;
        _resolved = true;
        string? first = null, problem = null;
        if (_requested != null)
        {
            if (IsUsableFile(_requested)) first = Path.GetFullPath(_requested);
            else problem = $"the font {_requested} is missing or not a .ttf/.ttc/.otf file";
        }
        IReadOnlyList<string> found;
        try { found = _fontconfig(); }
        catch (Exception e) when (e is not OutOfMemoryException) { found = []; }
        var candidates = found.Where(IsUsableFile).Distinct().Take(MaxCandidates).ToArray();
        if (first == null && candidates.Length == 0)
        {
            Warn($"Font: {problem ?? "no font found through fontconfig"}; " +
                 "text falls back to the built-in font and CJK characters will not show (install a CJK font such as fonts-wqy-microhei, or pass --font)");
            return null;
        }
        if (problem != null) Warn($"Font: {problem}; using the fonts found through fontconfig");
        return _chain = new FontChain(first, candidates);
    }

    /// <summary>Reports that a resolved file could not be loaded after all (still at most one warning).</summary>
    public void ReportLoadFailure(string path, string reason) =>
        Warn($"Font: could not load {path} ({reason}); its characters are drawn by the next font of the chain, or by the built-in font when none is left");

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

    /// <summary>Every font fontconfig knows, sorted by how well it serves Chinese text (fonts with Latin letters come along).</summary>
    public static IReadOnlyList<string> QueryFontconfig()
    {
        var list = Run("fc-match", "-s", "-f", "%{file}\n", "sans-serif:lang=zh");
        if (list == null) return [];
        return list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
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
