using Engine;
using TestScenes.Union;

namespace TestScenes.Tests.Union;

/// <summary>
/// A union demo scene on the hand-driven clock, with the desktop union plug-in answering from the test's own
/// <c>union.plugin</c> file.
/// </summary>
sealed class UnionDemoWorld : IDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "union-demo-" + Guid.NewGuid().ToString("N"));
    QuvQuarnHelperDesktop? _plugin;
    public readonly SceneWorld World;
    public readonly LogCapture Log;

    public UnionDemoWorld(string scene, string pluginJson)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "union.json"), pluginJson);
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        World = new SceneWorld(scene, () =>
        {
            JavaPlugins.Reset();
            Config.Set(QuvQuarnHelperDesktop.ConfigKey, "union.json", _dir);
            _plugin = QuvQuarnHelperDesktop.Install();
            QuvSDKHelper.mQuarnCallback = null;
            UIMain.ResetState();
        });
        Settle();
    }

    public QuvQuarnHelperDesktop Plugin => _plugin!;

    /// <summary>Lets the UI thread run what was queued and the plug-in deliver what it answered.</summary>
    public void Settle()
    {
        Assert.True(JavaPlugins.WaitForUiThread(Wait), "the UI thread did not finish");
        Assert.True(Plugin.WaitForResults(Wait), "the plug-in did not deliver its results");
    }

    /// <summary>Advances the engine's real-time clock and runs one frame.</summary>
    public void Pass(double seconds)
    {
        World.Clock.Advance(seconds);
        World.Frame();
    }

    /// <summary>The toast text drawn in the last frame, or null.</summary>
    public string? ToastShown()
    {
        var box = new RectF(0, 720 - 150, 1280, 100);
        return World.Backend.Commands.OfType<DrawTextCommand>()
            .FirstOrDefault(t => t.Size == 20f && t.Position.Y >= box.y && t.Position.Y < box.yMax)?.Text;
    }

    /// <summary>The calls the plug-in received, as "method(arg, ...)"; the callback object reads "proxy".</summary>
    public string[] Calls() => Plugin.Calls.Select(c => $"{c.Method}({string.Join(", ", c.Args.Select(Show))})").ToArray();

    static string Show(object? arg) => arg switch
    {
        null => "null",
        AndroidJavaProxy => "proxy",
        Dictionary<string, string?> map => "{" + string.Join(", ", map.Select(kv => kv.Key + "=" + kv.Value)) + "}",
        _ => arg.ToString() ?? "",
    };

    public void Dispose()
    {
        Plugin.ResumeResults();
        JavaPlugins.WaitForUiThread(Wait);
        Plugin.WaitForResults(Wait);
        Plugin.Dispose();
        QuvSDKHelper.mQuarnCallback = null;
        UIMain.ResetState();
        World.Dispose();
        Log.Dispose();
        JavaPlugins.Reset();
        Debug.WriteToStandardError = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
