namespace Zeq.Quarn.Api;

/// <summary>
/// The entry rule of the list responses: a failed status gives an empty list without parsing the body;
/// otherwise the answer's entries, each converted, in order.
/// </summary>
internal static class ZeqListResponse
{
    internal static IReadOnlyList<TLegacy> Read<TRecord, TLegacy>(int status, RawResult answer, Func<TRecord, TLegacy> convert,
        Action<RestApiResult<TRecord>>? counts = null)
    {
        if (!ZeqResponse.IsSuccessCode(status)) return Array.Empty<TLegacy>();
        var result = RestApi.ReadResult<TRecord>(answer);
        counts?.Invoke(result);
        return result.entry == null ? Array.Empty<TLegacy>() : result.entry.Select(convert).ToList().AsReadOnly();
    }
}
