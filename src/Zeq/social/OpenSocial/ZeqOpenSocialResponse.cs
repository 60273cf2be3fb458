namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial;

/// <summary>A relayed OpenSocial call's outcome as the builder's callbacks receive it.</summary>
public class ZeqOpenSocialResponse
{
    public enum ErrorKind
    {
        NetworkError = 0,
        HttpStatusError = 1,
        UnInitializeError = 2,
        InterruptError = 3,
        Unknown = 4,
    }

    /// <summary>An answer: it succeeded when the status is 2xx.</summary>
    public ZeqOpenSocialResponse(int httpStatus, string? json)
    {
        HttpStatus = httpStatus;
        Json = json;
        Succeed = httpStatus is >= 200 and <= 299;
    }

    /// <summary>A failure with the status and body the platform gave.</summary>
    public ZeqOpenSocialResponse(int httpStatus, ErrorKind kind, string? errorResponseBody)
    {
        HttpStatus = httpStatus;
        Kind = kind;
        ErrorResponseBody = errorResponseBody;
    }

    /// <summary>A failure without an answer.</summary>
    public ZeqOpenSocialResponse(ErrorKind kind) => Kind = kind;

    public bool Succeed { get; }
    public int HttpStatus { get; }
    public string? Json { get; }
    public ErrorKind Kind { get; }
    public string? ErrorResponseBody { get; }
}
