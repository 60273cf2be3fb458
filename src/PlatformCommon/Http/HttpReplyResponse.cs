using System.Net;

namespace PlatformCommon;

/// <summary>
/// A received answer in the shape of the platform's web response, so that a refusal's web error carries
/// the response it was made from: status, headers and the whole body, readable as often as asked.
/// </summary>
public sealed class HttpReplyResponse : WebResponse
{
    readonly WebHeaderCollection _headers = new();

    public HttpReplyResponse(HttpReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        Reply = reply;
        foreach (var (name, value) in reply.Headers) _headers.Add(name, value);
    }

    public HttpReply Reply { get; }

    public HttpStatusCode StatusCode => (HttpStatusCode)Reply.StatusCode;

    public override WebHeaderCollection Headers => _headers;

    public override long ContentLength => Reply.Body.Length;

    public override string ContentType => _headers[HttpResponseHeader.ContentType] ?? "";

    public override Uri ResponseUri => Reply.RequestUri ?? throw new InvalidOperationException("the answer names no request URL");

    /// <summary>A new read-only stream over the body at each call.</summary>
    public override Stream GetResponseStream() => new MemoryStream(Reply.Body, writable: false);
}
