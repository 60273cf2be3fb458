using Engine;
using LuaBinding;

/// <summary>
/// The top bar: a Lua-bound component that runs against a private Lua environment of its own, which nothing
/// else uses and nothing disposes (it lives as long as the process). Its module's ".awake" is bound but never
/// called. Top bars keep their own registry; the teardown of the shared environment does not touch them.
/// The private environment reaches the same host types as the shared one (CS.*), so the module can make the
/// top bar's table layer itself; a layer from another environment cannot be handed to it and is refused once.
/// </summary>
public class TopBarUI : MonoBehaviour
{
    /// <summary>A script function seen from the host: one argument, no result.</summary>
    public delegate void LuaFunc(object? layer);

    /// <summary>The top bar's private environment.</summary>
    public static LuaEnv? luaEnv;

    /// <summary>Live top bars, in creation order.</summary>
    public static List<TopBarUI> luaBehars;

    static TopBarUI()
    {
        // Nothing registers built-in modules or sets globals here: the top bar's scripts see Lua's own and the host types.
        luaEnv = ScriptEnvironment.Create();
        luaBehars = new List<TopBarUI>();
    }

    public string LuaScriptPath = "app.scenes.common";
    public string LuaScriptName = "TopBarUI";
    /// <summary>Not copied by Instantiate: a copy gets its own layer from the scripts.</summary>
    [NonSerialized] public object? LuaTableLayer;

    protected LuaTable? scriptEnv;

    protected LuaFunc? luaFuncAwake;
    protected LuaFunc? luaFuncOnEnable;
    protected LuaFunc? luaFuncStart;
    protected LuaFunc? luaFuncFixedUpdate;
    protected LuaFunc? luaFuncUpdate;
    protected LuaFunc? luaFuncLateUpdate;
    protected LuaFunc? luaFuncOnDisable;
    protected LuaFunc? luaFuncOnDestroy;
    /// <summary>Never bound: only the main behaviour of the shared environment has a quit function.</summary>
    protected LuaFunc? luaFuncOnApplicationQuit;

    protected bool m_b_dised;

    public static LuaEnv? GetLuaEnv() => luaEnv;

    public string ModulePath =>
        string.IsNullOrEmpty(LuaScriptPath) ? LuaScriptName : LuaScriptPath + "." + LuaScriptName;

    public void Init() { }

    protected override void Awake()
    {
        Debug.Log("TopBarUI Awake AAAAAAAAAAAAAAAAAAAAAAA  ");
        var env = luaEnv ?? throw new InvalidOperationException("TopBarUI: the private Lua environment is gone");

        // The content folder is the engine's; follow it if it moved since the environment was made.
        var root = CurrentScriptRoot();
        if (!string.Equals(env.ScriptRoot, root, StringComparison.Ordinal)) env.ScriptRoot = root;

        scriptEnv = ScriptEnvironment.NewScriptTable(env);
        luaBehars.Add(this);

        var modulePath = ModulePath;
        Debug.Log(ScriptEnvironment.ChunkText(modulePath) + "   " + LuaScriptName);
        ScriptEnvironment.RequireModule(env, modulePath, LuaScriptName, scriptEnv);
        // ".awake" is bound but stays uncalled: the top bar's script starts in ".start".
        LifecycleBindings.BindLifecycle(scriptEnv, LuaScriptName, out luaFuncAwake, out luaFuncOnEnable, out luaFuncStart,
            out luaFuncFixedUpdate, out luaFuncUpdate, out luaFuncLateUpdate, out luaFuncOnDisable, out luaFuncOnDestroy);
    }

    protected LuaFunc? Bind(string suffix) => LifecycleBindings.Bind<LuaFunc>(scriptEnv, LuaScriptName, suffix);

    /// <summary>
    /// The layer the module's functions get. A table or function of another environment cannot enter the private
    /// one: it is refused once (logged and let go) instead of failing every call.
    /// </summary>
    private object? Layer()
    {
        if (LuaTableLayer is LuaRef foreign && !ReferenceEquals(foreign.Env, luaEnv))
        {
            Debug.LogError($"TopBarUI '{LuaScriptName}': its table layer belongs to another Lua environment and is let go; make the layer in the top bar's own module");
            ScriptReferences.Release(ref LuaTableLayer);
        }
        return LuaTableLayer;
    }

    protected override void OnEnable() => luaFuncOnEnable?.Invoke(Layer());

    protected override void Start() => luaFuncStart?.Invoke(Layer());

    protected override void FixedUpdate() => luaFuncFixedUpdate?.Invoke(Layer());

    protected override void Update() => luaFuncUpdate?.Invoke(Layer());

    protected override void LateUpdate() => luaFuncLateUpdate?.Invoke(Layer());

    protected override void OnDisable() => luaFuncOnDisable?.Invoke(Layer());

    protected override void OnDestroy()
    {
        try { Dispose(); }
        finally { luaBehars.Remove(this); }
    }

    /// <summary>Runs the module's destroy function once and releases every reference into the private environment.</summary>
    public virtual void Dispose()
    {
        if (m_b_dised) return;
        try
        {
            luaFuncOnDestroy?.Invoke(Layer());
        }
        finally
        {
            LifecycleBindings.ReleaseAll(ref luaFuncAwake, ref luaFuncOnEnable, ref luaFuncStart, ref luaFuncFixedUpdate,
                ref luaFuncUpdate, ref luaFuncLateUpdate, ref luaFuncOnDisable, ref luaFuncOnDestroy, ref LuaTableLayer, ref scriptEnv);
            m_b_dised = true;
        }
    }

    private static string CurrentScriptRoot() => Path.Combine(Application.streamingAssetsPath, "lua");
}
