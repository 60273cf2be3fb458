namespace PlatformCommon;

/// <summary>Small sequence operations both SDKs carry under their own names.</summary>
public static class Sequences
{
    /// <summary>Calls <paramref name="action"/> for each element in order; the enumerator is released even
    /// when the action throws, and the error passes on.</summary>
    public static void ForEach<T>(IEnumerable<T> enumerable, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in enumerable) action(item);
    }

    /// <summary>The single-precision sum divided by the count: not-a-number for an empty sequence.</summary>
    public static float FloatAverage(IEnumerable<float> enumerable)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        float sum = 0f;
        int count = 0;
        foreach (var value in enumerable)
        {
            sum += value;
            count++;
        }
        return sum / count;
    }
}
