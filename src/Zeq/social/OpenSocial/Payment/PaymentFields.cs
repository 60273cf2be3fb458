/*
 * Numbers the fields of a payment and its items and turns each number into a JSON name by array
 * lookup.
 */
namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;

public enum PaymentField
{
    CallbackURL = 0,
    Message = 1,
    Items = 2,
}

public enum PaymentItemField
{
    Id = 0,
    Name = 1,
    UnitPrice = 2,
    Quantity = 3,
    Description = 4,
    ImageUrl = 5,
}

/// <summary>The JSON member names of the payment fields, indexed by the member's number.</summary>
public static class FieldExt
{
    /// <summary>
    /// Order must follow PaymentField: Items is 2, so it reads "paymentItems". A value past the end
    /// raises an index error.
    /// </summary>
    static readonly string[] PaymentKeys = ["callbackUrl", "message", "paymentItems"];
    static readonly string[] ItemKeys = ["itemId", "itemName", "unitPrice", "quantity", "description", "imageUrl"];

    public static string GetKey(this PaymentField field) => PaymentKeys[(int)field];
    public static string GetKey(this PaymentItemField field) => ItemKeys[(int)field];
}

public enum ZeqPaymentStatus
{
    Created = 1,
    Complete = 2,
    Cancel = 3,
    Error = 4,
}
