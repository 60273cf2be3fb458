/*
 * Prepares a HeadlessWorld in which the Zeq desktop plug-in answers from a JSON file. The
 * constructor registers the plug-in and writes the data under its config key; tests then go
 * through Bridge, or through Plugin to reach the desktop object behind it. SdkPlugin's static
 * state is reset on release as well as at the start.
 */
using Engine;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>A fresh engine with the Zeq desktop plug-in registered and its data file written by the test.</summary>
public sealed class BridgeWorld : HeadlessWorld
{
    /// <summary>
    /// The webView pages differ in which members they have: Profile has them all, while Inquiry has
    /// a kind alone, so reading must cope with absent ones.
    /// </summary>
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

    /// <summary>
    /// Passing null data or register: false skips that step, which gives a world without the file
    /// or without the plug-in.
    /// </summary>
    public BridgeWorld(string? data = Data, bool register = true) : base("zeq-tests-", resetFirst: SdkPlugin.ResetForTests)
    {
        if (register) ZeqDesktopPlugin.Register();
        if (data != null) WriteDataFile(ZeqDesktopPlugin.ConfigKey, "zeq.json", data);
    }

    public AndroidNativePlugin Bridge => AndroidNativePlugin.instance;

    /// <summary>
    /// The private field is found by its name as a string, so renaming _nativeBridge still compiles
    /// and fails only here, at run time.
    /// </summary>
    public ZeqDesktopPlugin Plugin =>
        (ZeqDesktopPlugin)((AndroidJavaObject)typeof(AndroidNativePlugin)
            .GetField("_nativeBridge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Bridge)!).DesktopInstance!;


    protected override void Release() => SdkPlugin.ResetForTests();
}
