using Engine;
using TestSupport;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>
/// A signature-verifying loopback platform server plus the SDK pointed at it: the endpoints in the
/// configuration, and a bridge whose settings, login and social API info name the server.
/// </summary>
public sealed class ZeqServer : IDisposable
{
    public const string ConsumerKey = "zeq-consumer";
    public const string ConsumerSecret = "zeq-secret&1";
    public const string Token = "user-token";
    public const string TokenSecret = "user token secret";
    public const string UserId = "10042";
    public const string CorePath = "/service/freegame/-/app/=/env=develop/";
    public const string SandboxPath = "/sp/api/android";

    public SigningServer Server { get; } = new SigningServer().Consumer(ConsumerKey, ConsumerSecret).Token(Token, TokenSecret);
    public StubBridge Bridge { get; } = new();

    public ZeqServer(string developmentMode = "sandbox", string environment = "dev")
    {
        EngineHost.Reset();
        SdkPlugin.ResetForTests();
        Config.Set(CoreApi.EndpointKey, Server.BaseUrl + CorePath);
        Config.Set(CoreApi.EndpointSandboxKey, Server.BaseUrl + SandboxPath);
        Bridge.settings = new SdkSettings("app-1", "Game", developmentMode, ConsumerKey, ConsumerSecret, environment);
        Bridge.loginInfo = new LoginInfo(UserId, "exploit-7", new AccessToken(Token, TokenSecret), new SecurityToken("st-1", DateTime.Now));
        Bridge.socialApiInfo = new SocialApiInfo(false, "http", Server.HostText, "/social/rest");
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
        Server.Dispose();
        SdkPlugin.ResetForTests();
        CoreApi.Exchange.Timeout = TimeSpan.FromSeconds(30);
        EngineHost.Reset();
    }
}
