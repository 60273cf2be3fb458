using System.Reflection;
using Engine;
using TestSupport;
using Tessil.Quarn;
using Widgets.CanvasUI;

namespace Tessil.Tests;

/// <summary>
/// A headless 1280x720 world on a hand-driven clock with the Tessil desktop plug-in pointed at the fake
/// platform; it loads the repository's scenes by name. Links opened go to <see cref="Opened"/>; the mouse is
/// synthetic input.
/// </summary>
public sealed class TessilSceneWorld : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tessil-scene-" + Guid.NewGuid().ToString("N"));
    public FakeTessilPlatform Platform { get; } = new();
    public ManualClock Clock { get; } = new();
    public HeadlessBackend Backend { get; } = new(1280, 720);
    public EngineHost Host { get; }
    public LogCapture Log { get; }
    public List<string> Opened { get; } = new();

    /// <param name="hintShown">The swipe hint was shown in an earlier run.</param>
    /// <param name="plugin">The desktop plug-in is there (without it the SDK cannot be set up).</param>
    public TessilSceneWorld(bool hintShown = true, bool plugin = true)
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        JavaPlugins.Reset();
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        foreach (var scene in Directory.GetFiles(Path.Combine(RepoRoot, "content", "scenes"), "Tessil*.json"))
            File.Copy(scene, Path.Combine(Root, "scenes", Path.GetFileName(scene)));
        if (hintShown) File.WriteAllText(Path.Combine(Root, SettingsStore.FileName), $"{{\"{NavigationDrawer.PrefKeyHasSwipeNavigationBeenShown}\": 1}}");
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Host = new EngineHost(new EngineOptions { ContentDir = Root, DataDir = Root, Clock = Clock, Backend = Backend, LoadConfig = false, OpenSettings = true });
        Backend.Open(1280, 720, "tessil");
        CanvasInput.Reset();
        ComponentTypes.Register(typeof(TessilAssembly).Assembly);
        ComponentTypes.Register(typeof(Canvas).Assembly);
        ComponentTypes.Register(typeof(TestScenes.TestScenesAssembly).Assembly); // the test screen in TessilSdkTest
        Application.UrlOpener = Opened.Add;
        if (!plugin) return;
        TessilDesktopPlugin.Register();
        FakeTessilDataFolder.Write(Root, Platform);
        Config.Set(TessilDesktopPlugin.ConfigKey, FakeTessilDataFolder.PluginFile, Root);
    }

    static string RepoRoot => typeof(TessilSceneWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;

    public TessilDesktopPlugin Plugin =>
        (TessilDesktopPlugin)((AndroidJavaObject)typeof(AndroidNativePlugin)
            .GetField("_nativeBridge", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(AndroidNativePlugin.instance)!).DesktopInstance!;

    /// <summary>Loads the scene and runs the frame that does it.</summary>
    public void Load(string scene = "TessilSdkTest")
    {
        SceneManager.LoadScene(scene);
        Step();
    }

    /// <summary>The component <typeparamref name="T"/> of the object at <paramref name="path"/> from a root (inactive ones too).</summary>
    public T Get<T>(string path) where T : Component
    {
        int slash = path.IndexOf('/');
        var root = Host.Roots.FirstOrDefault(r => r.Name == (slash < 0 ? path : path[..slash]));
        var go = slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.GameObject;
        return go?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
    }

    public void Step(int frames = 1, double dt = 0.02, float x = 0, float y = 0, bool down = false)
    {
        for (int i = 0; i < frames; i++)
        {
            Backend.SetInput(down ? InputSnapshot.Mouse(x, y, 0) : InputSnapshot.Mouse(x, y));
            Clock.Advance(dt);
            Host.Frame();
        }
    }

    /// <summary>Frames until <paramref name="done"/> holds (answers from the pool arrive in real time).</summary>
    public void StepUntil(Func<bool> done, string what = "it never happened")
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>A press and release at a pixel (y down).</summary>
    public void Click(float x, float y)
    {
        Step(1, x: x, y: y);
        Step(1, x: x, y: y, down: true);
        Step(1, x: x, y: y);
    }

    /// <summary>Presses at <paramref name="fromX"/>, moves <paramref name="perFrame"/> pixels a frame for <paramref name="frames"/> frames, releases.</summary>
    public void Drag(float fromX, float y, float perFrame, int frames)
    {
        Step(1, x: fromX, y: y);
        Step(1, x: fromX, y: y, down: true);
        float x = fromX;
        for (int i = 0; i < frames; i++) Step(1, x: x += perFrame, y: y, down: true);
        Step(1, x: x, y: y);
    }

    /// <summary>Clicks the middle of the element's rectangle as last laid out.</summary>
    public void Click(Component element)
    {
        var r = element.GameObject.GetComponent<RectTransform>()!.worldRect;
        Click(r.center.X, Backend.Height - r.center.Y);
    }

    public void Dispose()
    {
        Log.Dispose();
        Platform.Dispose();
        SdkPlugin.ResetForTests();
        EngineHost.Reset();
        JavaPlugins.Reset();
        Application.Reset();
        Debug.WriteToStandardError = true;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
