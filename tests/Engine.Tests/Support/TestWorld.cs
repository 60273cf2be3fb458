/*
 * Gives each test a private engine and a way to see what it did. Constructing a TestWorld resets
 * the static host state, makes a temporary folder tree, and then builds a new EngineHost on a
 * clock that moves only when told to. Tests drive it with Step, while Recorder components append
 * their lifecycle calls to one static list that the next TestWorld clears. Since the reset and
 * that list are shared by the whole process, two worlds cannot be used side by side.
 */
namespace Engine.Tests;

/// <summary>A fresh engine on a manual clock with its own content and data folders.</summary>
public sealed class TestWorld : IDisposable
{
    public const double FrameSeconds = 0.02;

    public string Root { get; }
    public string ContentDir { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }

    public TestWorld(Action<string, string>? prepare = null, IRenderBackend? backend = null)
    {
        EngineHost.Reset();
        Root = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(Root, "content");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        Directory.CreateDirectory(DataDir);
        // Runs before the host is built, so files written here are already on disk when the host's
        // constructor runs.
        prepare?.Invoke(ContentDir, DataDir);
        Debug.WriteToStandardError = false;
        // Capture starts and the event list is emptied before the host exists, so whatever its
        // construction logs or records is kept.
        Log = Debug.Capture();
        Recorder.Events.Clear();
        Host = new EngineHost(new EngineOptions { ContentDir = ContentDir, DataDir = DataDir, Clock = Clock, Backend = backend, FixedDeltaTime = (float)FrameSeconds });
    }

    /// <summary>Advances the clock by one frame's time and runs the frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves first, so the frame sees the new time. Passing seconds changes this
            // advance alone: 0.06 spans three fixed steps, because FixedDeltaTime stays at 0.02.
            Clock.Advance(seconds);
            Host.Frame();
        }
    }

    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteScene(string name, string json) => WriteContent($"scenes/{name}.json", json);

    public void Dispose()
    {
        Log.Dispose();
        EngineHost.Reset();
        Debug.WriteToStandardError = true;
        // A file still held open leaves the folder behind instead of failing the test; other
        // exception types still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes every lifecycle call it gets to <see cref="Events"/> as "label.Method".</summary>
public class Recorder : MonoBehaviour
{
    public static readonly List<string> Events = new();

    public string Label = "";
    public bool RecordSteps = true;
    /// <summary>Runs inside each callback (after it is recorded): lets a test act at that moment.</summary>
    public Action<Recorder, string>? During;

    private string Who => Label.Length > 0 ? Label : name;

    protected void Rec(string what, bool step = false)
    {
        // A muted step callback returns here, so it is not recorded and During does not run for it
        // either.
        if (step && !RecordSteps) return;
        Events.Add($"{Who}.{what}");
        During?.Invoke(this, what);
    }

    protected internal override void OnAfterLoad() => Rec("OnAfterLoad");
    protected internal override void Awake() => Rec("Awake");
    protected internal override void OnEnable() => Rec("OnEnable");
    protected internal override void Start() => Rec("Start");
    protected internal override void FixedUpdate() => Rec("FixedUpdate", true);
    protected internal override void Update() => Rec("Update", true);
    protected internal override void LateUpdate() => Rec("LateUpdate", true);
    protected internal override void OnDisable() => Rec("OnDisable");
    protected internal override void OnDestroy() => Rec("OnDestroy");
    protected internal override void OnApplicationQuit() => Rec("OnApplicationQuit");
    /// <summary>
    /// The argument becomes part of the recorded text, so an expected entry reads like
    /// "label.OnApplicationFocus(True)", and During gets the same string without the label.
    /// </summary>
    protected internal override void OnApplicationFocus(bool hasFocus) => Rec($"OnApplicationFocus({hasFocus})");
    protected internal override void OnApplicationPause(bool paused) => Rec($"OnApplicationPause({paused})");
}
