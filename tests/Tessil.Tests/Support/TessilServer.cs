using System.Reactive.Concurrency;
using Engine;
using TestSupport;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>
/// The fake Tessil platform plus the SDK pointed at it: a bridge whose settings, login and the two API
/// addresses name the fake. The log is captured, so a test can check that no secret reached it.
/// </summary>
public sealed class TessilServer : IDisposable
{
    public const string ConsumerKey = FakeTessilPlatform.ConsumerKey;
    public const string ConsumerSecret = FakeTessilPlatform.ConsumerSecret;
    public const string Token = FakeTessilPlatform.Token;
    public const string TokenSecret = FakeTessilPlatform.TokenSecret;
    public const string UserId = FakeTessilPlatform.UserId;

    public FakeTessilPlatform Platform { get; } = new();
    public SigningServer Server => Platform.Server;
    public StubBridge Bridge { get; } = new();
    public LogCapture Log { get; }

    public TessilServer(string environment = "sandbox", string? publicKey = null, bool isQuarnEditor = false)
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        Debug.WriteToStandardError = false;
        Log = Debug.Capture();
        Bridge.settings = Settings(environment, publicKey, isQuarnEditor);
        Bridge.loginInfo = new LoginInfo(UserId, new AccessToken(Token, TokenSecret),
            new SecurityToken(FakeTessilPlatform.FirstSecurityToken, DateTime.Now), FakeTessilPlatform.FirstAccessToken, FakeTessilPlatform.FirstRefreshToken);
        Bridge.socialApiInfo = new ApiInfo("http", Server.HostText, FakeTessilPlatform.RestPath);
        Bridge.coreApiInfo = new ApiInfo("http", Platform.CoreHost, FakeTessilPlatform.CorePath);
        SdkPlugin.BridgeOverride = Bridge;
        SdkPlugin.InitializeLogger();
    }

    /// <summary>Settings as the plug-in hands them over (the JSON reader keeps the environment's letter case).</summary>
    public static SdkSettings Settings(string environment = "sandbox", string? publicKey = null, bool isQuarnEditor = false)
    {
        var json = new System.Text.Json.Nodes.JsonObject
        {
            ["appId"] = "tessil-app", ["gameName"] = "Landscape", ["environment"] = environment, ["versionCode"] = 12,
            ["consumerKey"] = ConsumerKey, ["consumerSecret"] = ConsumerSecret, ["isQuarnEditor"] = isQuarnEditor,
            ["oauthSignaturePublicKey"] = publicKey, ["isAdult"] = false, ["quarnSdkVersion"] = "2.4.0",
        };
        return JsonMapper.Read<SdkSettings>(json.ToJsonString());
    }

    public ReceivedRequest Single()
    {
        var r = Server.Single();
        Assert.Null(r.SignatureError);
        return r;
    }

    /// <summary>None of the fake's secrets appears in the captured log.</summary>
    public void AssertNoSecretLogged()
    {
        foreach (var secret in new[] { ConsumerSecret, TokenSecret, FakeTessilPlatform.Password, FakeTessilPlatform.AutologinToken,
                     FakeTessilPlatform.SessionId, "mat-", "mrt-", "tst-" })
            Assert.False(Log.Contains(secret), "the log holds " + secret);
    }

    public void Dispose()
    {
        Log.Dispose();
        Debug.WriteToStandardError = true;
        Platform.Dispose();
        SdkPlugin.ResetForTests();
        CoreApi.Exchange.Timeout = TimeSpan.FromSeconds(30);
        RestApi.RelayClock = TimeProvider.System;
        RestApiHelper.scheduler = DefaultScheduler.Instance;
        RestApiHelper.retryCount = 3;
        RestApiHelper.timeoutSeconds = 15.0;
        EngineHost.Reset();
    }
}
