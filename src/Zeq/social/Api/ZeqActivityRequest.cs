namespace Zeq.Quarn.Api;

/// <summary>activities/{Guid}/{Selector}/{AppId}, with <see cref="Activity"/> as the body.</summary>
public class ZeqActivityRequest : ZeqRequest<ZeqActivityResponse>
{
    public ZeqActivityRequest(ZeqApi api) : base(api)
    {
        Guid = "@me";
        Selector = "@self";
    }

    public string? Guid { get; set; }
    public string? Selector { get; set; }
    public string? AppId { get; set; }
    public ZeqActivity? Activity { get; set; }

    public override string? GetJson() => Activity == null ? null : JsonMapper.Write(Activity.Compat());

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "activities");
        AppendSegment(uri, Guid);
        AppendSegment(uri, Selector);
        AppendSegment(uri, AppId);
    }

    protected override ZeqActivityResponse GetZeqResponse(RawResult response) => new(this, response);
}

/// <summary>Only the status and the error text carry meaning.</summary>
public class ZeqActivityResponse : ZeqResponse
{
    public ZeqActivityResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    protected override void LoadJson(RawResult response) { }
}
