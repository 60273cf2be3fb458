namespace Zeq.Quarn.Api;

/// <summary>inspection/{AppId}/{TextId}; the body of POST and PUT is {"data": <see cref="Text"/>}.</summary>
public class ZeqInspectionRequest : ZeqRequest<ZeqInspectionResponse>
{
    public ZeqInspectionRequest(ZeqApi api) : base(api) => AppId = "@app";

    public string? AppId { get; set; }
    public string? TextId { get; set; }

    public string? Format { get => (string?)Parameters["format"]; set => Parameters["format"] = value; }
    public string? Text { get => (string?)Parameters["data"]; set => Parameters["data"] = value; }

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "inspection");
        AppendSegment(uri, AppId);
        AppendSegment(uri, TextId);
    }

    protected override ZeqInspectionResponse GetZeqResponse(RawResult response) => new(this, response);
}

public class ZeqInspectionResponse : ZeqResponse
{
    public ZeqInspectionResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    public IReadOnlyList<ZeqUserText> UserTexts { get; private set; } = Array.Empty<ZeqUserText>();

    protected override void LoadJson(RawResult response) =>
        UserTexts = ZeqListResponse.Read<UserText, ZeqUserText>(ResponseCode, response, t => t);
}
