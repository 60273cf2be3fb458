using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

public sealed class LuaEnvOptions
{
    /// <summary>Folder of `require`: "a.b.c" loads &lt;root&gt;/a/b/c.lua. Null: only built-in modules load.</summary>
    public string? ScriptRoot { get; set; }
}

/// <summary>
/// Host code called from Lua. Returns the number of results it pushed on L; an exception becomes a script error
/// at the calling line (raised by a Lua-side wrapper, so no longjmp ever crosses managed frames).
/// </summary>
internal delegate int HostFunction(LuaEnv env, IntPtr L, object? state);

/// <summary>
/// One Lua 5.4 state with its global table, the script-facing view of host types ("CS.*"), the registry
/// references held by host wrappers, and the queue through which finalizers hand dropped references back.
/// Everything except the release queue is main-thread only (the thread that created the environment).
/// </summary>
public sealed unsafe class LuaEnv : IDisposable
{
    // Every host function closure carries (environment id, entry id) as upvalues 1 and 2.
    private static readonly object EnvsGate = new();
    private static LuaEnv?[] _envs = new LuaEnv?[4];

    // Hidden members are process-wide, like the build's blacklist.
    // Keyed by (type full name, member name, "" or the overload's parameter type full names joined by ",").
    private static readonly ConcurrentDictionary<(string, string, string), bool> HiddenMembers = new();

    private readonly KeraLua.Lua _lua;
    internal readonly IntPtr L;
    internal readonly int Id;
    private readonly int _mainThreadId;

    private readonly List<(HostFunction Fn, object? State)> _hostFunctions = new();
    private readonly List<Delegate> _pinnedLoaders = new();
    private readonly ConcurrentQueue<int> _released = new();
    private int _held;
    private volatile bool _disposed;
    private int _callDepth; // host functions running inside Lua right now

    internal readonly ObjectTable Objects = new();
    internal readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    internal readonly HashSet<string> Namespaces = new(StringComparer.Ordinal);
    internal readonly Dictionary<object, int> FunctionCache = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<Type, int> TypeRefs = new();
    internal readonly LuaStringCache Strings = new();
    internal ScriptCallPaths Calls = null!;

    /// <summary>Calls members through reflection instead of their compiled invokers (to compare the two paths).</summary>
    internal bool ReflectionCalls { get; set; }

    // Registry references of the Lua-side helpers (never counted as held references).
    internal int ErrRef, WrapRef, MsghRef, GetPathRef, SetPathRef, GetRef, SetRef, PreloadRef, PackageRef;
    internal int InstanceMtRef, StaticMtRef, UserdataCacheRef;
    internal IntPtr InstanceMtPtr, StaticMtPtr;

    private string? _scriptRoot;

    public LuaEnv(LuaEnvOptions? options = null)
    {
        _lua = new KeraLua.Lua(openLibs: true);
        L = _lua.Handle;
        _mainThreadId = Environment.CurrentManagedThreadId;
        lock (EnvsGate)
        {
            int id = Array.IndexOf(_envs, null);
            if (id < 0)
            {
                id = _envs.Length;
                Array.Resize(ref _envs, _envs.Length * 2);
            }
            _envs[id] = this;
            Id = id;
        }
        try
        {
            Initialise();
            Global = new LuaTable(this, GlobalsRef(), counted: false);
            ScriptRoot = options?.ScriptRoot;
        }
        catch
        {
            CloseState();
            throw;
        }
    }

    /// <summary>The global table.</summary>
    public LuaTable Global { get; }

    /// <summary>The KeraLua state, for code that drives Lua straight through the C API.</summary>
    public KeraLua.Lua State => _lua;

    /// <summary>Set by the host when the application is quitting.</summary>
    public bool IsQuitting { get; set; }

    public bool IsDisposed => _disposed;

    /// <summary>Registry references held by live LuaTable/LuaFunction wrappers (dropped ones count until Tick).</summary>
    public int HeldReferenceCount => Volatile.Read(ref _held);

