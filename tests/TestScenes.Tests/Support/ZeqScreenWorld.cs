using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Engine;
using Reactive.Diagnostics;
using TestSupport;
using Widgets.CanvasUI;
using Zeq.Quarn;
using Zeq.Quarn.Sample;

namespace TestScenes.Tests;

// The Zeq screen, not the Tessil one of the global namespace.
using TestUIController = global::Zeq.Quarn.Sample.TestUIController;

/// <summary>
/// The repository's ZeqSdkTest scene in a headless engine, its SDK pointed at a fresh fake platform with the
/// seeded social data, the screen logger's entries recorded. The culture is pinned so dates print the same
/// everywhere.
/// </summary>
public sealed class ZeqScreenWorld : IDisposable
{
    readonly IDisposable _entries;
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public FakeZeqPlatform Fake { get; } = new() { Social = FakeZeqSocial.FromSeedFile() };
    public HeadlessBackend Backend { get; } = new(1280, 720);
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture DebugLog { get; }
    public TestUIController Screen { get; }
    public ConcurrentQueue<DiagnosticEntry> Entries { get; } = new();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "testscenes-" + Guid.NewGuid().ToString("N"));

    public static string RepoContent() =>
        Path.Combine(typeof(ZeqScreenWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!, "content");

    public ZeqScreenWorld()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ja-JP");
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        TestObsoleteAPIs.ResetForTests();
        JavaPlugins.Reset();
        Debug.WriteToStandardError = false;
        DebugLog = Debug.Capture();
        FakeZeqDataFolder.Write(DataDir, Fake);
        foreach (var a in new[] { typeof(EngineAssembly), typeof(Widgets.WidgetsAssembly), typeof(global::Zeq.ZeqAssembly), typeof(TestScenesAssembly) })
            ComponentTypes.Register(a.Assembly);
        ZeqDesktopPlugin.RegisterConfigKeys();
        ZeqTestSettings.RegisterConfigKeys();
        _entries = DiagnosticStream.Entries.Subscribe(Entries.Enqueue);
        Host = new EngineHost(new EngineOptions
        {
            ContentDir = RepoContent(), DataDir = DataDir, Backend = Backend, Clock = Clock, LoadConfig = true, OpenSettings = false,
        });
        Backend.Open(1280, 720, "zeq test");
        ZeqDesktopPlugin.Register();
        SceneManager.LoadScene("ZeqSdkTest");
        Frame();
        Frame();
        Screen = Find<TestUIController>("ZeqSdkTest");
    }

    public T Find<T>(string path) where T : class =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public Button Button(string field) => (Button)typeof(TestUIController).GetField(field)!.GetValue(Screen)!;

    public void Frame()
    {
        Clock.Advance(1f / 60f);
        Host.Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the SDK answers on pool threads in real time.</summary>
    public void RunUntil(Func<bool> done, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition never held; screen lines:\n" + string.Join("\n", Lines()));
            Frame();
            Thread.Sleep(2);
        }
        Frame();
    }

    /// <summary>Subscribes <paramref name="test"/> and runs frames until it has ended.</summary>
    public void RunTest(IObservable<System.Reactive.Unit> test)
    {
        bool ended = false;
        test.Subscribe(_ => { }, _ => ended = true, () => ended = true);
        RunUntil(() => Volatile.Read(ref ended));
    }

    /// <summary>The screen logger's entries so far.</summary>
    public IReadOnlyList<DiagnosticEntry> ScreenEntries() => Entries.Where(e => e.LoggerName == TestUIController.LoggerName).ToList();

    public IReadOnlyList<string> Lines() => ScreenEntries().Select(e => e.Message).ToList();

    /// <summary>Clicks a canvas button at its centre: press in one frame, release in the next.</summary>
    public void Click(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.worldRect;
        var at = new System.Numerics.Vector2(r.x + r.width / 2f, 720f - (r.y + r.height / 2f));
        Input.Inject(InputSnapshot.Mouse(at.X, at.Y));
        Input.Inject(InputSnapshot.Mouse(at.X, at.Y, 0));
        Input.Inject(InputSnapshot.Mouse(at.X, at.Y));
        Frame(); Frame(); Frame();
    }

    public void Dispose()
    {
        _entries.Dispose();
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        Fake.Dispose();
        DebugLog.Dispose();
        CultureInfo.CurrentCulture = _culture;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
