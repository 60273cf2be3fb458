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
public sealed class TessilSceneWorld : ScreenWorld
{
    public FakeTessilPlatform Platform { get; } = new();
    public List<string> Opened { get; } = new();

    /// <param name="hintShown">The swipe hint was shown in an earlier run.</param>
    /// <param name="plugin">The desktop plug-in is there (without it the SDK cannot be set up).</param>
    public TessilSceneWorld(bool hintShown = true, bool plugin = true)
        : base("tessil-scene-", "tessil", SdkPlugin.ResetForTests, root => Prepare(root, hintShown))
    {
        ComponentTypes.Register(typeof(TessilAssembly).Assembly);
        ComponentTypes.Register(typeof(Canvas).Assembly);
        ComponentTypes.Register(typeof(TestScenes.TestScenesAssembly).Assembly); // the test screen in TessilSdkTest
        Application.UrlOpener = Opened.Add;
        if (!plugin) return;
        TessilDesktopPlugin.Register();
        FakeTessilDataFolder.Write(Root, Platform);
        Config.Set(TessilDesktopPlugin.ConfigKey, FakeTessilDataFolder.PluginFile, Root);
    }

    // The repository's scenes, and the hint's setting when it was shown in an earlier run.
    static void Prepare(string root, bool hintShown)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        foreach (var scene in Directory.GetFiles(Path.Combine(RepoRoot, "content", "scenes"), "Tessil*.json"))
            File.Copy(scene, Path.Combine(root, "scenes", Path.GetFileName(scene)));
        if (hintShown) File.WriteAllText(Path.Combine(root, SettingsStore.FileName), $"{{\"{NavigationDrawer.PrefKeyHasSwipeNavigationBeenShown}\": 1}}");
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


    /// <summary>Clicks the middle of the element's rectangle as last laid out.</summary>
    public void Click(Component element)
    {
        var r = element.GameObject.GetComponent<RectTransform>()!.worldRect;
        Click(r.center.X, Backend.Height - r.center.Y);
    }

    protected override void Release()
    {
        Platform.Dispose();
        SdkPlugin.ResetForTests();
        Application.Reset();
    }
}
