namespace Zeq.Quarn.Api;

/// <summary>Sizes of the older API; in the query a member travels by its name ("Normal").</summary>
public enum ThumbnailSize
{
    Small = 1,
    Normal = 2,
    Large = 3,
    Huge = 4,
}

/// <summary>thumbnail/{AppId}/{Pid joined with ","}.</summary>
public class ZeqThumbnailRequest : ZeqRequest<ZeqThumbnailResponse>
{
    public ZeqThumbnailRequest(ZeqApi api) : base(api)
    {
        AppId = "@app";
        Pid = new List<string>();
    }

    public string? AppId { get; set; }
    public List<string> Pid { get; set; }

    public string? Format { get => (string?)Parameters["format"]; set => Parameters["format"] = value; }
    public ThumbnailSize Size { get => (ThumbnailSize)Parameters["size"]!; set => Parameters["size"] = value; }

    /// <summary>"adjustVga" = "on" while true; false removes the key.</summary>
    public bool IsAdjustVga
    {
        get => Parameters.TryGetValue("adjustVga", out var value) && (string?)value == "on";
        set
        {
            if (value) Parameters["adjustVga"] = "on";
            else Parameters.Remove("adjustVga");
        }
    }

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "thumbnail");
        AppendSegment(uri, AppId);
        AppendSegment(uri, Pid == null ? null : string.Join(",", Pid));
    }

    protected override ZeqThumbnailResponse GetZeqResponse(RawResult response) => new(this, response);
}

public class ZeqThumbnailResponse : ZeqResponse
{
    public ZeqThumbnailResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    public IReadOnlyList<ZeqThumbnail> Thumbnails { get; private set; } = Array.Empty<ZeqThumbnail>();

    protected override void LoadJson(RawResult response) =>
        Thumbnails = ZeqListResponse.Read<Thumbnail, ZeqThumbnail>(ResponseCode, response, t => t);
}
