using Engine;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>A fresh engine with the Tessil desktop plug-in registered and its data file written by the test.</summary>
public sealed class TessilWorld : IDisposable
{
    public const string Data = """
    {
      "loginInfo": { "userId": "u-1", "accessToken": { "token": "at", "tokenSecret": "ats" },
                     "securityToken": { "token": "st", "dateTime": "2026-12-01 08:30:00" },
                     "mobileapiAccessToken": "mat", "mobileapiRefreshToken": "mrt" },
      "settings": { "appId": "app-9", "gameName": "Landscape", "environment": "staging-SBOX", "isDevelopmentMode": true,
                    "versionCode": 12, "consumerKey": "ck", "consumerSecret": "cs", "isQuarnEditor": false,
                    "oauthSignaturePublicKey": "pk", "isAdult": true, "quarnSdkVersion": "2.4.0" },
      "socialApiInfo": { "scheme": "https", "host": "api.tessil.example:8443", "endpoint": "/social/rest" },
      "coreApiInfo": { "scheme": "https", "host": "core.tessil.example", "endpoint": "/quarn/core/" },
      "payments": {
        "https://pay.tessil.example/slow": { "delayMs": 300, "kind": 2, "message": "declined" },
        "default": { "kind": 1, "values": ["a", "b"], "value": "v", "message": "paid" }
      }
    }
    """;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tessil-tests-" + Guid.NewGuid().ToString("N"));
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }

    public TessilWorld(string? data = Data, bool register = true)
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        JavaPlugins.Reset();
        Directory.CreateDirectory(Root);
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Host = new EngineHost(new EngineOptions { ContentDir = Root, DataDir = Root, Clock = Clock, LoadConfig = false, OpenSettings = false });
        if (register) TessilDesktopPlugin.Register();
        if (data != null)
        {
            File.WriteAllText(Path.Combine(Root, "tessil.json"), data);
            Config.Set(TessilDesktopPlugin.ConfigKey, "tessil.json", Root);
        }
    }

    public AndroidNativePlugin Bridge => AndroidNativePlugin.instance;

    public TessilDesktopPlugin Plugin =>
        (TessilDesktopPlugin)((AndroidJavaObject)typeof(AndroidNativePlugin)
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
