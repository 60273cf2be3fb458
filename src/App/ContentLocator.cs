namespace App;

/// <summary>Finds the default folders: the repository's content/ and the user's data folder.</summary>
internal static class ContentLocator
{
    /// <summary>
    /// The nearest content/ folder holding scenes, looking upward from the working folder and then from the
    /// program's own folder (so both `dotnet run --project src/App` and a published build find it).
    /// </summary>
    internal static string DefaultContentDir()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }

    internal static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "user-data");
        return Path.Combine(root, "LandscapeShell");
    }
}
