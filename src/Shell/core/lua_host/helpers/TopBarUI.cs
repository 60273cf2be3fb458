using Engine;
using LuaBinding;

/// <summary>
/// The top bar: a Lua-bound component that runs against a private Lua environment of its own, which nothing
/// else uses and nothing disposes (it lives as long as the process). Its module's ".awake" is bound but never
/// called. Top bars keep their own registry; the teardown of the shared environment does not touch them.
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
        // Nothing registers built-in modules or sets globals here: the top bar's scripts see only Lua's own.
        luaEnv = new LuaEnv(new LuaEnvOptions { ScriptRoot = CurrentScriptRoot() });
        luaBehars = new List<TopBarUI>();
    }

    public string LuaScriptPath = "app.scenes.common";
    public string LuaScriptName = "TopBarUI";
    public object? LuaTableLayer;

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

        luaFuncAwake = Bind(".awake");
        luaFuncOnEnable = Bind(".onEnable");
        luaFuncStart = Bind(".start");
        luaFuncFixedUpdate = Bind(".fixedUpdate");
        luaFuncUpdate = Bind(".update");
        luaFuncLateUpdate = Bind(".lateUpdate");
        luaFuncOnDisable = Bind(".onDisable");
        luaFuncOnDestroy = Bind(".onDestroy");
        // ".awake" stays uncalled: the top bar's script starts in ".start".
    }

    protected LuaFunc? Bind(string suffix) => scriptEnv?.GetInPath<LuaFunc>(LuaScriptName + suffix);

    protected override void OnEnable() => luaFuncOnEnable?.Invoke(LuaTableLayer);

    protected override void Start() => luaFuncStart?.Invoke(LuaTableLayer);

    protected override void FixedUpdate() => luaFuncFixedUpdate?.Invoke(LuaTableLayer);

    protected override void Update() => luaFuncUpdate?.Invoke(LuaTableLayer);

    protected override void LateUpdate() => luaFuncLateUpdate?.Invoke(LuaTableLayer);

    protected override void OnDisable() => luaFuncOnDisable?.Invoke(LuaTableLayer);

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
            luaFuncOnDestroy?.Invoke(LuaTableLayer);
        }
        finally
        {
            ScriptReferences.Release(ref luaFuncAwake);
            ScriptReferences.Release(ref luaFuncOnEnable);
            ScriptReferences.Release(ref luaFuncStart);
            ScriptReferences.Release(ref luaFuncFixedUpdate);
            ScriptReferences.Release(ref luaFuncUpdate);
            ScriptReferences.Release(ref luaFuncLateUpdate);
            ScriptReferences.Release(ref luaFuncOnDisable);
            ScriptReferences.Release(ref luaFuncOnDestroy);
            ScriptReferences.Release(ref LuaTableLayer);
            scriptEnv?.Dispose();
            scriptEnv = null;
            m_b_dised = true;
        }
    }

    private static string CurrentScriptRoot() => Path.Combine(Application.streamingAssetsPath, "lua");
}
