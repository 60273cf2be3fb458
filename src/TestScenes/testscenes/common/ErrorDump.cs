using System.Globalization;
using System.Net;
using PlatformCommon;
using Reactive.Diagnostics;

namespace TestScenes.Common;

/// <summary>Logs the details of a failed test.</summary>
public static class ErrorDump
{
    /// <summary>
    /// A web error with a web response first logs the error line <paramref name="statusLabel"/> + its status
    /// code in decimal; then the error itself goes to the log as an exception entry.
    /// </summary>
    public static void Dump(DiagnosticLogger logger, Exception error, string statusLabel)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(error);
        if (error is WebException { Response: { } response } && StatusOf(response) is { } status)
            logger.LogError(statusLabel + status.ToString(CultureInfo.InvariantCulture));
        logger.LogException(error);
    }

    // An error may have closed its response after reading it; a closed web response no longer tells its status.
    static int? StatusOf(WebResponse response)
    {
        try
        {
            return response switch
            {
                HttpReplyResponse reply => reply.Reply.StatusCode,
                HttpWebResponse http => (int)http.StatusCode,
                _ => null,
            };
        }
        catch (ObjectDisposedException) { return null; }
    }
}
