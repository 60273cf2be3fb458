using System.Net;
using PlatformCommon;

namespace Zeq.Quarn.Net;

/// <summary>The status and whole body of a received response.</summary>
public readonly record struct RawResult(int StatusCode, byte[] Body);

/// <summary>A refused request: the web error with the status and whole body of the failed response.</summary>
public class HttpException : WebException
{
    public RawResult Result { get; }

    /// <summary>Builds the error from a web error that carries an HTTP response ("innerException must have HttpWebResponse" otherwise).</summary>
    public HttpException(WebException innerException)
        : base(HttpErrorResponse.Checked(innerException).Message, innerException, innerException.Status, innerException.Response)
    {
        var (status, body) = HttpErrorResponse.Read(innerException, Quarn.CoreApi.BUFFER_SIZE);
        Result = new RawResult(status, body);
    }
}
