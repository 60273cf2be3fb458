/*
 * Runs the static login-ID Client against a fake plug-in held by a LoginIdWorld, checking both the
 * outcome and the order of the plug-in calls behind it. The world and its JSON state flags are set
 * up first, then Client is initialized and an operation is subscribed through w.Run, which gives
 * back the emitted values, or w.Fails, which gives back the error. The plug-in's recorded Calls
 * are read afterwards. Client keeps static state, so the tests sit in one collection, which xunit
 * runs one at a time, and dispose their world at the end.
 */
using System.Text.Json.Nodes;
using Engine;
using Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;
using Zeq.Quarn.ObzId;

namespace Zeq.Tests;

[Collection("Engine")]
public class LoginIdClientTests
{
    /// <summary>
    /// Closes a chain once the access token is settled; signed out, the whole chain is login,
    /// configure, publishInternalSession, getObzId.
    /// </summary>
    static readonly string[] Tail = ["configure", "publishInternalSession", "getObzId"];

    /// <summary>
    /// Columns are a label, the plug-in flags, the emulator switch and the expected calls in order.
    /// With the refresh token expired, updateAccessToken does not help, so the chain logs out and
    /// in again without a second expiry check. With no profile, only getObzId is repeated after
    /// registerProfile, not the whole chain.
    /// </summary>
    public static TheoryData<string, string[], bool, string[]> Chains => new()
    {
        { "signed out", [], false, ["login", .. Tail] },
        { "still signed in", ["loggedIn"], false, ["login", "isAccessTokenExpired", .. Tail] },
        { "signed in, token expired", ["loggedIn", "accessTokenExpired"], false,
            ["login", "isAccessTokenExpired", "updateAccessToken", "expandAccessTokenExpirationDate", .. Tail] },
        { "signed in, refresh token expired", ["loggedIn", "accessTokenExpired", "refreshTokenExpired"], false,
            ["login", "isAccessTokenExpired", "updateAccessToken", "logout", "login", .. Tail] },
        { "no profile", ["!profileRegistered"], false, ["login", .. Tail, "registerProfile", "getObzId"] },
        { "emulator", ["loggedIn"], true, ["configure", "getObzId"] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Login_recovers_by_the_plug_ins_state_and_gives_the_login_id(string state, string[] flags, bool emulator, string[] calls)
    {
        using var w = new LoginIdWorld(d =>
        {
            // A leading mark means false: "!profileRegistered" writes profileRegistered = false,
            // while "loggedIn" writes loggedIn = true.
            foreach (var f in flags) d[f.TrimStart('!')] = !f.StartsWith('!');
        });
        Client.Initialize(LoginIdWorld.Settings with { IsEmulator = emulator });
        var result = Assert.Single(w.Run(Client.Login(new Dictionary<string, string> { ["a"] = "1" })));
        Assert.Equal(new LoginResult("obz-77", 201, "welcome"), result);
        Assert.Equal(calls, w.Plugin.Calls.Select(c => c.Method));
        // The emulator row skips login, so it is exempt from this check; state only labels a
        // failure.
        Assert.True(emulator || w.Plugin.LoggedIn, state);
        // The no-profile row has two getObzId calls, so this also proves that the parameters
        // survive the retry.
        Assert.All(w.Plugin.Calls.Where(c => c.Method == "getObzId"), c => Assert.Equal("{\"a\":\"1\"}", c.Args[1]));
    }

    [Fact]
    public void A_second_missing_profile_ends_the_login_with_that_error()
    {
        using var w = new LoginIdWorld();
        var plugin = w.UseScripted();
        // Gives getObzId the same answer even after registerProfile has been answered, so the
        // second miss has to surface as an error instead of starting another registration.
        plugin.Script = method => method == "getObzId"
            ? ("OnGetObzIdResult", new JsonObject { ["resultKind"] = 3, ["internalErrorTag"] = 2 })
            : ("OnResult", new JsonObject { ["resultKind"] = 1 });
        Assert.IsType<ProfileNotRegisteredException>(w.Fails(Client.Login(null)));
        Assert.Equal(["login", .. Tail, "registerProfile", "getObzId"], plugin.Calls.Select(c => c.Method));
    }

    [Fact]
    public void In_maintenance_every_call_fails_with_the_platform_notice()
    {
        using var w = new LoginIdWorld(d => d["maintenance"] = "back at noon");
        Client.Initialize(LoginIdWorld.Settings);
        var e = Assert.IsType<PlatformMaintenanceException>(w.Fails(Client.Login(null)));
        Assert.Equal(("back at noon", ErrorTag.Maintenance), (e.MaintenanceMessage, e.InternalErrorTag));
        Assert.IsType<PlatformMaintenanceException>(w.Fails(Client.Logout()));
    }

    [Fact]
    public void A_second_initialize_only_warns_and_an_empty_environment_is_production()
    {
        using var w = new LoginIdWorld();
        Client.Initialize(LoginIdWorld.Settings with { Environment = "" });
        Client.Initialize(LoginIdWorld.Settings with { AppId = "other" });
        Assert.True(w.Log.Contains("Zeq.Quarn.ObzId.Client has been already initialized", LogLevel.Warning));
        // The first settings stay in force: the app id is still app-1 and not other, and the empty
        // environment has become prod.
        Assert.Equal(("app-1", "prod"), (Client.Config.AppId, Client.Config.Environment));
        Assert.Equal("prod", w.Plugin.Arguments[9]);
        // Initializing again must not put a second plug-in object into the scene.
        Assert.Single(w.Host.Roots, r => r.Name == AndroidPlugin.GameObjectName);
    }

    [Fact]
    public void Before_initialize_every_operation_raises_at_once()
    {
        using var w = new LoginIdWorld();
        // Nothing is subscribed here, so the exception has to come from the method call itself and
        // not through the returned observable.
        Action[] calls =
        [
            () => Client.Login(null), () => Client.GetZeqGamesId(null), () => Client.Logout(),
            () => Client.PostMakeRequest("https://game.example/", null), () => Client.OpenPaymentConfirmView(null),
        ];
        Assert.All(calls, call => Assert.Equal("Zeq.Quarn.ObzId.Client is not initialized", Assert.Throws<InvalidOperationException>(call).Message));
    }

    [Fact]
    public void An_emulator_logs_out_without_the_plug_in()
    {
        using var w = new LoginIdWorld();
        Client.Initialize(LoginIdWorld.Settings with { IsEmulator = true });
        // The logout still emits one value, so callers waiting for it carry on as they would on a
        // device.
        Assert.Single(w.Run(Client.Logout()));
        Assert.Empty(w.Plugin.Calls);
    }

    static ZeqPaymentResponse Payment() =>
        Quarn.JsonMapper.Read<ZeqPaymentResponse>("{\"entry\":{\"paymentId\":\"pay-1\",\"status\":1,\"transactionUrl\":\"https://pay.example/t/1\"}}");

    /// <summary>
    /// In the first row both conditions are broken, and the expected message shows that the login
    /// is checked before the payment.
    /// </summary>
    [Theory]
    [InlineData(false, false, "must be logged in")]
    [InlineData(false, true, "must be logged in")]
    [InlineData(true, false, "ZeqPaymentResponse parameter is null")]
    public void The_payment_view_needs_a_login_first_and_then_a_payment(bool loggedIn, bool withPayment, string message)
    {
        using var w = new LoginIdWorld(d => d["loggedIn"] = loggedIn);
        Client.Initialize(LoginIdWorld.Settings);
        var e = w.Fails(Client.OpenPaymentConfirmView(withPayment ? Payment() : null));
        // The text is compared with ParamName because the one-string constructor of
        // ArgumentNullException takes a parameter name; its Message would hold additional wording.
        if (loggedIn) Assert.Equal(message, Assert.IsType<ArgumentNullException>(e).ParamName);
        else Assert.Equal(message, Assert.IsType<InvalidOperationException>(e).Message);
        Assert.DoesNotContain(w.Plugin.Calls, c => c.Method == "openPaymentDialog");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 5)]
    public void The_payment_view_passes_the_dialog_outcome_through(int kind, int errorKind)
    {
        using var w = new LoginIdWorld(d =>
        {
            d["loggedIn"] = true;
            d["paymentDialog"] = new JsonObject { ["kind"] = kind, ["errorKind"] = errorKind };
        });
        Client.Initialize(LoginIdWorld.Settings);
        var result = Assert.Single(w.Run(Client.OpenPaymentConfirmView(Payment())));
        // The plug-in's two numbers become the enum values of the result by plain casts, while the
        // payment id comes from the payment passed in.
        Assert.Equal(((PaymentConfirmResult.PaymentConfirmKind)kind, "pay-1", (PaymentDialogErrorKind)errorKind), (result.Kind, result.PaymentId, result.ErrorKind));
        Assert.Equal<object?>(["pay-1", "https://pay.example/t/1"], w.Plugin.Calls.Last().Args[1..]);
    }
}
