using Engine;
using Reactive.Diagnostics;
using Tessil.Quarn;
using TestSupport;
using Widgets.CanvasUI;

namespace TestScenes.Tests.Tessil;

/// <summary>The scene TessilSdkTest headless, its SDK pointed at the fake platform service.</summary>
sealed class TessilScreenWorld : IDisposable
{
    public readonly FakeTessilPlatform Platform = new();
    public readonly SceneWorld World;
    public readonly LogCapture Log;

    public TessilScreenWorld()
    {
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        World = new SceneWorld("TessilSdkTest", () =>
        {
            SdkPlugin.ResetForTests();
            JavaPlugins.Reset();
            ComponentTypes.Register(typeof(global::Tessil.TessilAssembly).Assembly);
            TessilDesktopPlugin.Register();
            FakeTessilDataFolder.Write(DataDir, Platform);
            Config.Set(TessilDesktopPlugin.ConfigKey, FakeTessilDataFolder.PluginFile, DataDir);
        });
    }

    static string DataDir => EngineHost.Current!.DataDir;

    public TestUIController Screen => World.Get<TestUIController>("TestUIController");

    public Button Button(string name) => World.Get<Button>("Canvas/Buttons/" + name);

    /// <summary>The log view's shown lines, top down: text and colour.</summary>
    public (string Text, Color Colour)[] Lines()
    {
        var content = World.Object("Canvas/LogPanel/LogView/Content").Transform;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject)
            .Where(g => g.ActiveSelf).Select(g => g.GetComponent<Text>()!).Select(t => (t.text, t.color)).ToArray();
    }

    public string[] Texts() => Lines().Select(l => l.Text).ToArray();

    public bool OverlayShown => World.Object("Canvas/LoadingView").ActiveSelf;

    /// <summary>
    /// Runs a test sequence to its end, frame by frame, until the view shows <paramref name="line"/> and at least
    /// <paramref name="lines"/> lines (entries reach the view on the main thread, one a frame).
    /// </summary>
    public void RunToEnd(IObservable<System.Reactive.Unit> test, string line, int lines = 0)
    {
        int done = 0;
        using var _ = test.Subscribe(_ => { }, _ => Volatile.Write(ref done, 1), () => Volatile.Write(ref done, 1));
        World.FramesUntil(() => Volatile.Read(ref done) == 1 && Texts().Contains(line) && Lines().Length >= lines && !OverlayShown,
            $"the test to end with \"{line}\"");
    }

    public void Dispose()
    {
        World.Dispose();
        SdkPlugin.ResetForTests();
        JavaPlugins.Reset();
        Log.Dispose();
        Platform.Dispose();
        Debug.WriteToStandardError = true;
    }
}
