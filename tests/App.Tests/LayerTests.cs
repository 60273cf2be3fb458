using System.Reflection;
using System.Runtime.CompilerServices;

namespace App.Tests;

/// <summary>
/// Every assembly of the program uses only the layers below its own: in what it was built against, in what its
/// project file declares (a reference against the layers fails before anything uses it), and in whom it lets
/// see its internals.
/// </summary>
public sealed class LayerTests
{
    // Bottom up; an assembly may use only those of a lower layer. The two platform SDKs share one layer,
    // so neither may use the other.
    private static readonly string[][] Layers =
    [
        ["Engine"],
        ["LuaBinding"],
        ["Widgets"],
        ["Reactive"],
        ["Shell"],
        ["Telemetry"],
        ["PlatformCommon"],
        ["Zeq", "Tessil"],
        ["TestScenes"],
        ["App"],
    ];

    // Internals are an assembly's own: besides itself only its own tests project sees them, and the benchmarks,
    // which measure every layer from outside the product. A grant to a product assembly is a reference in
    // disguise (one above may only use the public surface; one beside or below may not use it at all); a grant
    // to another layer's tests ties that layer's tests to insides that are not theirs.
    private const string Benchmarks = "Benchmarks";

    // Grants the rule forbids that stay until what uses them moves: the SDKs' developer screens read the
    // signed-in user's login record, which the SDK keeps internal, and their tests reset the SDK's cached state.
    // A grant listed here that is gone fails too, so the list only shrinks.
    private static readonly (string Assembly, string Grantee)[] KnownBreaches =
    [
        ("Zeq", "TestScenes"), ("Zeq", "TestScenes.Tests"),
        ("Tessil", "TestScenes"), ("Tessil", "TestScenes.Tests"),
    ];

    private static int LayerOf(string name) => Array.FindIndex(Layers, l => l.Contains(name));

    public static TheoryData<string> Assemblies() => new(Layers.SelectMany(l => l));

    private static Assembly Built(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        Assert.True(File.Exists(path), $"{name}.dll is not in the test's output ({AppContext.BaseDirectory}): the layer table names an assembly that was not built");
        return Assembly.LoadFrom(path);
    }

    private static ProductBuildFiles ProjectOf(string name)
    {
        var projects = ProductBuildFiles.All().Where(p => p.Assembly == name).ToList();
        Assert.True(projects.Count == 1, $"{projects.Count} projects under src/ build {name}; the layer table expects one");
        return projects[0];
    }

    private static List<string> NotBelow(string name, IEnumerable<string> used) =>
        used.Where(r => LayerOf(r) >= LayerOf(name)).Distinct().ToList();

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_uses_only_the_layers_below_it(string name)
    {
        var upward = NotBelow(name, Built(name).GetReferencedAssemblies().Select(r => r.Name!).Where(r => LayerOf(r) >= 0));

        Assert.True(upward.Count == 0, $"{name} uses {string.Join(", ", upward)}, which is not below it");
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void A_project_declares_references_only_to_the_layers_below_it(string name)
    {
        var project = ProjectOf(name);
        // A reference to a project outside the table (a test helper, say) is outside the layers, so not below.
        var forbidden = NotBelow(name, project.References.Where(r => LayerOf(r) >= 0))
            .Concat(project.References.Where(r => LayerOf(r) < 0).Select(r => r + " (in no layer)"))
            .ToList();

        Assert.True(forbidden.Count == 0, $"{project.Project} (or a Directory.Build file above it) references {string.Join(", ", forbidden)}, which is not below {name}");
    }

    [Fact]
    public void Every_product_project_has_a_layer()
    {
        var unknown = ProductBuildFiles.All().Where(p => LayerOf(p.Assembly) < 0).Select(p => $"{p.Project} ({p.Assembly})").ToList();

        Assert.True(unknown.Count == 0, $"not in the layer table, so held to no layer: {string.Join(", ", unknown)}");
    }

    private static IEnumerable<string> GrantsOf(string name) =>
        Built(name).GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => ProductBuildFiles.GranteeName(a.AssemblyName))
            .Concat(ProjectOf(name).InternalsGrantedTo)
            .Distinct();

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_grants_its_internals_only_to_its_own_tests(string name)
    {
        var forbidden = GrantsOf(name)
            .Where(g => g != name + ".Tests" && g != Benchmarks && !KnownBreaches.Contains((name, g)))
            .Select(g => LayerOf(g) < 0 ? g : $"{g} (a product assembly {(LayerOf(g) > LayerOf(name) ? "above" : "not above")} it)")
            .ToList();

        Assert.True(forbidden.Count == 0, $"{name} lets {string.Join(", ", forbidden)} see its internals; only {name}.Tests and {Benchmarks} may");
    }

    [Fact]
    public void Every_known_breach_of_the_internals_rule_is_still_there()
    {
        var mended = KnownBreaches.Where(b => !GrantsOf(b.Assembly).Contains(b.Grantee)).ToList();

        Assert.True(mended.Count == 0, $"no longer granted, so drop from the known breaches: {string.Join(", ", mended)}");
    }
}
