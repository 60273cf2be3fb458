using System.Net;

namespace PlatformCommon;

/// <summary>The HTTP response a refusal's web error carries: the check that it has one, and its status and body.</summary>
public static class HttpErrorResponse
{
    /// <summary>The web error itself when it carries an HTTP response; otherwise an argument error.</summary>
    public static WebException Checked(WebException innerException)
    {
        ArgumentNullException.ThrowIfNull(innerException);
        if (innerException.Response is not (HttpWebResponse or HttpReplyResponse))
            throw new ArgumentException("innerException must have HttpWebResponse");
        return innerException;
    }

    /// <summary>The status and whole body (never null) of a checked web error's response, read in chunks of
    /// <paramref name="bufferSize"/> bytes; the response is disposed after.</summary>
    public static (int Status, byte[] Body) Read(WebException innerException, int bufferSize)
    {
        var response = innerException.Response!;
        try
        {
            using var stream = response.GetResponseStream();
            return (StatusOf(response), HttpExchange.ReadAll(stream, bufferSize) ?? []);
        }
        finally { response.Dispose(); }
    }

    static int StatusOf(WebResponse response) => response switch
    {
        HttpReplyResponse reply => reply.Reply.StatusCode,
        _ => (int)((HttpWebResponse)response).StatusCode,
    };
}
