using System.Reactive.Concurrency;
using Engine;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>
/// The fake Zeq platform plus the SDK pointed at it: the core API and gateway endpoints in the
/// configuration, and a bridge whose settings, login and social API info name the fake.
/// </summary>
public sealed class ZeqServer : IDisposable
{
    public const string ConsumerKey = FakeZeqPlatform.ConsumerKey;
    public const string ConsumerSecret = FakeZeqPlatform.ConsumerSecret;
    public const string Token = FakeZeqPlatform.Token;
    public const string TokenSecret = FakeZeqPlatform.TokenSecret;
    public const string UserId = FakeZeqPlatform.UserId;
    public const string CorePath = FakeZeqPlatform.CorePath;
    public const string SandboxPath = FakeZeqPlatform.SandboxPath;

    public FakeZeqPlatform Platform { get; } = new();
    public SigningServer Server => Platform.Server;
    public StubBridge Bridge { get; } = new();

    public ZeqServer(string developmentMode = "sandbox", string environment = "dev")
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        Config.Set(CoreApi.EndpointKey, Platform.Endpoint);
        Config.Set(CoreApi.EndpointSandboxKey, Platform.EndpointSandbox);
        Config.Set(RestApi.GatewayUrlKey, Platform.GatewayUrl);
        Config.Set(RestApi.GatewayUrlSandboxKey, Platform.GatewayUrlSandbox);
        Bridge.settings = new SdkSettings(FakeZeqPlatform.AppId, "Game", developmentMode, ConsumerKey, ConsumerSecret, environment);
        Bridge.loginInfo = new LoginInfo(UserId, FakeZeqPlatform.ExploitId, new AccessToken(Token, TokenSecret),
            new SecurityToken(FakeZeqPlatform.FirstSecurityToken, DateTime.Now));
        Bridge.socialApiInfo = new SocialApiInfo(false, "http", Server.HostText, FakeZeqPlatform.RestPath);
        SdkPlugin.BridgeOverride = Bridge;
    }

    public ReceivedRequest Single()
    {
        var r = Server.Single();
        Assert.Null(r.SignatureError);
        return r;
    }

    public void Dispose()
    {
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