    /// <summary>Folder of `require`; package.path is set to exactly "&lt;root&gt;/?.lua".</summary>
    public string? ScriptRoot
    {
        get => _scriptRoot;
        set
        {
            if (!CheckLive("ScriptRoot")) return;
            _scriptRoot = value;
            string path = string.IsNullOrEmpty(value) ? "" : Path.Combine(Path.GetFullPath(value), "?.lua");
            int top = lua_gettop(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, PackageRef);
            PushString(L, "path");
            PushString(L, path);
            lua_rawset(L, -3);
            PushString(L, "cpath");
            PushString(L, "");
            lua_rawset(L, -3);
            lua_settop(L, top);
        }
    }

    public LuaTable NewTable()
    {
        CheckLiveOrThrow();
        lua_createtable(L, 0, 0);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Runs a chunk. With env, the table is the chunk's _ENV. Returns the chunk's results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? env = null)
    {
        if (!CheckLive("DoString")) return [];
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, MsghRef);
        int status = LoadString(L, chunk, chunkName);
        if (status != 0)
        {
            string message = ToStringValue(L, -1) ?? "error loading chunk";
            lua_settop(L, top);
            throw new LuaException(message);
        }
        if (env != null)
        {
            try { env.PushSelf(this, L); }
            catch { lua_settop(L, top); throw; }
            if (lua_setupvalue(L, -2, 1) == IntPtr.Zero) lua_pop(L, 1);
        }
        return PCallResults(top, 0);
    }

    /// <summary>Registers a built-in module: `require(name)` calls the opener once and returns its table.</summary>
    public void AddBuildin(string name, Func<LuaEnv, LuaTable> opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        CheckLiveOrThrow();
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, PreloadRef);
        PushString(L, name);
        PushHostFunction(L, static (env, l, state) =>
        {
            var open = (Func<LuaEnv, LuaTable>)state!;
            LuaTable table = open(env);
            table.PushSelf(env, l);
            table.Dispose();
            return 1;
        }, opener);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    /// <summary>Registers a raw C loader under package.preload[name]; the delegate is kept alive by the environment.</summary>
    public void AddBuildin(string name, KeraLua.LuaFunction loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        CheckLiveOrThrow();
        _pinnedLoaders.Add(loader);
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, PreloadRef);
        PushString(L, name);
        lua_pushcclosure(L, Marshal.GetFunctionPointerForDelegate(loader), 0);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    /// <summary>
    /// Makes the assembly's public types reachable as CS.&lt;Namespace&gt;.&lt;Type&gt; (CS.&lt;Type&gt; without a namespace).
    /// Safe from any thread (assembly-load events); does nothing once the environment is disposed.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (_disposed) return;
        Type?[] types;
        try { types = assembly.GetExportedTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        catch (NotSupportedException) { return; }
        lock (TypesGate)
        {
            foreach (Type? t in types)
            {
                if (t == null || t.IsNested || t.FullName == null) continue;
                if (t.IsDefined(typeof(LuaHiddenAttribute), false)) continue;
                Types[t.FullName] = t;
                string? ns = t.Namespace;
                while (!string.IsNullOrEmpty(ns))
                {
                    if (!Namespaces.Add(ns)) break;
                    int dot = ns.LastIndexOf('.');
                    ns = dot < 0 ? null : ns[..dot];
                }
            }
        }
    }

    internal readonly object TypesGate = new();

    /// <summary>
    /// Readies host types for scripts now (members, compiled invokers and accessors, metatables) and the delegate
    /// and interface types script functions and tables are converted into; types left out are readied at first use.
    /// </summary>
    public void Prepare(IEnumerable<Type> hostTypes, IEnumerable<Type> scriptTypes)
    {
        CheckLiveOrThrow();
        TypePreparation.Prepare(this, hostTypes, scriptTypes);
    }

    /// <summary>Hides a member of a type (and of its subclasses) from every environment's scripts.</summary>
    public static void HideMember(Type type, string name) => HideMember(type.FullName ?? type.Name, name);

    /// <summary>
    /// Hides a member by the type's full name (the type need not exist in this build); with parameter type full
    /// names only that overload of a method or constructor (".ctor") is hidden.
    /// </summary>
    public static void HideMember(string typeFullName, string name, params string[] parameterTypeFullNames)
    {
        HiddenMembers[(typeFullName, name, string.Join(",", parameterTypeFullNames))] = true;
        TypeMembers.Invalidate();
        // Scripts' member caches are emptied now where this thread owns an idle environment; elsewhere a cached
        // member checks itself when it is next called or read.
        LuaEnv?[] envs;
        lock (EnvsGate) envs = (LuaEnv?[])_envs.Clone();
        foreach (LuaEnv? env in envs)
            if (env is { _disposed: false, OnMainThread: true, _callDepth: 0 }) env.Calls.FlushIfStale(env.L);
    }

    internal static bool IsHiddenMember(Type? type, string name, string signature = "")
    {
        if (HiddenMembers.IsEmpty) return false;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            string full = t.FullName ?? t.Name;
            if (HiddenMembers.ContainsKey((full, name, ""))) return true;
            if (signature.Length > 0 && HiddenMembers.ContainsKey((full, name, signature))) return true;
        }
        return false;
    }

    /// <summary>Releases the registry references whose host wrappers were finalized. Main thread.</summary>
    public void Tick()
    {
        if (_disposed || !OnMainThread) return;
        while (_released.TryDequeue(out int r))
        {
            luaL_unref(L, LUA_REGISTRYINDEX, r);
            Interlocked.Decrement(ref _held);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Tick();
        int held = HeldReferenceCount;
        if (held > 0) LuaLog.Error($"LuaEnv disposed with {held} references still held");
        _disposed = true;
        if (_callDepth > 0)
        {
            // Closing under a running Lua call would free the stack it stands on: leave the state to the
            // process and keep every handle inert.
            LuaLog.Error("LuaEnv disposed from inside a Lua call; the Lua state is left open and unused");
            return;
        }
        CloseState();
        GC.SuppressFinalize(this);
    }

    private void CloseState()
    {
        _disposed = true;
        // __gc metamethods of host objects run inside Close and still find this environment.
        try { _lua.Close(); }
        finally
        {
            lock (EnvsGate) _envs[Id] = null;
            Objects.Clear();
            FunctionCache.Clear();
            TypeRefs.Clear();
            _pinnedLoaders.Clear();
            _released.Clear();
        }
    }

    // ---------------------------------------------------------------- internals

    internal bool OnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>False (after logging) when the environment is gone; throws when called off the main thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool CheckLive(string what)
    {
        if (_disposed)
        {
            LuaLog.Error($"{what}: the LuaEnv is disposed; call ignored");
            return false;
        }
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException($"{what}: the LuaEnv is used off its main thread");
        return true;
    }

    internal void CheckLiveOrThrow()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(LuaEnv));
        if (!OnMainThread) throw new InvalidOperationException("the LuaEnv is used off its main thread");
    }

    internal void OnReferenceCreated() => Interlocked.Increment(ref _held);

    /// <summary>Release from Dispose: on the main thread at once, elsewhere through the queue.</summary>
    internal void ReleaseReference(int reference)
    {
        if (_disposed) return;
        if (OnMainThread)
        {
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
            Interlocked.Decrement(ref _held);
        }
        else _released.Enqueue(reference);
    }

    /// <summary>From finalizers: never touches the state.</summary>
    internal void EnqueueRelease(int reference)
    {
        if (!_disposed) _released.Enqueue(reference);
    }

    internal int GlobalsRef()
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// Calls the function below its arguments (msgh already pushed at top+1, function at top+2). Returns every
    /// result converted naturally and leaves the stack at top.
    /// </summary>
    internal object?[] PCallResults(int top, int nargs)
    {
        int status = lua_pcallk(L, nargs, LUA_MULTRET, top + 1, IntPtr.Zero, IntPtr.Zero);
        if (status != 0) throw PopError(top);
        int n = lua_gettop(L) - top - 1;
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++) results[i] = Translator.ToNatural(this, L, top + 2 + i);
        lua_settop(L, top);
        return results;
    }

    /// <summary>Turns the message-handler output at the top into a LuaException and restores the stack.</summary>
    internal LuaException PopError(int top)
    {
        string text = ToStringValue(L, -1) ?? "(error object is not a string)";
        lua_settop(L, top);
        const string marker = "\nstack traceback:\n";
        int at = text.LastIndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? new LuaException(text) : new LuaException(text[..at], text[(at + 1)..]);
    }

    /// <summary>Pushes a host function wrapped so that its failures become script errors at the caller.</summary>
    internal void PushHostFunction(IntPtr l, HostFunction fn, object? state)
    {
        lua_rawgeti(l, LUA_REGISTRYINDEX, WrapRef);
        PushRawHostFunction(l, fn, state);
        if (lua_pcallk(l, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0)
            throw new LuaException(ToStringValue(l, -1) ?? "wrap failed");
    }

    /// <summary>Pushes the bare C closure: for functions that never fail (print's sink, __gc).</summary>
    internal void PushRawHostFunction(IntPtr l, HostFunction fn, object? state)
    {
        int entry = _hostFunctions.Count;
        _hostFunctions.Add((fn, state));
        lua_pushinteger(l, Id);
        lua_pushinteger(l, entry);
        lua_pushcclosure(l, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostEntry, 2);
    }

    /// <summary>t[name] = a wrapped host function (raw set).</summary>
    internal void SetHostFunction(LuaTable table, string name, HostFunction fn, object? state = null)
    {
        int top = lua_gettop(L);
        table.PushSelf(this, L);
        PushString(L, name);
        PushHostFunction(L, fn, state);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int HostEntry(IntPtr l)
    {
        int envId = (int)lua_tointegerx(l, UpvalueIndex(1), null);
        int entry = (int)lua_tointegerx(l, UpvalueIndex(2), null);
        LuaEnv? env = (uint)envId < (uint)_envs.Length ? _envs[envId] : null;
        if (env == null) return 0;
        env._callDepth++;
        try
        {
            var (fn, state) = env._hostFunctions[entry];
            return fn(env, l, state);
        }
        catch (Exception ex)
        {
            try
            {
                lua_checkstack(l, 2);
                lua_rawgeti(l, LUA_REGISTRYINDEX, env.ErrRef);
                PushString(l, DescribeHostError(ex));
                return 2;
            }
            catch
            {
                return 0;
            }
        }
        finally
        {
            env._callDepth--;
        }
    }

    internal static string DescribeHostError(Exception ex)
    {
        while (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
        return ex switch
        {
            LuaScriptError se => se.Message,
            LuaException le => le.LuaMessage,
            _ => $"{ex.GetType().FullName}: {ex.Message}",
        };
    }

    private const string Prelude = """
        local hostlog, instanceIndex, instanceNewIndex, instanceCall, instanceToString, instanceEq, instanceLen, gc,
              staticIndex, staticNewIndex, staticCall, csIndex = ...
        local ERR = setmetatable({}, { __tostring = function() return "host error" end })
        local error, select, type, tostring, pcall, concat = error, select, type, tostring, pcall, table.concat
        local traceback = debug.traceback
        local function check(a, ...)
          if a == ERR then error((...), 2) end
          return a, ...
        end
        local function wrap(f) return function(...) return check(f(...)) end end
        local function msgh(e)
          if type(e) ~= "string" then
            local ok, s = pcall(tostring, e)
            e = (ok and type(s) == "string") and s or ("(error object is a " .. type(e) .. " value)")
          end
          return traceback(e, 2)
        end
        local function getpath(v, ...)
          for i = 1, select("#", ...) do
            local tv = type(v)
            if tv ~= "table" and tv ~= "userdata" then return nil end
            v = v[(select(i, ...))]
          end
          return v
        end
        local function setpath(t, v, ...)
          local n = select("#", ...)
          for i = 1, n - 1 do
            local k = (select(i, ...))
            local nx = t[k]
            local tn = type(nx)
            if tn ~= "table" and tn ~= "userdata" then
              local parts = {}
              for j = 1, i do parts[j] = tostring((select(j, ...))) end
              error("SetInPath: '" .. concat(parts, ".") .. "' is " .. tn .. ", not a table", 0)
            end
            t = nx
          end
          t[(select(n, ...))] = v
        end
        local function get(t, k) return t[k] end
        local function set(t, k, v) t[k] = v end
        print = function(...)
          local n = select("#", ...)
          local parts = {}
          for i = 1, n do parts[i] = tostring((select(i, ...))) end
          hostlog(concat(parts, "\t"))
        end
        local instanceMt = {
          __index = wrap(instanceIndex), __newindex = wrap(instanceNewIndex), __call = wrap(instanceCall),
          __tostring = wrap(instanceToString), __eq = wrap(instanceEq), __len = wrap(instanceLen), __gc = gc,
          __metatable = "host object",
        }
        local staticMt = {
          __index = wrap(staticIndex), __newindex = wrap(staticNewIndex), __call = wrap(staticCall),
          __tostring = wrap(instanceToString), __metatable = "host type",
        }
        CS = setmetatable({}, { __index = wrap(csIndex) })
        -- a host type's script view already converts to System.Type wherever a Type is expected
        typeof = function(t) return t end
        local cache = setmetatable({}, { __mode = "v" })
        return ERR, wrap, msgh, getpath, setpath, get, set, package.preload, package, instanceMt, staticMt, cache
        """;

    private void Initialise()
    {
        int top = lua_gettop(L);
        if (LoadString(L, Prelude, "=binding") != 0)
            throw new LuaException(ToStringValue(L, -1) ?? "prelude failed to load");
        PushRawHostFunction(L, static (env, l, _) =>
        {
            LuaLog.Info(ToStringValue(l, 1) ?? "");
            return 0;
        }, null);
        PushRawHostFunction(L, ObjectBinder.InstanceIndex, null);
        PushRawHostFunction(L, ObjectBinder.InstanceNewIndex, null);
        PushRawHostFunction(L, ObjectBinder.InstanceCall, null);
        PushRawHostFunction(L, ObjectBinder.ToStringMeta, null);
        PushRawHostFunction(L, ObjectBinder.InstanceEq, null);
        PushRawHostFunction(L, ObjectBinder.InstanceLen, null);
        PushRawHostFunction(L, ObjectBinder.Collect, null);
        PushRawHostFunction(L, ObjectBinder.StaticIndex, null);
        PushRawHostFunction(L, ObjectBinder.StaticNewIndex, null);
        PushRawHostFunction(L, ObjectBinder.StaticCall, null);
        PushRawHostFunction(L, ObjectBinder.NamespaceIndex, "");
        if (lua_pcallk(L, 12, 12, 0, IntPtr.Zero, IntPtr.Zero) != 0)
            throw new LuaException(ToStringValue(L, -1) ?? "prelude failed");
        // Pop the twelve results into registry references, last first.
        UserdataCacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
        StaticMtPtr = lua_topointer(L, -1);
        StaticMtRef = luaL_ref(L, LUA_REGISTRYINDEX);
        InstanceMtPtr = lua_topointer(L, -1);
        InstanceMtRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PackageRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PreloadRef = luaL_ref(L, LUA_REGISTRYINDEX);
        SetRef = luaL_ref(L, LUA_REGISTRYINDEX);
        GetRef = luaL_ref(L, LUA_REGISTRYINDEX);
        SetPathRef = luaL_ref(L, LUA_REGISTRYINDEX);
        GetPathRef = luaL_ref(L, LUA_REGISTRYINDEX);
        MsghRef = luaL_ref(L, LUA_REGISTRYINDEX);
        WrapRef = luaL_ref(L, LUA_REGISTRYINDEX);
        ErrRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);

        lua_rawgeti(L, LUA_REGISTRYINDEX, InstanceMtRef);
        foreach (var (meta, method, unary) in Operators)
        {
            PushString(L, meta);
            PushHostFunction(L, ObjectBinder.Operator, new ObjectBinder.OperatorKey(method, unary));
            lua_rawset(L, -3);
        }
        lua_settop(L, top);
        Calls = new ScriptCallPaths(this);
    }

    private static readonly (string Meta, string Method, bool Unary)[] Operators =
    [
        ("__add", "op_Addition", false), ("__sub", "op_Subtraction", false), ("__mul", "op_Multiply", false),
        ("__div", "op_Division", false), ("__mod", "op_Modulus", false), ("__unm", "op_UnaryNegation", true),
        ("__lt", "op_LessThan", false), ("__le", "op_LessThanOrEqual", false),
    ];
}
