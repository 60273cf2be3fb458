using Engine;
using LuaBinding;

namespace Shell.Tests.LuaHost;

/// <summary>
/// A new client for one test: an engine on a hand-driven clock with the headless back end, a content folder
/// of its own, and a fresh shared Lua environment whose require root is that folder's lua/.
/// </summary>
public sealed class LuaHostWorld : IDisposable
{
    public string Root { get; }
    public string ContentDir { get; }
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }
    public LuaEnv Env { get; }

    public LuaHostWorld()
    {
        EngineHost.Reset();
        Root = Path.Combine(Path.GetTempPath(), "luahost-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        Directory.CreateDirectory(Path.Combine(ContentDir, "lua"));
        Debug.WriteToStandardError = false;
        // The previous test's environment goes first, outside this test's log.
        Env = LuaBehaviourBase.ReplaceEnvironmentForTests();
        Log = Debug.Capture();
        ComponentTypes.Register(typeof(ShellAssembly).Assembly);
        Host = new EngineHost(new EngineOptions
        {
            ContentDir = ContentDir,
            DataDir = Path.Combine(Root, "data"),
            Clock = Clock,
            Backend = new HeadlessBackend(),
            LoadConfig = false,
        });
        Env.ScriptRoot = Path.Combine(ContentDir, "lua");
        CallLog.Clear();
        Env.DoString("function record(call) CS.Shell.Tests.LuaHost.CallLog.Add(call) end", "record");
    }

    public void WriteLua(string module, string source) =>
        Write(Path.Combine("lua", module.Replace('.', Path.DirectorySeparatorChar) + ".lua"), source);

    public void WriteScene(string name, string json) => Write(Path.Combine("scenes", name + ".json"), json);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Creates a Lua-bound component the way a scene does: fields first, then the creation step.</summary>
    public T Create<T>(string objectName, string scriptName, string scriptPath = "", object? layer = null)
        where T : LuaBehaviourBase, new()
    {
        var go = new GameObject(objectName);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        component.LuaScriptName = scriptName;
        component.LuaScriptPath = scriptPath;
        component.LuaTableLayer = layer;
        go.SetActive(true);
        return component;
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Host.Frame();
    }

    /// <summary>What the test scripts recorded through <see cref="CallLog"/>, in order.</summary>
    public List<string> Calls() => CallLog.Snapshot();

    /// <summary>
    /// Runs <paramref name="init"/> twice: the first run must hold more script references, the second, which
    /// replaces the first's callbacks, no more than the first. Gives the count held before and after the first run.
    /// </summary>
    public (int before, int once) RunTwiceHoldingOnce(string init)
    {
        int before = Env.HeldReferenceCount;
        Env.DoString(init, "init");
        int once = Env.HeldReferenceCount;
        Assert.True(once > before);
        Env.DoString(init, "init");
        Assert.Equal(once, Env.HeldReferenceCount);
        return (before, once);
    }

    public void Dispose()
    {
        Log.Dispose();
        EngineHost.Reset();
        LuaBehaviourBase.luaBehars.Clear();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
