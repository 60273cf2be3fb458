namespace Zeq.Quarn.Api;

/// <summary>payment/{Guid}/{Selector}/{AppId}/{PaymentId}, with <see cref="Payment"/> as the body when set.</summary>
public class ZeqPaymentRequest : ZeqRequest<ZeqPaymentResponse>
{
    public ZeqPaymentRequest(ZeqApi api) : base(api)
    {
        Selector = "@self";
        AppId = "@app";
    }

    public string? Guid { get; set; }
    public string? Selector { get; set; }
    public string? AppId { get; set; }
    public string? PaymentId { get; set; }
    public ZeqPayment? Payment { get; set; }

    public string? getFormat() => (string?)Parameters["format"];
    public void setFormat(string? format) => Parameters["format"] = format;

    public override string? GetJson() => Payment != null ? JsonMapper.Write(Payment.Compat()) : base.GetJson();

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "payment");
        AppendSegment(uri, Guid);
        AppendSegment(uri, Selector);
        AppendSegment(uri, AppId);
        AppendSegment(uri, PaymentId);
    }

    protected override ZeqPaymentResponse GetZeqResponse(RawResult response) => new(this, response);
}

public class ZeqPaymentResponse : ZeqResponse
{
    public ZeqPaymentResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    public IReadOnlyList<ZeqPayment> Payments { get; private set; } = Array.Empty<ZeqPayment>();

    protected override void LoadJson(RawResult response) =>
        Payments = ZeqListResponse.Read<Payment, ZeqPayment>(ResponseCode, response, p => p);
}
