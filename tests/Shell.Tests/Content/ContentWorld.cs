using Engine;
using LuaBinding;

namespace Shell.Tests.Content;

/// <summary>
/// A fresh engine on a manual clock with its own content folder, whose lua/ folder the client's shared Lua
/// environment loads modules from. Module names carry a per-world suffix, so the environment's module cache
/// never hands one test another test's module.
/// </summary>
public sealed class ContentWorld : IDisposable
{
    public string Root { get; }
    public string ContentDir { get; }
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }
    /// <summary>Appended to module and global names of this world.</summary>
    public string Tag { get; } = "t" + Guid.NewGuid().ToString("N")[..8];

    public ContentWorld()
    {
        EngineHost.Reset();
        Root = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        Directory.CreateDirectory(Path.Combine(ContentDir, "lua"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        ComponentTypes.Register(typeof(ShellAssembly).Assembly);
        Host = new EngineHost(new EngineOptions
        {
            ContentDir = ContentDir, DataDir = Path.Combine(Root, "data"), Clock = Clock, LoadConfig = false,
        });
        EnsureSharedEnvironment();
        Lua.ScriptRoot = Path.Combine(ContentDir, "lua");
        ReleaseHolderManager();
    }

    /// <summary>
    /// What the teardown's release does for the package holder: the cached script manager is let go, so no
    /// test leaves a reference into the shared environment or finds one from an environment replaced since.
    /// </summary>
    public static void ReleaseHolderManager()
    {
        var held = AssetBundleHolder.luaABManager;
        AssetBundleHolder.luaABManager = null;
        if (held is LuaInterfaceProxy { Table.IsAlive: true } proxy) proxy.Table.Dispose();
    }

    /// <summary>
    /// A teardown test earlier in this process may have disposed the shared environment, which the client
    /// never makes again; the tests here need one, so they put a fresh one in its place.
    /// </summary>
    private static void EnsureSharedEnvironment()
    {
        if (LuaBehaviourBase.GetLuaEnv() == null) LuaBehaviourBase.ReplaceEnvironmentForTests();
    }

    /// <summary>The client's shared Lua environment.</summary>
    public LuaEnv Lua => LuaBehaviourBase.GetLuaEnv() ?? throw new InvalidOperationException("the shared Lua environment is gone");

    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes the module "a.b.c" to lua/a/b/c.lua.</summary>
    public void WriteModule(string modulePath, string source) =>
        WriteContent(Path.Combine("lua", modulePath.Replace('.', '/') + ".lua"), source);

    public void LoadScene(string name, string json)
    {
        WriteContent($"scenes/{name}.json", json);
        Host.LoadFirstScene(name);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(0.02);
            Host.Frame();
        }
    }

    /// <summary>Runs a chunk in the shared environment's global table and answers its first result.</summary>
    public T? Eval<T>(string chunk)
    {
        var results = Lua.DoString(chunk, "test");
        return results.Length == 0 ? default : (T?)results[0];
    }

    public void Dispose()
    {
        // Quit destroys every object, so Lua-bound components leave their registries as they would in the game.
        try { Host.Quit(); }
        finally
        {
            ReleaseHolderManager();
            Log.Dispose();
            EngineHost.Reset();
            Debug.WriteToStandardError = true;
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }
}
