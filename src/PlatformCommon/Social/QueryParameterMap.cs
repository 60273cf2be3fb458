namespace PlatformCommon.Social;

/// <summary>
/// What both SDKs' query builders share: one insertion-ordered map from parameter name to value, whose
/// query follows the order in which names were first stored. The common parameters stay protected, so each
/// SDK's builders make public only the ones their request reads.
/// </summary>
public abstract class QueryParameterMap
{
    protected readonly OrderedDictionary<string, object?> _parameters = new(StringComparer.Ordinal);

    protected string? format { get => Text("format"); set => _parameters["format"] = value; }

    /// <summary>The stored list (created and stored on first read), so callers add names to it in place.</summary>
    protected List<string> fields
    {
        get
        {
            if (_parameters.TryGetValue("fields", out var v) && v is List<string> list) return list;
            var created = new List<string>();
            _parameters["fields"] = created;
            return created;
        }
        set => _parameters["fields"] = value;
    }

    protected int? count { get => Int("count"); set => _parameters["count"] = value; }
    protected int? startIndex { get => Int("startIndex"); set => _parameters["startIndex"] = value; }
    protected string? filterBy { get => Text("filterBy"); set => _parameters["filterBy"] = value; }
    protected string? filterOp { get => Text("filterOp"); set => _parameters["filterOp"] = value; }
    protected string? filterValue { get => Text("filterValue"); set => _parameters["filterValue"] = value; }

    protected string? Text(string name) => _parameters.TryGetValue(name, out var v) ? v as string : null;
    protected int? Int(string name) => _parameters.TryGetValue(name, out var v) && v is int i ? i : null;

    /// <summary>The pairs in insertion order, each value turned into text (null stays null).</summary>
    public IEnumerable<KeyValuePair<string, string?>> Build() =>
        _parameters.Select(p => new KeyValuePair<string, string?>(p.Key, QueryText.ValueToText(p.Value))).ToList();

    /// <summary>A filter on whether the person has the app, kept in the three filter parameters.</summary>
    protected bool? HasAppFilter
    {
        get => filterBy == "hasApp" ? filterValue == "true" : null;
        set
        {
            filterBy = value.HasValue ? "hasApp" : null;
            filterOp = value.HasValue ? "equals" : null;
            filterValue = value.HasValue ? (value.Value ? "true" : "false") : null;
        }
    }
}
