using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Widgets.CanvasUI;

namespace TestScenes.Tests;

/// <summary>A headless 1280x720 world on the repo's content, with a mouse that clicks canvas elements by path.</summary>
sealed class SceneWorld : IDisposable
{
    public readonly HeadlessBackend Backend = new(1280, 720);
    public readonly EngineHost Host;
    public readonly ManualClock Clock = new();

    /// <param name="prepare">Runs once the engine exists, before the scene loads (plug-ins, settings).</param>
    public SceneWorld(string scene, Action? prepare = null)
    {
        ComponentTypes.Register(typeof(Widgets.WidgetsAssembly).Assembly);
        ComponentTypes.Register(typeof(TestScenes.TestScenesAssembly).Assembly);
        Host = new EngineHost(new EngineOptions
        {
            Clock = Clock,
            Backend = Backend,
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = Path.Combine(RepoRoot(), "content"),
            DataDir = Path.Combine(Path.GetTempPath(), "testscenes-" + Guid.NewGuid().ToString("N")),
        });
        Backend.Open(1280, 720, scene);
        CanvasInput.Reset();
        prepare?.Invoke();
        SceneManager.LoadScene(scene);
        Frame();
        Frame();
    }

    public static string RepoRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    public void Frame(InputSnapshot? input = null)
    {
        Backend.SetInput(input ?? InputSnapshot.Mouse(1, 1));
        Clock.Advance(1.0 / 60);
        Host.Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (10 s of real time at most).</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for " + what);
            Frame();
            Thread.Yield();
        }
    }

    /// <summary>The object at a path of names from a root, active or not.</summary>
    public GameObject Object(string path)
    {
        var names = path.Split('/');
        var go = Host.Roots.FirstOrDefault(r => r.Name == names[0]);
        foreach (var name in names.Skip(1))
        {
            if (go == null) break;
            var t = go.Transform;
            go = Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject).FirstOrDefault(c => c.Name == name);
        }
        return go ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    public T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    /// <summary>The middle of an element on the screen (pixels, y down).</summary>
    public Vector2 ScreenCentre(string path)
    {
        var r = Get<RectTransform>(path).ComputeRect();
        return new Vector2(r.center.X, 720 - r.center.Y);
    }

    /// <summary>A press and a release on the element, as a user's click.</summary>
    public void Click(string path)
    {
        var p = ScreenCentre(path);
        ClickAt(p.X, p.Y);
    }

    /// <summary>A press and a release at a screen point (pixels, y down).</summary>
    public void ClickAt(float x, float y)
    {
        Frame(InputSnapshot.Mouse(x, y));
        Frame(InputSnapshot.Mouse(x, y, 0));
        Frame(InputSnapshot.Mouse(x, y));
        Frame(); // the screen's own per-frame step shows what the click did
    }

    /// <summary>The colour drawn at the element's middle in a fresh frame.</summary>
    public Color PixelAt(string path, float dx = 0, float dy = 0)
    {
        Frame();
        var p = ScreenCentre(path);
        return Backend.Rasterise().GetPixel((int)(p.X + dx), (int)(p.Y + dy));
    }

    public void Dispose()
    {
        var data = Host.DataDir;
        EngineHost.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
