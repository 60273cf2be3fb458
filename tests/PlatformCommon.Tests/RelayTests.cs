/*
 * Checks how a callback request is packed into a form, posted and unwrapped again. RelayForm turns
 * a format, a name, a URL, key and value pairs and a token into body bytes, and GuardEnvelope
 * strips the guard text and outer object from the answer. GadgetRelay joins the two: on
 * subscription it renews the token if due, builds the form, hands the bytes to the caller's send
 * function and unwraps what comes back. The tests pass in the token getter, the renewal and the
 * clock as lambdas and a fixed TimeProvider, so no network or real time is involved.
 */
using System.Net;
using System.Reactive;
using System.Reactive.Linq;
using System.Text;
using PlatformCommon;

namespace PlatformCommon.Tests;

public class RelayFormTests
{
    const string Shared = "url=http%3A%2F%2Fgame.example%2Fcb&httpMethod=POST&headers=application%2Fx-www-form-urlencoded";
    /// <summary>
    /// The token s+t/1= stands here unescaped, while the url and post data are percent-encoded.
    /// Escaping each field alike would break the expected bytes.
    /// </summary>
    const string Middle = "&authz=signed&st=s+t/1=&contentType=JSON&numEntries=3&getSummaries=false&signOwner=true&signViewer=true";

