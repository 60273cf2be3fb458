using System.Text;

namespace Zeq.Quarn.Api;

/// <summary>
/// The base of the older API's responses: the HTTP status, the body text of a failed answer, and the reading
/// of the social API's "entry" envelope. Built once, from the request and its answer.
/// </summary>
public abstract class ZeqResponse
{
    protected ZeqResponse(IZeqRequest sourceRequest, RawResult response)
    {
        Api = sourceRequest.Api;
        SourceRequest = sourceRequest;
        ResponseCode = response.statusCode;
        if (!IsSuccessCode(ResponseCode)) ErrorMessage = Encoding.UTF8.GetString(response.body);
        // Every answer reaches LoadJson; each response type decides whether a failed one is read.
        LoadJson(response);
    }

    public ZeqApi Api { get; }
    public IZeqRequest SourceRequest { get; }
    public int ResponseCode { get; }
    public string? ErrorMessage { get; }

    public bool IsSuccess => IsSuccessCode(ResponseCode);

    internal static bool IsSuccessCode(int status) => status is >= 200 and <= 204;

    protected abstract void LoadJson(RawResult response);

    /// <summary>The answer read by the "entry" rule: an array is the list, an object a list of one, anything
    /// else an empty result without entries. A body that is not JSON raises the reader's error.</summary>
    protected static RestApiResult<T> LoadEntry<T>(RawResult response) => RestApi.ReadResult<T>(response);
}
