/*
 * Holds a payment item whose price and quantity live as text but are read and set as int through
 * wrapper properties. Both the setters and the wrappers write the same lower-case properties, and
 * BuildParameter parses the two texts back into numbers for the request.
 */
using System.Globalization;

namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;

/// <summary>One item of a payment. The price and the quantity are stored as decimal text (invariant culture).</summary>
public class ZeqPaymentItem : IZeqOpenSocialParameter
{
    public string? itemId { get; set; }
    public string? itemName { get; set; }
    public string? unitPrice { get; set; }
    public string? quantity { get; set; }
    public string? description { get; set; }
    public string? imageUrl { get; set; }

    /// <summary>
    /// The wrappers are kept out of the JSON because they repeat the lower-case properties, and
    /// because reading UnitPrice or Quantity throws while its text is unset.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public string? Id { get => itemId; set => itemId = value; }
    [System.Text.Json.Serialization.JsonIgnore] public string? Name { get => itemName; set => itemName = value; }
    /// <summary>
    /// Setting 120 stores "120", and reading parses it again on each call.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public int UnitPrice { get => Number(unitPrice); set => unitPrice = Text(value); }
    [System.Text.Json.Serialization.JsonIgnore] public int Quantity { get => Number(quantity); set => quantity = Text(value); }
    [System.Text.Json.Serialization.JsonIgnore] public string? Description { get => description; set => description = value; }
    [System.Text.Json.Serialization.JsonIgnore] public string? ImageUrl { get => imageUrl; set => imageUrl = value; }

    public ZeqPaymentItem SetId(string? id) { itemId = id; return this; }
    public ZeqPaymentItem SetName(string? name) { itemName = name; return this; }
    public ZeqPaymentItem SetUnitPrice(int price) { UnitPrice = price; return this; }
    public ZeqPaymentItem SetQuantity(int count) { Quantity = count; return this; }
    public ZeqPaymentItem SetDescription(string? text) { description = text; return this; }
    public ZeqPaymentItem SetImageUrl(string? url) { imageUrl = url; return this; }

    /// <summary>The item's members in the payment API's order; the price and the quantity as numbers
    /// (text that is no number raises a format error).</summary>
    public IDictionary<string, object?> BuildParameter() => new OrderedDictionary<string, object?>
    {
        [PaymentItemField.Id.GetKey()] = itemId,
        [PaymentItemField.Name.GetKey()] = itemName,
        [PaymentItemField.ImageUrl.GetKey()] = imageUrl,
        [PaymentItemField.Description.GetKey()] = description,
        [PaymentItemField.UnitPrice.GetKey()] = UnitPrice,
        [PaymentItemField.Quantity.GetKey()] = Quantity,
    };

    /// <summary>
    /// Null text raises an argument error, so BuildParameter needs both price and quantity set. A
    /// leading sign and surrounding spaces are accepted; "1.5" raises a format error and a number
    /// beyond int an overflow error.
    /// </summary>
    static int Number(string? text) => int.Parse(text!, NumberStyles.Integer, CultureInfo.InvariantCulture);
    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
