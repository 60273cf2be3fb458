namespace Zeq.Quarn.Api;

public enum PaymentStatus
{
    Published = 1,
    Completed = 2,
    Canceled = 3,
    Expired = 4,
}

/// <summary>A payment of the older API. A status number that is no member is kept as it came.</summary>
public class ZeqPayment
{
    public string? PaymentId { get; set; }
    public string? AppId { get; set; }
    public string? UserId { get; set; }
    public PaymentStatus Status { get; set; }
    public string? CallbackUrl { get; set; }
    public string? FinishPageUrl { get; set; }
    public string? TransactionUrl { get; set; }
    public string? Message { get; set; }
    public List<ZeqPaymentItem> PaymentItems { get; set; } = new();
    public DateTime? OrderedTime { get; set; }
    public DateTime? ExecutedTime { get; set; }

    /// <summary>A payment without "status" cannot be converted (invalid-operation error).</summary>
    public static implicit operator ZeqPayment(Payment payment) => new()
    {
        PaymentId = payment.paymentId,
        AppId = payment.appId,
        UserId = payment.userId,
        Status = (PaymentStatus)payment.status!.Value,
        CallbackUrl = payment.callbackUrl,
        FinishPageUrl = payment.finishPageUrl,
        TransactionUrl = payment.transactionUrl,
        Message = payment.message,
        PaymentItems = payment.paymentItems.Select(item => (ZeqPaymentItem)item).ToList(),
        OrderedTime = payment.orderedTime,
        ExecutedTime = payment.executedTime,
    };

    public Payment Compat() => new()
    {
        paymentId = PaymentId!,
        appId = AppId!,
        userId = UserId!,
        status = (int)Status,
        callbackUrl = CallbackUrl!,
        finishPageUrl = FinishPageUrl!,
        transactionUrl = TransactionUrl!,
        message = Message!,
        paymentItems = PaymentItems.Select(item => item.Compat()).ToList(),
        orderedTime = OrderedTime,
        executedTime = ExecutedTime,
    };

    /// <summary>Opens the platform's payment page of <see cref="TransactionUrl"/>; nothing is awaited.</summary>
    public void OpenTransactionDialog()
    {
        if (string.IsNullOrEmpty(TransactionUrl)) throw new InvalidOperationException("TransactionUrl property must be specified.");
        Zeq.OpenWebView(WebViewPage.Payment, TransactionUrl);
    }
}

public class ZeqPaymentItem
{
    public ZeqPaymentItem() { }

    public ZeqPaymentItem(string? name, int unitPrice, int quantity, string? imageUrl, string? description)
    {
        ItemName = name;
        UnitPrice = unitPrice;
        Quantity = quantity;
        ImageUrl = imageUrl;
        Description = description;
    }

    public string? ItemId { get; set; }
    public string? ItemName { get; set; }
    public int UnitPrice { get; set; }
    public int Quantity { get; set; }
    public string? ImageUrl { get; set; }
    public string? Description { get; set; }

    public static implicit operator ZeqPaymentItem(PaymentItem item) => new()
    {
        ItemId = item.itemId,
        ItemName = item.itemName,
        UnitPrice = item.unitPrice ?? 0,
        Quantity = item.quantity ?? 0,
        ImageUrl = item.imageUrl,
        Description = item.description,
    };

    public PaymentItem Compat() => new()
    {
        itemId = ItemId!,
        itemName = ItemName!,
        unitPrice = UnitPrice,
        quantity = Quantity,
        imageUrl = ImageUrl!,
        description = Description!,
    };
}
