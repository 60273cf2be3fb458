using PlatformCommon;
using PlatformCommon.Social;

namespace Zeq.Quarn;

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

public class AppDataQueryParameterBuilder : QueryParameterBuilder
{
    public new List<string> fields { get => base.fields; set => base.fields = value; }
}

public class IgnorelistQueryParameterBuilder : QueryParameterBuilder
{
    public new int? count { get => base.count; set => base.count = value; }
    public new int? startIndex { get => base.startIndex; set => base.startIndex = value; }
}

public class ThumbnailQueryParameterBuilder : QueryParameterBuilder
{
    public Thumbnail.Size? size
    {
        get => Text("size") switch
        {
            "small" => Thumbnail.Size.Small,
            "normal" => Thumbnail.Size.Normal,
            "large" => Thumbnail.Size.Large,
            "huge" => Thumbnail.Size.Huge,
            _ => null,
        };
        set
        {
            if (value == null)
            {
                _parameters.Remove("size");
                return;
            }
            _parameters["size"] = value.Value switch
            {
                Thumbnail.Size.Small => "small",
                Thumbnail.Size.Normal => "normal",
                Thumbnail.Size.Large => "large",
                Thumbnail.Size.Huge => "huge",
                _ => throw new ArgumentOutOfRangeException(nameof(value)),
            };
        }
    }

    public bool adjustVga
    {
        get => Text("adjust_vga") == "on";
        set
        {
            if (value) _parameters["adjust_vga"] = "on";
            else _parameters.Remove("adjust_vga");
        }
    }
}

public class PaymentQueryParameterBuilder : QueryParameterBuilder { }

public class InspectionQueryParameterBuilder : QueryParameterBuilder { }
