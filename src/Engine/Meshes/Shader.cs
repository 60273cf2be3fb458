namespace Engine;

/// <summary>
/// How a mesh renderer colours its triangles, found by name in a process-wide registry. A shader lists the
/// material properties it reads; <see cref="TintProperty"/> is the colour it multiplies by, and
/// <see cref="UsesVertexColors"/> tells whether the mesh's own vertex colours count too.
/// </summary>
public sealed class Shader
{
    public const string TintProperty = "_Color";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    /// <summary>The mesh's vertex colours times the material's "_Color".</summary>
    public const string UnlitTinted = "Unlit/Tinted";
    /// <summary>The mesh's vertex colours only; no properties.</summary>
    public const string UnlitVertexColor = "Unlit/VertexColor";
    /// <summary>The skeletal-animation runtime's after-image shader: the whole mesh in the material's "_Color".</summary>
    public const string SkeletonGhost = "Skeleton/Ghost";

    static Shader()
    {
        Register(new Shader(UnlitTinted, usesVertexColors: true, TintProperty));
        Register(new Shader(UnlitVertexColor, usesVertexColors: true));
        Register(new Shader(SkeletonGhost, usesVertexColors: false, TintProperty));
    }

    public Shader(string name, bool usesVertexColors, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        UsesVertexColors = usesVertexColors;
        Properties = properties.ToHashSet(StringComparer.Ordinal);
    }

    public string name { get; }
    public bool UsesVertexColors { get; }
    public IReadOnlySet<string> Properties { get; }

    public bool HasProperty(string property) => Properties.Contains(property);

    /// <summary>Adds or replaces the shader registered under its name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (Registry) Registry[shader.name] = shader;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Registry) return Registry.TryGetValue(name, out var s) ? s : null;
    }

    public override string ToString() => $"Shader({name})";
}
