/*
 * Checks that the sandbox switch alone decides which address a login-ID request reaches. The
 * constructor points the four address settings at a fake platform, a test then runs a relay
 * through Client or a single command through NetApi, and the requests received by the fake are
 * compared by address name, order and body. Xunit makes a new instance for each case, so the world
 * and the platform are fresh every time and Dispose ends both.
 */
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.ObzId;
using NetApi = Zeq.Quarn.Net.CoreApi;

namespace Zeq.Tests;

/// <summary>
/// Which of the platform's addresses the login-ID layer's requests reach: the fake gives the two core API
/// endpoints and the two gateways a port each, and the mode decides between them.
/// </summary>
[Collection("Engine")]
public class LoginIdHostTests : IDisposable
{
    const string Callback = "https://game.example/relay";

    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// body writes to Engine.Config.
    /// </summary>
    readonly LoginIdWorld _w = new(d => d["loggedIn"] = true);
    readonly FakeZeqPlatform _platform = new();

    /// <summary>
    /// Both modes are configured in every case, so a request sent to the wrong one still lands on
    /// the fake and shows up under the wrong name.
    /// </summary>
    public LoginIdHostTests()
    {
        Engine.Config.Set(CoreApi.EndpointKey, _platform.Endpoint);
        Engine.Config.Set(CoreApi.EndpointSandboxKey, _platform.EndpointSandbox);
        Engine.Config.Set(RestApi.GatewayUrlKey, _platform.GatewayUrl);
        Engine.Config.Set(RestApi.GatewayUrlSandboxKey, _platform.GatewayUrlSandbox);
    }

    public void Dispose()
    {
        _platform.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Names the addresses in order of arrival, so one comparison covers both target and sequence.
    /// </summary>
    string[] Reached => _platform.Server.Received.Select(_platform.Reached).ToArray();

    [Theory]
    [InlineData(true, "sandbox core API", "sandbox gateway")]
    [InlineData(false, "core API", "gateway")]
    public void The_relay_renews_its_token_on_the_core_api_of_the_mode_for_the_users_exploit_id_and_the_app(bool isSandbox,
        string renewedAt, string relayedAt)
    {
        Client.Initialize(LoginIdWorld.Settings with
        {
            ConsumerKey = FakeZeqPlatform.ConsumerKey, ConsumerSecret = FakeZeqPlatform.ConsumerSecret, IsSandbox = isSandbox,
        });
        _w.Run(Client.PostMakeRequest(Callback, new Dictionary<string, string> { ["k"] = "v" }));

        // The renewal has to come first, because the relay carries the token it returns; both
        // requests must stay within the same mode.
        Assert.Equal([renewedAt, relayedAt], Reached);
        var renewal = _platform.Server.Received.First();
        // The body is compared as exact text, so the order of its keys counts too.
        Assert.Equal("{\"command\":\"User.St\",\"params\":{\"exploit_id\":\"" + FakeZeqPlatform.ExploitId + "\",\"app_id\":\"" +
            LoginIdWorld.Settings.AppId + "\"}}", renewal.BodyText);
        Assert.All(_platform.Server.Received, r => Assert.Null(r.SignatureError));
    }

    [Theory]
    [InlineData("Config.Get", true, "sandbox core API", FakeZeqPlatform.SandboxPath)]
    [InlineData("Config.Get", false, "core API", FakeZeqPlatform.CorePath)]
    [InlineData("User.Check", true, "sandbox core API", FakeZeqPlatform.SandboxPath)]
    [InlineData("User.Check", false, "core API", FakeZeqPlatform.CorePath)]
    [InlineData("User.St", true, "sandbox core API", FakeZeqPlatform.SandboxPath)]
    [InlineData("User.St", false, "core API", FakeZeqPlatform.CorePath)]
    public void A_command_goes_to_the_sandbox_endpoint_exactly_when_asked(string command, bool isSandbox, string reached, string path)
    {
        const string key = FakeZeqPlatform.ConsumerKey, secret = FakeZeqPlatform.ConsumerSecret;
        switch (command)
        {
            case "Config.Get": _w.Run(NetApi.GetConfigAsObservable(isSandbox, key, secret)); break;
            case "User.Check": _w.Run(NetApi.CheckUserAsObservable("ex", isSandbox, key, secret)); break;
            // A mistyped command in a row would also end up here, and the final check on Commands
            // would then fail.
            default: _w.Run(NetApi.UserStAsObservable("ex", "app", isSandbox, key, secret)); break;
        }

        var r = Assert.Single(_platform.Server.Received);
        Assert.Equal((reached, path), (_platform.Reached(r), r.Path));
        Assert.Equal([command], _platform.Commands);
    }
}
