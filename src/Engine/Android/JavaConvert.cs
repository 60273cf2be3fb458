/*
 * Turns a loosely typed value into the type a caller asks for, or throws an AndroidJavaException
 * that starts with the caller's `what` text. The generic overload settles exact matches and null
 * itself and leaves the rest to the Type-based one.
 */
using System.Globalization;

namespace Engine;

/// <summary>Conversions between what plug-ins return and what callers ask for, like the JNI layer's.</summary>
internal static class JavaConvert
{
    public static T To<T>(object? value, string what)
    {
        if (value is T t) return t;
        if (value == null)
        {
            // default(T) is null for reference types and Nullable<T>, so int? accepts null while
            // int throws.
            if (default(T) == null) return default!;
            throw new AndroidJavaException($"{what}: null where a {typeof(T).Name} was expected");
        }
        var converted = To(value, typeof(T), what);
        // A boxed int also unboxes to int?, so the other overload may return the underlying type.
        return (T)converted!;
    }

    public static object? To(object? value, Type target, string what)
    {
        if (value == null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) != null) return null;
            throw new AndroidJavaException($"{what}: null where a {target.Name} was expected");
        }
        if (target.IsInstanceOfType(value)) return value;
        var core = Nullable.GetUnderlyingType(target) ?? target;
        if (value is DesktopJavaPlugin plugin && core.IsAssignableFrom(typeof(AndroidJavaObject)))
            return new AndroidJavaObject(plugin, owned: false);
        if (core == typeof(string)) return value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value.ToString();
        try
        {
            if (core == typeof(bool) && value is string s) return bool.Parse(s);
            // Numbers round half to even (2.5 to int gives 2); 300 to byte overflows and is
            // rethrown below. Enums and decimal aren't primitive, so they reach the final throw.
            if (core.IsPrimitive && value is IConvertible)
                return Convert.ChangeType(value, core, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new AndroidJavaException($"{what}: {value.GetType().Name} '{value}' is not a {core.Name}", e);
        }
        throw new AndroidJavaException($"{what}: {value.GetType().Name} is not a {core.Name}");
    }
}
