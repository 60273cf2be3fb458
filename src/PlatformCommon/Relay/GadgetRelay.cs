using System.Reactive;
using System.Reactive.Linq;
using System.Text;

namespace PlatformCommon;

/// <summary>A relay's security token as stored, and the local time it was obtained.</summary>
public readonly record struct RelayToken(string? Token, DateTime Obtained);

/// <summary>
/// The makeRequest relay both platforms run: keep the gateway's security token fresh, post the relay form,
/// unwrap the guarded answer. What differs between the platforms comes in as parameters: the form's
/// format, where the token is read, how it is renewed, whether a missing token forces a renewal, and the
/// clock the token's age is read on (the signer keeps real time whatever this clock says).
/// </summary>
public sealed class GadgetRelay
{
    /// <summary>The gateway's path on its host.</summary>
    public const string GatewayPath = "/gadgets/makeRequest";

    /// <summary>How long a token is reused.</summary>
    public static readonly TimeSpan ValidDuration = TimeSpan.FromMinutes(30);

    readonly RelayFormat _format;
    readonly Func<RelayToken> _readToken;
    readonly Func<IObservable<Unit>> _renew;
    readonly bool _renewMissingToken;
    readonly TimeProvider _clock;

    /// <param name="renew">Obtains and stores a new token; deferred, completes once stored.</param>
    /// <param name="renewMissingToken">Whether a null token is renewed whatever its age.</param>
    public GadgetRelay(RelayFormat format, Func<RelayToken> readToken, Func<IObservable<Unit>> renew, bool renewMissingToken, TimeProvider clock)
    {
        _format = format ?? throw new ArgumentNullException(nameof(format));
        _readToken = readToken ?? throw new ArgumentNullException(nameof(readToken));
        _renew = renew ?? throw new ArgumentNullException(nameof(renew));
        _renewMissingToken = renewMissingToken;
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    DateTime Now => _clock.GetLocalNow().DateTime;

    /// <summary>A token is renewed once its age has reached <see cref="ValidDuration"/> (a token never set,
    /// at the minimum date, always is), and, where the platform says so, when it is missing. The age is taken
    /// as a difference, which cannot overflow: a token stamped in the far future (a plug-in's maximum date)
    /// has a negative age and is not yet due.</summary>
    public bool NeedsRenewal(RelayToken token) =>
        (_renewMissingToken && token.Token == null) || Now - token.Obtained >= ValidDuration;

    /// <summary>
    /// Decides the renewal now, on the caller's thread; on subscription renews first when needed, then builds
    /// the form with the token as stored at that moment (so the fresh one) and sends it through
    /// <paramref name="send"/>, which yields the gateway's status and body or fails. Yields the status and the
    /// callback's result as JSON text; an answer without the guard envelope fails with a web error.
    /// </summary>
    public IObservable<(int Status, string Json)> Post(string? name, string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData,
        string? publicKey, Func<byte[], IObservable<(int Status, byte[] Body)>> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        var renewal = NeedsRenewal(_readToken()) ? _renew() : Observable.Empty<Unit>();
        var post = Observable.Defer(() =>
        {
            var fields = RelayForm.Fields(_format, name, callbackUrl, postData, _readToken().Token, publicKey);
            return send(RelayForm.Body(fields));
        }).Select(answer => (answer.Status, GuardEnvelope.Unwrap(Encoding.UTF8.GetString(answer.Body))));
        return renewal.IgnoreElements().Select(_ => default((int, string))).Concat(post);
    }
}
