using System.ComponentModel;
using System.Globalization;

namespace Zeq.Quarn.Api;

/// <summary>Converts between date-times and texts of exactly <see cref="FormatString"/> (invariant culture).</summary>
public class ZeqDateTimeConverter : TypeConverter
{
    string _formatString = "yyyy-MM-dd HH:mm:ss";

    public virtual string FormatString
    {
        get => _formatString;
        set => _formatString = value;
    }

    static bool Handled(Type? type) => type == typeof(string) || type == typeof(DateTime) || type == typeof(DateTime?);

    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) =>
        Handled(sourceType) || base.CanConvertFrom(context, sourceType);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        Handled(destinationType) || base.CanConvertTo(context, destinationType);

    /// <summary>A text becomes a date-time, a date-time a text; an empty optional date-time gives null.</summary>
    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object? value) => value switch
    {
        null => null,
        string text => DateTime.ParseExact(text, FormatString, CultureInfo.InvariantCulture),
        DateTime dateTime => dateTime.ToString(FormatString, CultureInfo.InvariantCulture),
        _ => base.ConvertFrom(context, culture, value),
    };

    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType)
    {
        if (value == null || destinationType.IsInstanceOfType(value)) return value;
        return CanConvertTo(context, destinationType)
            ? ConvertFrom(context, culture, value)
            : base.ConvertTo(context, culture, value, destinationType);
    }
}