    /// <summary>
    /// Null and empty differ: a null name or public key leaves its field out, while an empty one
    /// keeps the field with no value. The flag set to false drops both OAUTH_REQUEST_TOKEN fields.
    /// Field order counts too, since the whole string is compared.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, string> Forms => new()
    {
        { "zeq", null, null, true,
            Shared + "&postData=k%3Da%3Db%26c" + Middle + "&container=zeq&bypassSpecCache=&getFullHeaders=false&oauthState=" +
            "&OAUTH_REQUEST_TOKEN=&OAUTH_REQUEST_TOKEN_SECRET=" },
        { "zeq", "", "PUB KEY", true,
            "name=&" + Shared + "&postData=k%3Da%3Db%26c" + Middle + "&container=zeq&bypassSpecCache=&getFullHeaders=false&oauthState=" +
            "&OAUTH_REQUEST_TOKEN=&OAUTH_REQUEST_TOKEN_SECRET=&OAUTH_SIGNATURE_PUBLICKEY=PUB%20KEY" },
        { "tessil", "n m", "", false,
            "name=n%20m&" + Shared + "&postData=k%3Da%3Db%26c" + Middle + "&container=tessil&bypassSpecCache=&getFullHeaders=false&oauthState=" +
            "&OAUTH_SIGNATURE_PUBLICKEY=" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_form_byte_for_byte(string container, string? name, string? publicKey, bool requestTokenFields, string expected)
    {
        // Pairs with an empty or null key are dropped. The remaining pair is first joined raw as
        // k=a=b&c, then escaped as one value, giving k%3Da%3Db%26c.
        var fields = RelayForm.Fields(new RelayFormat(container, requestTokenFields), name, "http://game.example/cb",
            [new("k", "a=b&c"), new("", "dropped"), new(null!, "dropped too")], "s+t/1=", publicKey);
        Assert.Equal(expected, Encoding.UTF8.GetString(RelayForm.Body(fields)));
    }

    [Fact]
    public void Post_data_joins_the_callers_pairs_raw()
    {
        // The space in "x y" stays as it is because escaping happens later, when the body is made.
        // An empty value still yields "c=", but an empty key removes its pair.
        Assert.Equal("a=1&b=x y&c=", RelayForm.PostData([new("a", "1"), new("", "z"), new("b", "x y"), new("c", "")]));
        Assert.Equal("", RelayForm.PostData(null));
    }
}

public class GuardEnvelopeTests
{
    /// <summary>
    /// The result is the JSON under the outer object's single key, whatever that key is. The second
    /// row shows that the guard is matched without regard to case and that escaped quotes inside
    /// the body stay escaped.
    /// </summary>
    [Theory]
    [InlineData("throw 1; < don't be evil' >{\"http://g.example/cb\":{\"rc\":200,\"body\":\"ok\",\"headers\":{}}}",
        "{\"rc\":200,\"body\":\"ok\",\"headers\":{}}")]
    [InlineData("THROW 1; < DON'T BE EVIL' >{\"u\":{\"rc\":500,\"body\":\"{\\\"x\\\":1}\"}}", "{\"rc\":500,\"body\":\"{\\\"x\\\":1}\"}")]
    public void The_guarded_answer_yields_the_callbacks_result(string answer, string json) =>
        Assert.Equal(json, GuardEnvelope.Unwrap(answer));

    /// <summary>
    /// The rows fail for different reasons: no guard before valid JSON, no text at all, and a guard
    /// followed by an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"http://g.example/cb\":{\"rc\":200}}")]
    [InlineData("")]
    [InlineData("throw 1; < don't be evil' >[]")]
    public void Anything_else_is_an_invalid_response(string answer)
    {
        var e = Assert.Throws<WebException>(() => GuardEnvelope.Unwrap(answer));
        Assert.Equal("MakeRequest API returned an invalid response", e.Message);
    }
}

public class GadgetRelayTests
{
    /// <summary>
    /// With the zone fixed to UTC, local time equals the given value on any machine, whatever its
    /// own time zone.
    /// </summary>
    sealed class SetClock(DateTime local) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(local, DateTimeKind.Utc));
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    /// <summary>
    /// The limit is inclusive: 29 minutes is not due, 30 is. A null token one minute old is due
    /// only when renewMissing is true, and that flag does not affect a token that is present.
    /// </summary>
    [Theory]
    [InlineData("t", 29.0, false, false)]
    [InlineData("t", 30.0, false, true)]
    [InlineData("t", 31.0, false, true)]
    [InlineData(null, 1.0, false, false)]
    [InlineData(null, 1.0, true, true)]
    [InlineData("t", 1.0, true, false)]
    public void A_token_is_renewed_at_thirty_minutes_and_when_missing_where_the_platform_says_so(string? token, double ageMinutes, bool renewMissing, bool renewed)
    {
        var relay = new GadgetRelay(new RelayFormat("zeq", true), () => default, () => Observable.Empty<Unit>(), renewMissing, new SetClock(Now));
        Assert.Equal(renewed, relay.NeedsRenewal(new RelayToken(token, Now.AddMinutes(-ageMinutes))));
        Assert.True(relay.NeedsRenewal(new RelayToken("t", DateTime.MinValue)));
    }

    /// <summary>
    /// Adding thirty minutes to DateTime.MaxValue would throw, so the due check has to cope with
    /// this stamp without overflowing.
    /// </summary>
    [Fact]
    public async Task A_token_stamped_at_the_maximum_date_is_not_yet_due_and_the_call_goes_out()
    {
        int renewals = 0;
        // Defer puts the count inside the subscription, so it records renewals that ran, not calls
        // that merely fetched the observable.
        var relay = new GadgetRelay(new RelayFormat("zeq", true), () => new RelayToken("t", DateTime.MaxValue),
            () => Observable.Defer(() => { renewals++; return Observable.Return(Unit.Default); }), false, new SetClock(Now));

        Assert.False(relay.NeedsRenewal(new RelayToken("t", DateTime.MaxValue)));
        var (status, _) = await relay.Post(null, "http://cb", null, null,
            _ => Observable.Return((200, Encoding.UTF8.GetBytes("throw 1; < don't be evil' >{\"http://cb\":{\"rc\":200}}"))));
        Assert.Equal((200, 0), (status, renewals));
    }

    [Fact]
    public async Task The_form_is_built_after_the_renewal_with_the_token_stored_then()
    {
        // The minimum date makes the stored token overdue, which forces the renewal.
        var stored = new RelayToken("old", DateTime.MinValue);
        var renewals = 0;
        var relay = new GadgetRelay(new RelayFormat("zeq", true), () => stored,
            () => Observable.Defer(() =>
            {
                renewals++;
                // The token getter reads this same variable, so a form built before the renewal
                // finished would carry "old".
                stored = new RelayToken("fresh", Now);
                return Observable.Return(Unit.Default);
            }), false, new SetClock(Now));
        string? sent = null;
        var call = relay.Post("n", "http://cb", null, null, body =>
        {
            sent = Encoding.UTF8.GetString(body);
            return Observable.Return((201, Encoding.UTF8.GetBytes("throw 1; < don't be evil' >{\"http://cb\":{\"rc\":1}}")));
        });
        Assert.Equal(0, renewals);                           // nothing runs before the subscription
        // Awaiting the observable subscribes to it, and only then do the renewal and the send run.
        var (status, json) = await call;
        Assert.Equal(1, renewals);
        Assert.Contains("&st=fresh&", sent);
        // The status is the 201 from the send function. The rc of 1 inside the envelope stays in
        // the JSON and does not replace it.
        Assert.Equal((201, "{\"rc\":1}"), (status, json));
    }

    [Fact]
    public async Task A_failed_renewal_sends_nothing()
    {
        int sends = 0;
        // The default token counts as due even with renewMissing false, so the failing renewal is
        // reached.
        var relay = new GadgetRelay(new RelayFormat("zeq", true), () => default,
            () => Observable.Throw<Unit>(new WebException("renewal failed")), false, new SetClock(Now));
        var e = await Assert.ThrowsAsync<WebException>(async () => await relay.Post(null, "http://cb", null, null, _ =>
        {
            sends++;
            return Observable.Return((200, Array.Empty<byte>()));
        }));
        Assert.Equal("renewal failed", e.Message);
        Assert.Equal(0, sends);
    }
}
