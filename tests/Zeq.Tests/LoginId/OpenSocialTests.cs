/*
 * Covers the payment request builder, from its parameters to the callback that reports the
 * outcome. World scripts the plug-in's answer to callPaymentApi, Client is initialized, and
 * ConnectAsync on a Probe leads to that plug-in call, whose answer fires a success, failure or
 * cancel callback. Plug-in calls and answers are handled as the world is stepped, so tests step it
 * before looking at either. The tests on parameters, tags, token tables and payment responses need
 * no world.
 */
using System.Text.Json.Nodes;
using Engine;
using Zeq.Quarn.Android.Sdk.Api.OpenSocial;
using Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;
using Zeq.Quarn.ObzId;

namespace Zeq.Tests;

[Collection("Engine")]
public class OpenSocialTests
{
    /// <summary>A payment builder that shows its tag and counts its callbacks.</summary>
    sealed class Probe : ZeqPaymentApi
    {
        public string Tag => GetTag();
        public List<string> Fired { get; } = new();
        /// <summary>
        /// Written by success and failure only; the cancel callback carries no response and leaves
        /// the former value.
        /// </summary>
        public ZeqOpenSocialResponse? Response;

        /// <summary>
        /// Callbacks are used up when they fire, so a test that wants to hear a later outcome on
        /// the same builder has to arm it again.
        /// </summary>
        public Probe Arm()
        {
            SetOnSuccess((_, r) => { Fired.Add("success"); Response = r; });
            SetOnFailure((_, r) => { Fired.Add("failure"); Response = r; });
            SetOnCancel(_ => Fired.Add("cancel"));
            return this;
        }
    }

    /// <summary>
    /// Without a payment answer the plug-in's default applies, which ends in success. The extra
    /// action runs last, so it can override what was set before it.
    /// </summary>
    static LoginIdWorld World(JsonObject? payment = null, Action<JsonObject>? more = null) => new(d =>
    {
        d["loggedIn"] = true;
        if (payment != null) d["openSocial"] = new JsonObject { ["callPaymentApi"] = payment };
        more?.Invoke(d);
    });

