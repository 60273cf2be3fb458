using System.Net;
using PlatformCommon;

namespace Zeq.Quarn;

/// <summary>The status and whole body of a received response (the body is never null, possibly empty).</summary>
public readonly record struct RawResult(int statusCode, byte[] body);

/// <summary>A refused request: the web error with the status and whole body of the failed response.</summary>
public class HttpException : WebException
{
    public RawResult result { get; }

    /// <summary>Builds the error from a web error that carries an HTTP response, reading its status and body;
    /// the web error becomes the inner error and its response stays this error's response.</summary>
    public HttpException(WebException innerException)
        : base(HttpErrorResponse.Checked(innerException).Message, innerException, innerException.Status, innerException.Response)
    {
        var (status, body) = HttpErrorResponse.Read(innerException, CoreApi.BUFFER_SIZE);
        result = new RawResult(status, body);
    }
}

/// <summary>The platform refused the call for this user (status 405); the guest upgrade dialog was opened.</summary>
public class MethodNotAllowedException : Exception
{
    public MethodNotAllowedException() { }
    public MethodNotAllowedException(string message) : base(message) { }
    public MethodNotAllowedException(string message, Exception innerException) : base(message, innerException) { }
}
