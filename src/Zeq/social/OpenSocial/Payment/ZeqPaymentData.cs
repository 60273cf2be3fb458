namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;

/// <summary>A payment request: its items, the game server's callback URL and the message shown.</summary>
public class ZeqPaymentData : IZeqOpenSocialParameter
{
    public List<ZeqPaymentItem> Items { get; } = new();
    public string? CallbackUrl { get; private set; }
    public string? Message { get; private set; }

    /// <summary>Appends the item; a null one is ignored.</summary>
    public ZeqPaymentData AddItem(ZeqPaymentItem? item)
    {
        if (item != null) Items.Add(item);
        return this;
    }

    public ZeqPaymentData SetCallbackUrl(string? url) { CallbackUrl = url; return this; }
    public ZeqPaymentData SetMessage(string? message) { Message = message; return this; }

    /// <summary>"message", "callbackUrl", then "paymentItems" (empty without items).</summary>
    public IDictionary<string, object?> BuildParameter() => new OrderedDictionary<string, object?>
    {
        [PaymentField.Message.GetKey()] = Message,
        [PaymentField.CallbackURL.GetKey()] = CallbackUrl,
        [PaymentField.Items.GetKey()] = Items.Select(i => i.BuildParameter()).ToList(),
    };
}
