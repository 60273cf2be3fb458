/*
 * Gives relayed-call failures separate types so ZeqPaymentApi can switch on them and pick a
 * callback. The four bodiless types derive straight from Exception, so catching
 * ZeqOpenSocialException misses them.
 */
using Zeq.Quarn.ObzId;

namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial;

/// <summary>A relayed OpenSocial call the platform answered with a failure status.</summary>
public class ZeqOpenSocialException : Exception
{
    public ZeqOpenSocialException(OpenSocialApiResultMessage message)
    {
        // Checked first, since both properties are read from the message.
        ArgumentNullException.ThrowIfNull(message);
        HttpStatus = message.httpStatusCode;
        ErrorResponseMessage = message.errorResponseBody;
    }

    public int HttpStatus { get; }
    public string? ErrorResponseMessage { get; }
}

public class ZeqOpenSocialNetworkException : Exception;

public class ZeqOpenSocialCancelException : Exception;

public class ZeqOpenSocialUnInitializedException : Exception;

public class ZeqOpenSocialInterruptedException : Exception;
