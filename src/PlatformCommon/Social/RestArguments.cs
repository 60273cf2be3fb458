namespace PlatformCommon.Social;

/// <summary>
/// The argument checks of both SDKs' social REST calls. Each raises at once, on the caller's thread, before
/// any request exists.
/// </summary>
public static class RestArguments
{
    public static void NotEmpty(string? value, string name)
    {
        if (string.IsNullOrEmpty(value)) throw new ArgumentException(name + " must not be Null or Empty");
    }

    public static void MustBe(string? value, string expected, string name)
    {
        if (value != expected) throw new ArgumentException(name + " must be " + expected);
    }

    public static void NotNull(object? value, string name)
    {
        if (value == null) throw new ArgumentNullException(name);
    }

    /// <summary>Refuses the signing kind's zero value (unsigned), by its name.</summary>
    public static void NotNone<TKind>(TKind kind) where TKind : struct, Enum
    {
        if (EqualityComparer<TKind>.Default.Equals(kind, default)) throw new ArgumentException("oauthKind must not be " + default(TKind));
    }

    public static void MustBeKind<TKind>(TKind kind, TKind expected) where TKind : struct, Enum
    {
        if (!EqualityComparer<TKind>.Default.Equals(kind, expected)) throw new ArgumentException("oauthKind must be " + expected);
    }

    /// <summary>The ids joined with ","; there must be at least one.</summary>
    public static string JoinedIds(IEnumerable<string> textIds)
    {
        if (textIds == null) throw new ArgumentNullException(nameof(textIds));
        var ids = textIds.ToList();
        if (ids.Count == 0) throw new ArgumentException("textIds.Count must be > 0");
        return string.Join(",", ids);
    }
}
