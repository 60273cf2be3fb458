using System.Reflection;

namespace App.Tests;

/// <summary>Every assembly of the program uses only the layers below its own.</summary>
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

    private static int LayerOf(string name) => Array.FindIndex(Layers, l => l.Contains(name));

    public static TheoryData<string> Assemblies()
    {
        var data = new TheoryData<string>();
        foreach (var name in Layers.SelectMany(l => l))
            if (File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll"))) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_uses_only_the_layers_below_it(string name)
    {
        var assembly = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        var upward = assembly.GetReferencedAssemblies()
            .Select(r => r.Name!)
            .Where(r => LayerOf(r) >= 0 && LayerOf(r) >= LayerOf(name))
            .ToList();

        Assert.True(upward.Count == 0, $"{name} uses {string.Join(", ", upward)}, which is not below it");
    }
}
