using System.Reflection;
using System.Xml.Linq;

namespace App.Tests;

/// <summary>
/// What the build files of the product projects (src/*/*.csproj) declare, read as XML: the assembly each one
/// builds, the projects it references and the assemblies it lets see its internals. Items of the
/// Directory.Build.props and .targets files on the way up to the repository count for every project below them,
/// because MSBuild imports them into each one.
/// </summary>
internal sealed record ProductBuildFiles(string Project, string Assembly, IReadOnlyList<string> References, IReadOnlyList<string> InternalsGrantedTo)
{
    private const string InternalsVisibleToAttribute = "System.Runtime.CompilerServices.InternalsVisibleToAttribute";

    internal static string RepoRoot() =>
        typeof(ProductBuildFiles).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;

    /// <summary>Every product project, in file-name order.</summary>
    internal static IReadOnlyList<ProductBuildFiles> All()
    {
        var src = Path.Combine(RepoRoot(), "src");
        if (!Directory.Exists(src)) throw new DirectoryNotFoundException("the repository's src/ folder was not found at " + src);
        return Directory.GetDirectories(src)
            .SelectMany(d => Directory.GetFiles(d, "*.csproj"))
            .Order(StringComparer.Ordinal)
            .Select(Read)
            .ToList();
    }

    private static ProductBuildFiles Read(string project)
    {
        var files = ImportedBuildFiles(project).Prepend(project).Select(XDocument.Load).ToList();
        var dir = Path.GetDirectoryName(project)!;
        // Item paths are relative to the project that imports them, wherever the item is written.
        var references = files.SelectMany(f => Items(f, "ProjectReference"))
            .Select(include => AssemblyOf(Path.GetFullPath(Path.Combine(dir, include.Replace('\\', '/')))))
            .ToList();
        var grants = files.SelectMany(f => Items(f, "InternalsVisibleTo"))
            .Concat(files.SelectMany(GrantsAsAssemblyAttributes))
            .Select(GranteeName)
            .ToList();
        return new ProductBuildFiles(Path.GetRelativePath(RepoRoot(), project), AssemblyOf(project), references, grants);
    }

    /// <summary>The Directory.Build files MSBuild may import, from the project's folder up to the repository.</summary>
    private static IEnumerable<string> ImportedBuildFiles(string project)
    {
        var root = Path.GetFullPath(RepoRoot());
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(project)!); dir != null; dir = dir.Parent)
        {
            foreach (var name in new[] { "Directory.Build.props", "Directory.Build.targets" })
                if (File.Exists(Path.Combine(dir.FullName, name))) yield return Path.Combine(dir.FullName, name);
            if (Path.GetFullPath(dir.FullName).TrimEnd('/') == root.TrimEnd('/')) yield break;
        }
    }

    /// <summary>The assembly a project builds: its AssemblyName, else the project file's name.</summary>
    private static string AssemblyOf(string project)
    {
        var named = File.Exists(project)
            ? XDocument.Load(project).Descendants().FirstOrDefault(e => e.Name.LocalName == "AssemblyName")?.Value.Trim()
            : null;
        return string.IsNullOrEmpty(named) ? Path.GetFileNameWithoutExtension(project) : named;
    }

    private static IEnumerable<string> Items(XDocument file, string itemType) =>
        file.Descendants()
            .Where(e => e.Name.LocalName == itemType && e.Parent?.Name.LocalName == "ItemGroup")
            .Select(e => (string?)e.Attribute("Include"))
            .Where(include => !string.IsNullOrWhiteSpace(include))
            .SelectMany(include => include!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>The older form: an AssemblyAttribute item whose first parameter names the grantee.</summary>
    private static IEnumerable<string> GrantsAsAssemblyAttributes(XDocument file) =>
        file.Descendants()
            .Where(e => e.Name.LocalName == "AssemblyAttribute"
                && ((string?)e.Attribute("Include"))?.Trim() is InternalsVisibleToAttribute or "InternalsVisibleTo" or "InternalsVisibleToAttribute")
            .Select(e => e.Elements().FirstOrDefault(p => p.Name.LocalName == "_Parameter1")?.Value ?? "");

    /// <summary>The assembly named by a grant, without its public key.</summary>
    internal static string GranteeName(string grant) => grant.Split(',')[0].Trim();
}
