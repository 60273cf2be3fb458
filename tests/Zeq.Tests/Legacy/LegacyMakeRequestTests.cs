/*
 * Sends the older API's relay request to a fake platform and checks the response made from the
 * gateway's answer. The tests build the request with Relay, run it, and compare both the response
 * and the traffic the fake server recorded. xUnit makes a new instance, and so a new world, for
 * each test and disposes it afterwards; the shared collection keeps these tests from running
 * beside others that use the same process-wide engine.
 */
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.Api;
using ZeqComponent = Zeq.Quarn.Zeq;

namespace Zeq.Tests;

[Collection("Engine")]
public class LegacyMakeRequestTests : IDisposable
{
    const string Callback = "https://game.example/api";

    readonly LegacyWorld _w = new();

    public void Dispose() => _w.Dispose();

    static ZeqMakeRequest Relay() => ZeqComponent.RequestApi.PostMakeRequest(Callback, new() { ["key2"] = "バリュー２" });

    int GatewayCalls => _w.Z.Server.Received.Count(r => r.Path == FakeZeqPlatform.GatewayPath);

    /// <summary>
    /// Gives null for any other path, so just the gateway's answer is replaced.
    /// </summary>
    void GatewayAnswers(int status, string body) =>
        _w.Z.Platform.Before = r => r.Path == FakeZeqPlatform.GatewayPath ? new Answer(status, body, "text/plain") : null;

    [Fact]
    public async Task A_relayed_post_gives_the_game_servers_code_and_body()
    {
        _w.Z.Platform.GameServer = _ => (200, "{\"ok\":1}");
        var response = await Task.Run(() => Relay().Execute());

        Assert.Equal((200, true, 200, "{\"ok\":1}"), (response.ResponseCode, response.IsSuccess, response.Code, response.Data));
        Assert.Equal("key2=バリュー２", Assert.Single(_w.Z.Platform.GameServerCalls).PostData);
        var gateway = Assert.Single(_w.Z.Server.Received, r => r.Path == FakeZeqPlatform.GatewayPath);
        // The posted pair travels as one escaped form value: its own "=" becomes %3D and cannot
        // split the field.
        Assert.Contains("&postData=" + Uri.EscapeDataString("key2=バリュー２") + "&", gateway.BodyText);
        Assert.Null(gateway.OAuthValue("oauth_token"));
    }

    [Fact]
    public async Task A_405_is_asked_three_times_then_opens_the_legacy_dialog_once()
    {
        _w.StartComponent();
        GatewayAnswers(405, "guests may not");

        var response = await Task.Run(() => Relay().Execute());

        Assert.Equal(3, GatewayCalls);
        Assert.Equal(["openUpgradeDialogForGuest"], _w.Plugin.Calls);
        Assert.Equal((405, 0, "guests may not"), (response.ResponseCode, response.Code, response.Data));
    }

    /// <summary>
    /// The fixed text replaces the body when the token error follows other text; a body that starts
    /// with it, or lacks it, stays as Data. ErrorMessage keeps the raw body in all three rows.
    /// </summary>
    [Theory]
    [InlineData("error: INVALID_GADGET_TOKEN", ZeqMakeResponse.InvalidGadgetTokenText)]
    [InlineData("INVALID_GADGET_TOKEN", "INVALID_GADGET_TOKEN")]
    [InlineData("forbidden", "forbidden")]
    public async Task A_token_error_after_other_text_gets_the_fixed_text(string body, string data)
    {
        GatewayAnswers(403, body);
        var response = await Task.Run(() => Relay().Execute());

        Assert.Equal((403, 0, data), (response.ResponseCode, response.Code, response.Data));
        Assert.Equal(body, response.ErrorMessage);
    }

    [Fact]
    public void The_fixed_token_text_is_the_platforms_own()
    {
        Assert.Equal("INVALID_GADGET_TOKEN セキュリティトークンが不正です", ZeqMakeResponse.InvalidGadgetTokenText);
    }

    [Fact]
    public void ExecuteAsync_of_a_relay_runs_its_own_path_to_the_main_thread()
    {
        string? data = null;
        bool? onMain = null;
        Relay().ExecuteAsync(response =>
        {
            data = response.Data;
            onMain = Engine.MainThread.IsMainThread;
        });
        _w.StepUntil(() => data != null);

        Assert.Equal(("ok", true), (data, onMain));
        Assert.Null(new ZeqMakeRequest(ZeqComponent.BatchApi).GetBaseUri());
    }
}
