using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>Files of the repository itself (the shipped content), found from this source file, since the build
/// output may live outside the repository.</summary>
public static class RepoFiles
{
    public static string Path(string relative) => System.IO.Path.Combine(Root(), relative);

    static string Root([CallerFilePath] string source = "")
    {
        var dir = new DirectoryInfo(System.IO.Path.GetDirectoryName(source)!);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "LandscapeShell.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
