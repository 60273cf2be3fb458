namespace Zeq.Quarn.Api;

/// <summary>ignorelist/{Guid}/{Selector}/{Pid}.</summary>
public class ZeqIgnorelistRequest : ZeqRequest<ZeqIgnorelistResponse>
{
    public ZeqIgnorelistRequest(ZeqApi api) : base(api) => Selector = "@all";

    public string? Guid { get; set; }
    public string? Selector { get; set; }
    public string? Pid { get; set; }

    public string? Format { get => (string?)Parameters["format"]; set => Parameters["format"] = value; }
    public List<string>? Fields { get => (List<string>?)Parameters["fields"]; set => Parameters["fields"] = value; }
    public int Count { get => GetParameter("count", 0); set => Parameters["count"] = value; }
    public int StartIndex { get => GetParameter("startIndex", 0); set => Parameters["startIndex"] = value; }

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "ignorelist");
        AppendSegment(uri, Guid);
        AppendSegment(uri, Selector);
        AppendSegment(uri, Pid);
    }

    protected override ZeqIgnorelistResponse GetZeqResponse(RawResult response) => new(this, response);
}

public class ZeqIgnorelistResponse : ZeqResponse
{
    public ZeqIgnorelistResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    public int TotalResults { get; private set; }
    public int ItemsPerPage { get; private set; }
    public IReadOnlyList<ZeqIgnorelistItem> Ignorelist { get; private set; } = Array.Empty<ZeqIgnorelistItem>();

    protected override void LoadJson(RawResult response) =>
        Ignorelist = ZeqListResponse.Read<Ignorelist, ZeqIgnorelistItem>(ResponseCode, response, i => i, result =>
        {
            TotalResults = result.totalResults ?? 0;
            ItemsPerPage = result.itemsPerPage ?? 0;
        });
}
