namespace Zeq.Quarn.Api;

/// <summary>people/{Guid}/{Selector}/{Pid}.</summary>
public class ZeqPeopleRequest : ZeqRequest<ZeqPeopleResponse>
{
    bool _hasApp;

    public ZeqPeopleRequest(ZeqApi api) : base(api) => Parameters["fields"] = new List<string>();

    public string? Guid { get; set; }
    public string? Selector { get; set; }
    public string? Pid { get; set; }

    /// <summary>True also filters on "hasApp" equals "true"; false clears the three filter values. Reads
    /// return the flag as written, whatever the filters hold since.</summary>
    public bool HasApp
    {
        get => _hasApp;
        set
        {
            _hasApp = value;
            FilterBy = value ? "hasApp" : null;
            FilterOp = value ? "equals" : null;
            FilterValue = value ? "true" : null;
        }
    }

    public string? Format { get => (string?)Parameters["format"]; set => Parameters["format"] = value; }
    public List<string>? Fields { get => (List<string>?)Parameters["fields"]; set => Parameters["fields"] = value; }
    public int Count { get => GetParameter("count", 0); set => Parameters["count"] = value; }
    public int StartIndex { get => GetParameter("startIndex", 0); set => Parameters["startIndex"] = value; }
    public string? FilterBy { get => (string?)Parameters["filterBy"]; set => Parameters["filterBy"] = value; }
    public string? FilterOp { get => (string?)Parameters["filterOp"]; set => Parameters["filterOp"] = value; }
    public string? FilterValue { get => (string?)Parameters["filterValue"]; set => Parameters["filterValue"] = value; }

    protected override void BuildEndpoint(UriBuilder uri)
    {
        AppendSegment(uri, "people");
        AppendSegment(uri, Guid);
        AppendSegment(uri, Selector);
        AppendSegment(uri, Pid);
    }

    protected override ZeqPeopleResponse GetZeqResponse(RawResult response) => new(this, response);
}

public class ZeqPeopleResponse : ZeqResponse
{
    public ZeqPeopleResponse(IZeqRequest sourceRequest, RawResult response) : base(sourceRequest, response) { }

    public int TotalResults { get; private set; }
    public int ItemsPerPage { get; private set; }
    public IReadOnlyList<ZeqPerson> Persons { get; private set; } = Array.Empty<ZeqPerson>();

    protected override void LoadJson(RawResult response) =>
        Persons = ZeqListResponse.Read<Person, ZeqPerson>(ResponseCode, response, p => p, result =>
        {
            TotalResults = result.totalResults ?? 0;
            ItemsPerPage = result.itemsPerPage ?? 0;
        });
}
