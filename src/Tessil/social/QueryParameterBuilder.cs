using PlatformCommon;
using PlatformCommon.Social;

namespace Tessil.Quarn;

/// <summary>
/// Shapes a request's query string: one insertion-ordered map from parameter name to value. The query
/// follows the order in which names were first stored.
/// </summary>
public class QueryParameterBuilder : QueryParameterMap
{
    /// <summary>Escaped name "=" escaped value pairs joined with "&amp;"; pairs with a null value are left out.</summary>
    public static string ToQueryString(IEnumerable<KeyValuePair<string, string?>> pairs) => QueryText.ToQueryString(pairs);
}

public class PeopleQueryParameterBuilder : QueryParameterBuilder
{
    public new List<string> fields { get => base.fields; set => base.fields = value; }
    public new int? count { get => base.count; set => base.count = value; }
    public new int? startIndex { get => base.startIndex; set => base.startIndex = value; }

    /// <summary>A filter on whether the person has the app; no value clears the filter.</summary>
    public bool? hasApp { get => HasAppFilter; set => HasAppFilter = value; }
}

public class PaymentQueryParameterBuilder : QueryParameterBuilder { }

public class InspectionQueryParameterBuilder : QueryParameterBuilder { }
