namespace Engine;

/// <summary>
/// A shader with values for its properties (colours by name). Copies are independent. A material lives
/// until <see cref="Dispose"/>; <see cref="LiveCount"/> counts the ones not yet released.
/// </summary>
public sealed class Material : IDisposable
{
    private static int _live;
    private readonly Dictionary<string, ColorF> _colors = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        if (shader.HasProperty(Shader.TintProperty)) _colors[Shader.TintProperty] = ColorF.White;
        Interlocked.Increment(ref _live);
    }

    /// <summary>A copy of <paramref name="source"/>: the same shader and property values.</summary>
    public Material(Material source) : this((source ?? throw new ArgumentNullException(nameof(source)))._shader)
    {
        CopyPropertiesFromMaterial(source);
        name = source.name;
    }

    public static int LiveCount => Volatile.Read(ref _live);

    public string name { get; set; } = "";
    public bool IsDisposed { get; private set; }

    public Shader shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when the shader reads the property.</summary>
    public bool HasProperty(string property) => _shader.HasProperty(property);

    /// <summary>The property's value (white when never set).</summary>
    public ColorF GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : ColorF.White;

    public void SetColor(string property, ColorF value) => _colors[property] = value;

    /// <summary>The "_Color" property.</summary>
    public ColorF color
    {
        get => GetColor(Shader.TintProperty);
        set => SetColor(Shader.TintProperty, value);
    }

    /// <summary>Takes every property value of <paramref name="source"/>.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (key, value) in source._colors) _colors[key] = value;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Interlocked.Decrement(ref _live);
    }

    public override string ToString() => $"Material({name}, {_shader.name})";
}
