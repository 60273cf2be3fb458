using Engine;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>A fresh engine with the Zeq desktop plug-in registered and its data file written by the test.</summary>
public sealed class BridgeWorld : IDisposable
{
    public const string Data = """
    {
      "loginInfo": { "userId": "u-1", "exploitId": "ex-1",
                     "accessToken": { "token": "at", "tokenSecret": "ats" },
                     "securityToken": { "token": "st", "dateTime": "2026-12-01 08:30:00" } },
      "settings": { "appId": "app-9", "gameName": "Landscape", "developmentMode": "sandbox", "consumerKey": "ck",
                    "consumerSecret": "cs", "environment": "dev", "oauthSignaturePublicKey": "pk" },
      "socialApiInfo": { "adult": true, "scheme": "https", "host": "api.zeq.example", "endpoint": "/social/rest" },
      "communityInfo": { "available": true, "title": "Guild" },
      "webView": {
        "Profile": { "kind": 1, "values": ["a", "b"], "value": "v", "message": "ok" },
        "Support": { "kind": 2, "message": "failed" },
        "Inquiry": { "kind": 3 },
        "default": { "kind": 1, "value": "paid" }
      },
      "recommendedGames": { "isError": false, "games": [ { "appId": "g1", "title": "Other", "imageUrl": "i", "isNew": true,
                                                          "isAndroidApp": false, "isBrowserGame": true } ] }
    }
    """;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zeq-tests-" + Guid.NewGuid().ToString("N"));
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }

    public BridgeWorld(string? data = Data, bool register = true)
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        JavaPlugins.Reset();
        Directory.CreateDirectory(Root);
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Host = new EngineHost(new EngineOptions { ContentDir = Root, DataDir = Root, Clock = Clock, LoadConfig = false, OpenSettings = false });
        if (register) ZeqDesktopPlugin.Register();
        if (data != null)
        {
            File.WriteAllText(Path.Combine(Root, "zeq.json"), data);
            Config.Set(ZeqDesktopPlugin.ConfigKey, "zeq.json", Root);
        }
    }

    public AndroidNativePlugin Bridge => AndroidNativePlugin.instance;

    public ZeqDesktopPlugin Plugin =>
        (ZeqDesktopPlugin)((AndroidJavaObject)typeof(AndroidNativePlugin)
            .GetField("_nativeBridge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Bridge)!).DesktopInstance!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(0.02);
            Host.Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (answers sent from timers arrive in real time).</summary>
    public void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the answer never came");
            Step();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        SdkPlugin.ResetForTests();
        EngineHost.Reset();
        JavaPlugins.Reset();
        Debug.WriteToStandardError = true;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
