using PlatformCommon;

namespace Tessil.Quarn.Utils;

/// <summary>The SDK's sequence helpers.</summary>
public static class Extensions
{
    /// <summary>Calls <paramref name="action"/> for each element in order; the enumerator is released even when it throws.</summary>
    public static void ForEach<T>(this IEnumerable<T> enumerable, Action<T> action) => Sequences.ForEach(enumerable, action);

    /// <summary>The single-precision average; not-a-number for no values.</summary>
    public static float FloatAverage(this IEnumerable<float> enumerable) => Sequences.FloatAverage(enumerable);
}
