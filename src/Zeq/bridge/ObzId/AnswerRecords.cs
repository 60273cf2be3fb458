namespace Zeq.Quarn.ObzId;

/// <summary>How a login-ID call ended.</summary>
public enum ResultKind
{
    Succeeded = 1,
    Cancelled = 2,
    Error = 3,
    NetworkError = 4,
    Uninitialize = 5,
    Interrupt = 6,
    Maintenance = 7,
}

/// <summary>The plug-in's reason for a failure the client can recover from.</summary>
public enum ErrorTag
{
    None = -1,
    AlreadyLoggedIn = 1,
    ProfileNotRegistered = 2,
    RefreshTokenExpired = 3,
    Maintenance = 4,
}

/// <summary>How the payment dialog was left.</summary>
public enum PaymentDialogResult
{
    Close = 1,
    Cancel = 2,
    Error = 3,
}

public enum PaymentDialogErrorKind
{
    NoError = 0,
    NotLogin = 1,
    NotMember = 2,
    NotInstallApp = 3,
    OrderInformation = 4,
    Fatal = 5,
}

// The answer records are read from the plug-in's answer JSON by member name; missing members keep their defaults.

/// <summary>The answer of a login-ID call.</summary>
public class ResultMessage
{
    public string? subjectId;
    public ResultKind resultKind;
    public string? errorCode;
    public string? errorMessage;
    public ErrorTag internalErrorTag;
}

/// <summary>The answer of "getObzId": the user's login-ID number and the validation callback's answer.</summary>
public class GetObzIdResultMessage : ResultMessage
{
    public string? obzId;
    public int callbackStatusCode;
    public string? callbackResponseBody;
}

/// <summary>The answer of a relayed OpenSocial call.</summary>
public class OpenSocialApiResultMessage
{
    public string? subjectId;
    public ResultKind kind;
    public int httpStatusCode;
    public string? resultJson;
    public string? errorResponseBody;
}

/// <summary>The outcome of the payment dialog.</summary>
public class PaymentCallbackResult
{
    public string? subjectId;
    public PaymentDialogResult kind;
    public string? paymentId;
    public PaymentDialogErrorKind errorKind;
}

/// <summary>The OAuth consumer and the user's token as the plug-in holds them; printed masked.</summary>
public class OAuthConsumerMessage
{
    public string? token;
    public string? tokenSecret;
    public string? consumerKey;
    public string? consumerSecret;

    public override string ToString() => $"OAuthConsumerMessage {{ token = ****, tokenSecret = ****, consumerKey = {consumerKey}, consumerSecret = **** }}";
}
