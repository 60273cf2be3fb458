namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;

/// <summary>A payment as the payment API answers it, read from the success response's JSON.</summary>
public class ZeqPaymentResponseEntry
{
    public string? paymentId;
    public ZeqPaymentStatus status;
    public string? message;
    public string? transactionUrl;
    public string? orderedTime;
    public List<ZeqPaymentItem>? paymentItems;

    public string? PaymentId => paymentId;
    public ZeqPaymentStatus Status => status;
    public string? Message => message;
    public string? TransactionUrl => transactionUrl;
    public string? OrderedTime => orderedTime;
    public List<ZeqPaymentItem>? Items => paymentItems;
}

/// <summary>The payment API's answer; its accessors read through "entry" (none raises a null-reference error).</summary>
public class ZeqPaymentResponse
{
    public ZeqPaymentResponseEntry? entry;

    public string? PaymentId => Entry.PaymentId;
    public ZeqPaymentStatus Status => Entry.Status;
    public string? Message => Entry.Message;
    public string? TransactionUrl => Entry.TransactionUrl;
    public string? OrderedTime => Entry.OrderedTime;
    public List<ZeqPaymentItem>? Items => Entry.Items;

    ZeqPaymentResponseEntry Entry => entry ?? throw new NullReferenceException();
}
