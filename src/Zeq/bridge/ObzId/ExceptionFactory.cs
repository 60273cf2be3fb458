/*
 * Turns a failed plug-in answer into an exception that is returned, so the caller must throw it.
 * One overload sorts login-ID answers by error tag once cancellation is ruled out, the other sorts
 * relayed OpenSocial answers by kind alone. A null or successful answer makes either overload
 * throw instead of return.
 */
using Zeq.Quarn.Android.Sdk.Api.OpenSocial;

namespace Zeq.Quarn.ObzId;

/// <summary>The exceptions that failed plug-in answers become.</summary>
public static class ExceptionFactory
{
    const string SucceededMessage = "message.resultKind must not be Succeeded";

    /// <summary>Cancelled gives <see cref="ObzIdCancelledException"/>; otherwise the error tag (not the result kind) chooses the type.</summary>
    public static ObzIdException Create(ResultMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Tested before the tag, so a cancelled answer stays a cancellation whatever tag it
        // carries.
        if (message.resultKind == ResultKind.Cancelled) return new ObzIdCancelledException(message);
        if (message.resultKind == ResultKind.Succeeded) throw new InvalidOperationException(SucceededMessage);
        // A missing tag reads as 0, which no ErrorTag member has, so like None (-1) it gives a
        // plain ObzIdException.
        return message.internalErrorTag switch
        {
            ErrorTag.AlreadyLoggedIn => new AlreadyLoggedInException(message),
            ErrorTag.ProfileNotRegistered => new ProfileNotRegisteredException(message),
            ErrorTag.RefreshTokenExpired => new RefreshTokenExpiredException(message),
            ErrorTag.Maintenance => new PlatformMaintenanceException(message),
            _ => new ObzIdException(message),
        };
    }

    /// <summary>The OpenSocial exception of a failed relayed call, by its kind.</summary>
    public static Exception Create(OpenSocialApiResultMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Maintenance (7) has no case here and, like Error (3), becomes a ZeqOpenSocialException
        // built from the message.
        return message.kind switch
        {
            ResultKind.Succeeded => throw new InvalidOperationException(SucceededMessage),
            ResultKind.Cancelled => new ZeqOpenSocialCancelException(),
            ResultKind.NetworkError => new ZeqOpenSocialNetworkException(),
            ResultKind.Uninitialize => new ZeqOpenSocialUnInitializedException(),
            ResultKind.Interrupt => new ZeqOpenSocialInterruptedException(),
            _ => new ZeqOpenSocialException(message),
        };
    }
}
