using System.Runtime.CompilerServices;
using Engine;
using LuaBinding;
using UlqInland;
using UlqInland.Desktop;

namespace Shell.Tests.Channel;

/// <summary>
/// A new client for one channel test: an engine on a hand-driven clock, a data folder of its own, a fresh
/// shared Lua environment, the desktop activity with the inland publisher's methods, and the channel's
/// singletons forgotten.
/// </summary>
public sealed class ChannelWorld : IDisposable
{
    public const string DefaultInlandData = """
        {
          "account": { "uid": "u-1", "userName": "Tester", "token": "T" },
          "answers": {
            "doInit": { "method": "onInitSuccess", "data": { "code": 0 } },
            "doLogin": { "method": "onLoginSuccess", "data": { "code": 0 } },
            "doLogout": { "method": "onLogout", "data": { "code": 0 } },
            "antiInfo": { "method": "needAntiIndulge", "data": { "code": 0, "age": 15 } },
            "doPay": { "method": "onPaySuccess", "data": { "code": 0 } }
          },
          "exit": { "quit": false }
        }
        """;

    public string Root { get; }
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }
    public LuaEnv Env { get; }
    public InlandPublisherDesktop Publisher { get; }

    public ChannelWorld(string? inlandData = DefaultInlandData)
    {
        EngineHost.Reset();
        JavaPlugins.Reset();
        Root = Path.Combine(Path.GetTempPath(), "channel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content"));
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Host = new EngineHost(new EngineOptions
        {
            ContentDir = Path.Combine(Root, "content"),
            DataDir = Path.Combine(Root, "data"),
            Clock = Clock,
            Backend = new HeadlessBackend(),
            LoadConfig = false,
        });
        if (inlandData != null)
        {
            File.WriteAllText(Path.Combine(Root, "inland.json"), inlandData);
            Config.Set(InlandPublisherDesktop.ConfigKey, "inland.json", Root);
        }
        SdkManager._instance = null;
        UlqInlandSDK._instance = null;
        WebMiddleware.Bridge._instance = null;
        GlobalConstant.setLangDynamic("-1");
        Env = LuaBehaviourBase.ReplaceEnvironmentForTests();
        Publisher = InlandPublisherDesktop.Install();
        Env.DoString("answers = {} function note(what, text) answers[#answers + 1] = what .. '=' .. tostring(text) end", "note");
    }

    /// <summary>A scene object "LoadingLayerTmp/Content" and the facade on a "Channel" object.</summary>
    public SdkManager CreateFacade()
    {
        var loading = new GameObject("LoadingLayerTmp");
        new GameObject("Content").Transform.SetParent(loading.Transform);
        return new GameObject("Channel").AddComponent<SdkManager>();
    }

    /// <summary>The repository's root, found from this source file's place in it.</summary>
    public static string RepoRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    public void Lua(string chunk) => Env.DoString(chunk, "test");

    /// <summary>What the scripts noted, in order ("what=text").</summary>
    public string[] Answers()
    {
        var r = Env.DoString("return table.concat(answers, '\\n')", "answers");
        var text = (string?)r[0] ?? "";
        return text.Length == 0 ? [] : text.Split('\n');
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(1.0 / 60);
            Host.Frame();
        }
    }

    /// <summary>A publisher answer as the activity sends it, delivered in the next frame.</summary>
    public void Answer(string method, string json)
    {
        Messaging.SendMessage(UlqInlandSDK.ObjectName, method, json);
        Frame();
    }

    public void Dispose()
    {
        Log.Dispose();
        EngineHost.Reset();
        JavaPlugins.Reset();
        LuaBehaviourBase.luaBehars.Clear();
        Debug.WriteToStandardError = true;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
