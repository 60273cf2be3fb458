namespace Zeq.Quarn.Api;

/// <summary>messages/{Guid}/{MessageCollectionId}, with <see cref="Message"/> as the body.</summary>
public class ZeqMessageRequest : ZeqRequest<ZeqMessageResponse>
{
    public ZeqMessageRequest(ZeqApi api) : base(api)
    {
        Guid = "@me";
        MessageCollectionId = "@outbox";
    }

    public string? Guid { get; set; }
    public string? MessageCollectionId { get; set; }
    public ZeqMessage? Message { get; set; }

    public override string? GetJson() => Message == null ? null : JsonMapper.Write(Message.Compat());

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "messages");
        AppendSegment(uri, Guid);
        AppendSegment(uri, MessageCollectionId);
    }

    protected override ZeqMessageResponse GetZeqResponse(RawResult response) => new(this, response);
}

/// <summary>Only the status and the error text carry meaning.</summary>
public class ZeqMessageResponse : ZeqResponse
{
    public ZeqMessageResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    protected override void LoadJson(RawResult response) { }
}
