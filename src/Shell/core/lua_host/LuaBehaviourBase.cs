using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using LuaBinding;

/// <summary>
/// An engine component that loads one script module and forwards its own lifecycle to that module's
/// functions, always passing the component's table layer as the one argument. Every Lua-bound component
/// shares the one Lua environment of the client, <see cref="luaEnv"/>.
/// </summary>
public class LuaBehaviourBase : Behaviour
{
    /// <summary>A script function seen from the host: one argument, no result.</summary>
    public delegate void LuaFunc(object? layer);

    /// <summary>The single Lua environment of the client; null after the teardown.</summary>
    public static LuaEnv? luaEnv;

    /// <summary>Live Lua-bound components, in creation order.</summary>
    public static List<LuaBehaviourBase> luaBehars;

    static LuaBehaviourBase()
    {
        luaEnv = ScriptEnvironment.Create();
        luaBehars = new List<LuaBehaviourBase>();
    }

    public string LuaScriptPath = "";
    public string LuaScriptName = "";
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
    protected LuaFunc? luaFuncOnApplicationQuit;

    protected bool m_b_dised;

    public static LuaEnv? GetLuaEnv() => luaEnv;

    /// <summary>
    /// A fresh environment and an empty registry, as at the client's start. The client itself never does
    /// this (the teardown is final); tests do, to start every case from a new client.
    /// </summary>
    internal static LuaEnv ReplaceEnvironmentForTests()
    {
        luaBehars.Clear();
        var old = luaEnv;
        luaEnv = ScriptEnvironment.Create();
        old?.Dispose();
        return luaEnv;
    }

    /// <summary>The module path: the script name, prefixed by the script path when there is one.</summary>
    public string ModulePath =>
        string.IsNullOrEmpty(LuaScriptPath) ? LuaScriptName : LuaScriptPath + "." + LuaScriptName;

    protected override void Awake()
    {
        var env = luaEnv ?? throw new InvalidOperationException(
            $"{GetType().Name} '{LuaScriptName}': the Lua environment is disposed; no Lua-bound component can be created after the teardown");

        scriptEnv = ScriptEnvironment.NewScriptTable(env);
        luaBehars.Add(this);

        ScriptEnvironment.RequireModule(env, ModulePath, LuaScriptName, scriptEnv);
        LifecycleBindings.BindLifecycle(scriptEnv, LuaScriptName, out luaFuncAwake, out luaFuncOnEnable, out luaFuncStart,
            out luaFuncFixedUpdate, out luaFuncUpdate, out luaFuncLateUpdate, out luaFuncOnDisable, out luaFuncOnDestroy);

        luaFuncAwake?.Invoke(LuaTableLayer);
    }

    /// <summary>Reads "LuaScriptName + suffix" through the component's environment table; nil binds null.</summary>
    protected LuaFunc? Bind(string suffix) => LifecycleBindings.Bind<LuaFunc>(scriptEnv, LuaScriptName, suffix);

    /// <summary>
    /// A step reaches the script only when its module had the function as the component was created (the
    /// functions are read once, then): without it the step would be an empty call each frame. A subclass that
    /// overrides the step itself always takes it.
    /// </summary>
    protected override bool TakesStep(FrameStep step) => step switch
    {
        FrameStep.FixedUpdate => luaFuncFixedUpdate != null || OverriddenBelow(GetType(), nameof(FixedUpdate)),
        FrameStep.Update => luaFuncUpdate != null || OverriddenBelow(GetType(), nameof(Update)),
        _ => luaFuncLateUpdate != null || OverriddenBelow(GetType(), nameof(LateUpdate)),
    };

    private static readonly ConcurrentDictionary<(Type Type, string Step), bool> StepOverrides = new();

    /// <summary>Whether a type derived from this one declares the step's method again, found once per type.</summary>
    private static bool OverriddenBelow(Type type, string step) =>
        StepOverrides.GetOrAdd((type, step), static key =>
            key.Type.GetMethod(key.Step, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?.DeclaringType != typeof(LuaBehaviourBase));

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

    /// <summary>Runs the module's destroy function once and releases every reference into the environment.</summary>
    public virtual void Dispose()
    {
        if (m_b_dised) return;
        try
        {
            luaFuncOnDestroy?.Invoke(LuaTableLayer);
        }
        finally
        {
            // Released even when the script's destroy function fails, so a second Dispose runs nothing
            // and the environment does not keep the component's references.
            LifecycleBindings.ReleaseAll(ref luaFuncAwake, ref luaFuncOnEnable, ref luaFuncStart, ref luaFuncFixedUpdate,
                ref luaFuncUpdate, ref luaFuncLateUpdate, ref luaFuncOnDisable, ref luaFuncOnDestroy, ref LuaTableLayer, ref scriptEnv);
            m_b_dised = true;
        }
    }
}
