namespace Zeq.Quarn.ObzId;

/// <summary>The signed-in user's login-ID number and the validation callback's answer.</summary>
public readonly record struct LoginResult(string? ObzId, int CallbackStatusCode, string? CallbackResponseBody);

public readonly record struct LogoutResult;

/// <summary>A relayed call's outcome: the game server's status as the gateway reports it, its body and headers.</summary>
public readonly record struct MakeRequestResult(int StatusCode, string? Body, Dictionary<string, string>? Headers)
{
    /// <summary>Takes the game server's status (rc); the gateway's own status is dropped.</summary>
    public MakeRequestResult(Net.MakeRequestResult result) : this(result.rc, result.body, result.headers) { }
}

/// <summary>How the payment confirmation dialog was left. An error outcome keeps its number (3), which has no member here.</summary>
public class PaymentConfirmResult
{
    public enum PaymentConfirmKind
    {
        Close = 1,
        Cancel = 2,
    }

    public PaymentConfirmResult(int kind, string? paymentId, PaymentDialogErrorKind errorKind)
    {
        Kind = (PaymentConfirmKind)kind;
        PaymentId = paymentId;
        ErrorKind = errorKind;
    }

    public PaymentConfirmKind Kind { get; }
    public string? PaymentId { get; }
    public PaymentDialogErrorKind ErrorKind { get; }
}
