namespace App;

/// <summary>
/// Collects the texts of the content's scenes and scripts, so the window's font can load every glyph they
/// use in one go instead of rebuilding its atlas as new characters appear.
/// </summary>
internal static class GlyphScan
{
    internal static IEnumerable<string> ContentTexts(string contentDir)
    {
        foreach (var folder in new[] { "scenes", "lua" })
        {
            var dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories))
            {
                if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) &&
                    !file.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) continue;
                string text;
                try { text = File.ReadAllText(file); }
                catch (IOException) { continue; }
                yield return text;
            }
        }
    }
}
