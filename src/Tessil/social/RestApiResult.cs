namespace Tessil.Quarn;

/// <summary>A REST answer whose "entry" is one record, with the paging counts.</summary>
public class RestApiSimplexResult<T>
{
    /// <summary>The HTTP status of the answer (whatever the body said).</summary>
    public int statusCode { get; set; }
    public int? totalResults { get; set; }
    public int? itemsPerPage { get; set; }
    public int? startIndex { get; set; }
    public T entry { get; set; } = default!;
}

/// <summary>A REST answer whose "entry" is a list of records; a single record becomes a list of one.</summary>
public class RestApiResult<T> : RestApiSimplexResult<List<T>?>
{
    /// <summary>The entries, or null when the answer had none.</summary>
    public IEnumerable<T>? GetEntry() => entry;

    /// <summary>The first entry; the default of <typeparamref name="T"/> when there is none.</summary>
    public T? GetFirstEntry() => entry is { Count: > 0 } list ? list[0] : default;

    /// <summary>Copies status and counts and wraps the one entry in a list (a null entry too).</summary>
    public static RestApiResult<T> FromSimplex(RestApiSimplexResult<T> simplex) => new()
    {
        statusCode = simplex.statusCode,
        totalResults = simplex.totalResults,
        itemsPerPage = simplex.itemsPerPage,
        startIndex = simplex.startIndex,
        entry = [simplex.entry],
    };

    public static explicit operator RestApiResult<T>(RestApiSimplexResult<T> simplex) => FromSimplex(simplex);
}
