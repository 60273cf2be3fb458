using System.Reactive.Linq;
using System.Text;

namespace Zeq.Quarn.Api;

/// <summary>
/// A form post relayed to the game server through the platform's gateway. It does not go through the
/// engine's request path: the current relay sends it (two-legged, with its own time-out and retries),
/// limited to <see cref="ZeqRequest{T}.Timeout"/> as a whole.
/// </summary>
public class ZeqMakeRequest : ZeqRequest<ZeqMakeResponse>
{
    public string? CallbackUrl;
    public Dictionary<string, string>? PostData;

    public ZeqMakeRequest(ZeqApi api) : base(api) { }

    public override UriBuilder? GetBaseUri() => null;

    protected override void BuildEndpoint(UriBuilder uri) { }

    protected override ZeqMakeResponse GetZeqResponse(RawResult response) => throw new NotImplementedException();

    /// <summary>The response of a relay result: its status and the UTF-8 bytes of its body (a null body is an argument-null error).</summary>
    protected ZeqMakeResponse GetZeqResponse(MakeRequestResult result) =>
        new(this, result, new RawResult(result.statusCode, Encoding.UTF8.GetBytes(result.body)));

    public override ZeqMakeResponse Execute() => Relay().Select(GetZeqResponse).Wait();

    public override void ExecuteAsync(Action<ZeqMakeResponse> success, Action<Exception>? error, Action? complete)
    {
        ArgumentNullException.ThrowIfNull(success, "success");
        RespondOnMainThread<MakeRequestResult>(Relay, GetZeqResponse, success, error, complete);
    }

    /// <summary>A refused gateway answer becomes a result with its status, its body text and rc 0; a 405 opens
    /// the guest upgrade dialog first.</summary>
    IObservable<MakeRequestResult> Relay() =>
        RestApiHelper.Batch.PostMakeRequest(CallbackUrl!, PostData)
            .Timeout(TimeSpan.FromMilliseconds(Timeout))
            .Catch<MakeRequestResult, HttpException>(e =>
            {
                if (e.result.statusCode == 405) Zeq.OpenUpgradeDialogForGuest();
                return Observable.Return(new MakeRequestResult
                {
                    statusCode = e.result.statusCode,
                    body = Encoding.UTF8.GetString(e.result.body),
                    rc = 0,
                });
            });
}

public class ZeqMakeResponse : ZeqResponse
{
    public const string InvalidGadgetToken = "INVALID_GADGET_TOKEN";
    public const string InvalidGadgetTokenText = "INVALID_GADGET_TOKEN セキュリティトークンが不正です";

    public ZeqMakeResponse(IZeqRequest sourceRequest, MakeRequestResult result, RawResult response) : base(sourceRequest, response)
    {
        if (IsSuccess)
        {
            Code = result.rc;
            Data = result.body;
        }
        else
        {
            // Only a token error reported after other text is replaced; a body that starts with it keeps its wording.
            Data = ErrorMessage!.IndexOf(InvalidGadgetToken, StringComparison.Ordinal) > 0 ? InvalidGadgetTokenText : ErrorMessage;
        }
    }

    public int Code { get; }
    public string? Data { get; }

    protected override void LoadJson(RawResult response) { }
}
