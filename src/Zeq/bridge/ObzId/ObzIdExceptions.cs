namespace Zeq.Quarn.ObzId;

/// <summary>A login-ID call that the plug-in answered with a failure.</summary>
public class ObzIdException : Exception
{
    public ObzIdException(ResultMessage message) : base(MessageOf(message))
    {
        Cancelled = message.resultKind == ResultKind.Cancelled;
        ErrorCode = message.errorCode;
        InternalErrorTag = message.internalErrorTag;
    }

    public bool Cancelled { get; }
    public string? ErrorCode { get; }
    public ErrorTag InternalErrorTag { get; }

    // The plug-in's text when it gave one, else the result kind's name (its number when it has none).
    static string MessageOf(ResultMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return string.IsNullOrEmpty(message.errorMessage) ? message.resultKind.ToString() : message.errorMessage;
    }
}

public class AlreadyLoggedInException(ResultMessage message) : ObzIdException(message);

public class ProfileNotRegisteredException(ResultMessage message) : ObzIdException(message);

public class RefreshTokenExpiredException(ResultMessage message) : ObzIdException(message);

public class ObzIdCancelledException(ResultMessage message) : ObzIdException(message);

/// <summary>The platform is in maintenance; <see cref="MaintenanceMessage"/> is the platform's notice.</summary>
public class PlatformMaintenanceException(ResultMessage message) : ObzIdException(message)
{
    public string? MaintenanceMessage { get; } = message.errorMessage;
}
