namespace Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Something the cameras draw: a material, a sorting layer and an order inside it (lower first), and shadow
/// settings. Every enabled renderer of an active object is drawn by each camera whose culling mask holds the
/// object's layer.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal static readonly List<Renderer> Live = new();
    private static int _seq;
    internal int EnableSeq;

    // A world thrown away without its lifecycle (tests) leaves no renderer listed.
    static Renderer() => EngineHost.RegisterResetHook(ResetAll);

    public Material? sharedMaterial { get; set; }

    /// <summary>The renderer's material (the same object as <see cref="sharedMaterial"/>).</summary>
    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    public string sortingLayerName { get; set; } = SortingLayers.Default;
    public int sortingOrder { get; set; }
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;

    protected internal override void OnEnable()
    {
        EnableSeq = ++_seq;
        Live.Add(this);
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Live.Remove(this);
        base.OnDestroy();
    }

    /// <summary>Draws for <paramref name="camera"/>, which is rendering now.</summary>
    protected internal abstract void Render(Camera camera, IRenderBackend backend);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>The sorting layers in drawing order; a name not defined sorts with <see cref="Default"/>.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static string[] _names = [Default];

    /// <summary>Sets the layers' order, first drawn first; "Default" is added first when missing.</summary>
    public static void Define(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        _names = names.Contains(Default) ? names.ToArray() : [Default, .. names];
    }

    public static int ValueOf(string? name)
    {
        int i = name == null ? -1 : Array.IndexOf(_names, name);
        return i < 0 ? Array.IndexOf(_names, Default) : i;
    }
}
