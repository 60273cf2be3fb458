/*
 * Gives a test a headless engine world whose Tessil plug-in takes its login, settings, API
 * addresses and payment answers from JSON the test can replace. SDK state is reset through the
 * base constructor before the world is used and again on release, so statics do not carry over
 * between tests.
 */
using Engine;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>A fresh engine with the Tessil desktop plug-in registered and its data file written by the test.</summary>
public sealed class TessilWorld : HeadlessWorld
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

    /// <summary>
    /// Passing false for register leaves the plug-in unregistered, and null for data writes no
    /// file, so a test can set up either absence on its own.
    /// </summary>
    public TessilWorld(string? data = Data, bool register = true) : base("tessil-tests-", resetFirst: SdkPlugin.ResetForTests)
    {
        if (register) TessilDesktopPlugin.Register();
        if (data != null) WriteDataFile(TessilDesktopPlugin.ConfigKey, "tessil.json", data);
    }

    public AndroidNativePlugin Bridge => AndroidNativePlugin.instance;

    /// <summary>
    /// Reads the bridge's private field by name through reflection. Renaming _nativeBridge still
    /// compiles, but GetField then returns null and this property throws.
    /// </summary>
    public TessilDesktopPlugin Plugin =>
        (TessilDesktopPlugin)((AndroidJavaObject)typeof(AndroidNativePlugin)
            .GetField("_nativeBridge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Bridge)!).DesktopInstance!;


    /// <summary>
    /// Repeats the reset that the constructor hands to the base as resetFirst.
    /// </summary>
    protected override void Release() => SdkPlugin.ResetForTests();
}