    /// <summary>
    /// Fails unless there is exactly one payment call, so it does not suit a test that connects
    /// twice.
    /// </summary>
    static (string Method, object?[] Args) PaymentCall(LoginIdWorld w) => Assert.Single(w.Plugin.Calls, c => c.Method == "callPaymentApi");

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(299, true)]
    [InlineData(300, false)]
    public void A_response_succeeds_for_2xx_only(int status, bool succeed)
    {
        var r = new ZeqOpenSocialResponse(status, "{}");
        // Kind is NetworkError even for status 200, so it says something about a response only
        // when Succeed is false.
        Assert.Equal((succeed, status, "{}", ZeqOpenSocialResponse.ErrorKind.NetworkError), (r.Succeed, r.HttpStatus, r.Json, r.Kind));
    }

    /// <summary>
    /// Columns are a label, the plug-in's answer, the expected callback, error kind and status. An
    /// answer of kind 1 is judged by its status: 204 succeeds, while 302 fails although the plug-in
    /// did answer. An answer without a status code is expected as status 0, and the cancelled row
    /// has a null kind because no response comes with it.
    /// </summary>
    public static TheoryData<string, JsonObject, string, ZeqOpenSocialResponse.ErrorKind?, int> Outcomes => new()
    {
        { "2xx answer", new() { ["kind"] = 1, ["httpStatusCode"] = 204, ["resultJson"] = "{\"a\":1}" }, "success", ZeqOpenSocialResponse.ErrorKind.NetworkError, 204 },
        { "other answer", new() { ["kind"] = 1, ["httpStatusCode"] = 302 }, "failure", ZeqOpenSocialResponse.ErrorKind.NetworkError, 302 },
        { "cancelled", new() { ["kind"] = 2 }, "cancel", null, 0 },
        { "error", new() { ["kind"] = 3, ["httpStatusCode"] = 500, ["errorResponseBody"] = "bad" }, "failure", ZeqOpenSocialResponse.ErrorKind.HttpStatusError, 500 },
        { "network", new() { ["kind"] = 4 }, "failure", ZeqOpenSocialResponse.ErrorKind.NetworkError, 0 },
        { "uninitialised", new() { ["kind"] = 5 }, "failure", ZeqOpenSocialResponse.ErrorKind.UnInitializeError, 0 },
        { "interrupted", new() { ["kind"] = 6 }, "failure", ZeqOpenSocialResponse.ErrorKind.InterruptError, 0 },
        { "maintenance", new() { ["kind"] = 7, ["httpStatusCode"] = 503 }, "failure", ZeqOpenSocialResponse.ErrorKind.HttpStatusError, 503 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_reaches_one_callback(string what, JsonObject answer, string callback, ZeqOpenSocialResponse.ErrorKind? kind, int status)
    {
        using var w = World(answer);
        Client.Initialize(LoginIdWorld.Settings);
        var api = new Probe().Arm();
        api.ConnectAsync();
        w.StepUntil(() => api.Fired.Count > 0);
        // Further steps give a wrongly fired second callback the chance to appear before the list
        // is compared.
        w.Step(2);
        Assert.Equal([callback], api.Fired);
        if (kind != null) Assert.Equal((kind.Value, status), (api.Response!.Kind, api.Response.HttpStatus));
        if (what == "error") Assert.Equal("bad", api.Response!.ErrorResponseBody);
        if (what == "2xx answer") Assert.Equal(("{\"a\":1}", true), (api.Response!.Json, api.Response.Succeed));
    }

    [Fact]
    public void A_plug_in_call_that_raises_is_an_unknown_failure()
    {
        // Makes the plug-in call raise instead of answering; the error must end in the failure
        // callback and not escape to the caller.
        using var w = World(more: d => d["failingCalls"] = new JsonArray("callPaymentApi"));
        Client.Initialize(LoginIdWorld.Settings);
        var api = new Probe().Arm();
        api.ConnectAsync();
        w.StepUntil(() => api.Fired.Count > 0);
        Assert.Equal(ZeqOpenSocialResponse.ErrorKind.Unknown, api.Response!.Kind);
    }

    [Fact]
    public void Callbacks_fire_once_per_set()
    {
        using var w = World();
        Client.Initialize(LoginIdWorld.Settings);
        var api = new Probe().Arm();
        api.ConnectAsync();
        w.StepUntil(() => api.Fired.Count == 1);
        api.ConnectAsync();
        // The first success used up the callbacks, so there is none to wait for; the second
        // request is recognised by its plug-in call, and the steps after it leave room for its
        // answer.
        w.StepUntil(() => w.Plugin.Calls.Count(c => c.Method == "callPaymentApi") == 2);
        w.Step(3);
        Assert.Equal(["success"], api.Fired);
        api.Arm().ConnectAsync();
        w.StepUntil(() => api.Fired.Count == 2);
    }

    [Fact]
    public void Cancel_fires_at_once_then_asks_the_plug_in_on_the_main_thread_and_the_late_answer_finds_no_callback()
    {
        // The delay keeps the answer outstanding while Cancel runs; status 200 would otherwise
        // fire the success callback.
        using var w = World(new JsonObject { ["kind"] = 1, ["httpStatusCode"] = 200, ["delayMs"] = 200 });
        Client.Initialize(LoginIdWorld.Settings);
        var api = new Probe().Arm();
        api.ConnectAsync();
        // Lets the payment call reach the plug-in, so there is a request to cancel.
        w.Step();
        api.Cancel();
        Assert.Equal(["cancel"], api.Fired);
        // Cancel only queues the plug-in call, which is made in the next step.
        Assert.DoesNotContain(w.Plugin.Calls, c => c.Method == "cancelOpenSocialRequest");
        w.Step();
        var cancel = Assert.Single(w.Plugin.Calls, c => c.Method == "cancelOpenSocialRequest");
        // The tag links the two calls: it is the first argument of the cancel and the second of
        // the payment call, and must be the same in both.
        Assert.Equal(api.Tag, cancel.Args[0]);
        Assert.Equal(api.Tag, PaymentCall(w).Args[1]);
        w.StepUntil(() => AndroidPlugin.Instance.PendingCount == 0);   // the plug-in answered the cancelled request
        Assert.Equal(["cancel"], api.Fired);
    }

    [Fact]
    public void Cancel_without_a_client_logs_its_error_on_the_main_thread()
    {
        using var w = new LoginIdWorld();
        var api = new Probe().Arm();
        // No client has been initialized, yet the callback fires and nothing is thrown here; the
        // error appears only in the log, once the world is stepped.
        api.Cancel();
        Assert.Equal(["cancel"], api.Fired);
        w.Step();
        Assert.True(w.Log.Contains("Zeq.Quarn.ObzId.Client is not initialized"));
    }

    [Fact]
    public void The_request_carries_the_tokens_the_last_ids_and_the_parameters_in_order()
    {
        using var w = World();
        Client.Initialize(LoginIdWorld.Settings);
        var item = new ZeqPaymentItem().SetId("i1").SetName("Sword").SetUnitPrice(500).SetQuantity(2).SetDescription("sharp").SetImageUrl("img");
        // The null item is left out, so the expected list holds only the sword.
        var payment = new ZeqPaymentData().SetMessage("buy").SetCallbackUrl("https://game.example/pay").AddItem(item).AddItem(null);
        var api = new Probe();
        // After a, b and then c are set, only the last id, c, reaches the plug-in.
        api.SetMethod(Method.Post).SetRequestType(RequestType.Request).SetGuid(Quarn.Android.Sdk.Api.OpenSocial.Guid.Me)
            .SetSelector(Selector.Self).SetId(new[] { "a", "b" }).SetId("c").AddParameter(payment);
        api.ConnectAsync();
        w.Step();
        // The builder fixes the order of the JSON keys, not the setters: imageUrl comes before
        // description although it was set after it.
        Assert.Equal<object?>([api.Tag, "Post", "Request", "@me", "@self", "c",
            "{\"message\":\"buy\",\"callbackUrl\":\"https://game.example/pay\",\"paymentItems\":[{\"itemId\":\"i1\",\"itemName\":\"Sword\"," +
            "\"imageUrl\":\"img\",\"description\":\"sharp\",\"unitPrice\":500,\"quantity\":2}]}"], PaymentCall(w).Args[1..]);
        // The item keeps its price as text and parses it on reading, while the JSON above carries
        // it as a number.
        Assert.Equal(("500", 500), (item.unitPrice, item.UnitPrice));
    }

    [Fact]
    public void Without_ids_or_items_the_id_is_null_and_the_items_an_empty_list()
    {
        using var w = World();
        Client.Initialize(LoginIdWorld.Settings);
        var api = new Probe();
        api.SetSelector("@friends").AddParameter(new ZeqPaymentData());
        api.ConnectAsync();
        w.Step();
        var args = PaymentCall(w).Args;
        // A builder left alone sends Get and Request; the guid and id that were not set are passed
        // as null, but the items become an empty list.
        Assert.Equal<object?>(["Get", "Request", null, "@friends", null, "{\"message\":null,\"callbackUrl\":null,\"paymentItems\":[]}"], args[2..]);
    }

    [Fact]
    public void Parameters_refuse_a_repeated_key_and_text_that_is_no_number()
    {
        var api = new Probe().AddParameter("k", 1);
        // JSON text is read into the same set of parameters, so its k collides with the one added
        // before; once cleared, the same text is accepted.
        Assert.Throws<ArgumentException>(() => api.AddParameter("{\"k\":2}"));
        api.ClearParameter().AddParameter("{\"k\":2}");
        var item = new ZeqPaymentItem { unitPrice = "five" };
        // Any text can be assigned to the price, so a bad one is noticed only when the number is
        // read or the parameters are built.
        Assert.Throws<FormatException>(() => item.UnitPrice);
        Assert.Throws<FormatException>(() => item.BuildParameter());
    }

    [Fact]
    public void Tags_are_decimal_numbers_no_two_live_builders_share()
    {
        // The list keeps the builders alive, since uniqueness is promised only among live ones.
        // The count is large enough to expose chance tags: random 32-bit numbers would give about
        // 1.2 collisions among 100,000.
        var builders = Enumerable.Range(0, 100_000).Select(_ => new Probe()).ToList();
        var tags = builders.Select(b => b.Tag).ToHashSet();
        Assert.Equal(builders.Count, tags.Count);
        Assert.All(builders.Take(10), b => Assert.Matches("^[0-9]+$", b.Tag));
        Assert.Equal(builders[0].Tag, builders[0].Tag);
    }

    [Fact]
    public void Tokens_and_keys_come_from_fixed_tables()
    {
        // Enum.GetValues goes by numeric value, so each list also fixes the order of the members
        // against their table.
        Assert.Equal(["Get", "Put", "Post", "Delete"], Enum.GetValues<Method>().Select(m => m.GetValue()));
        Assert.Equal(["@self", "@friends", "@all"], Enum.GetValues<Selector>().Select(m => m.GetValue()));
        Assert.Equal(["callbackUrl", "message", "paymentItems"], Enum.GetValues<PaymentField>().Select(f => f.GetKey()));
        // A cast accepts any number, so an undefined value fails only at the table lookup.
        Assert.Throws<IndexOutOfRangeException>(() => ((Method)9).GetValue());
    }

    [Fact]
    public void A_payment_response_reads_through_its_entry()
    {
        // The price is quoted text in this JSON and still reads as the number 300.
        var r = Quarn.JsonMapper.Read<ZeqPaymentResponse>("{\"entry\":{\"paymentId\":\"p\",\"status\":2,\"orderedTime\":\"2026-01-02 03:04:05\"," +
            "\"paymentItems\":[{\"itemId\":\"i\",\"unitPrice\":\"300\",\"quantity\":\"1\"}]}}");
        Assert.Equal(("p", ZeqPaymentStatus.Complete, "2026-01-02 03:04:05", 300), (r.PaymentId, r.Status, r.OrderedTime, r.Items![0].UnitPrice));
        // The properties read through the entry, so a response without one throws instead of
        // giving null.
        Assert.Throws<NullReferenceException>(() => new ZeqPaymentResponse().PaymentId);
    }
}
