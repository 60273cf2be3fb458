namespace App.Tests;

/// <summary>
/// Decides whether a window test can run here. Without xvfb-run (or a file the test draws with) it shows up as
/// skipped, with the reason; on CI (the CI variable set) nothing is skipped, so a machine that lacks Xvfb fails
/// the run instead of passing it unseen.
/// </summary>
internal static class WindowTestHost
{
    internal static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The reason to skip, or null when the test runs.</summary>
    internal static string? SkipReason(string[] requiredPaths)
    {
        if (OnCi) return null;
        if (AppProcess.XvfbRun() == null) return "xvfb-run is not installed: there is no X server to draw into on this machine";
        var missing = requiredPaths.FirstOrDefault(p => !File.Exists(p) && !Directory.Exists(p));
        return missing == null ? null : $"{missing} is not on this machine";
    }
}

/// <summary>A fact that runs the App in a window under Xvfb; see <see cref="WindowTestHost"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    /// <param name="requiredPaths">Files or folders the test draws with (fonts), besides xvfb-run.</param>
    public WindowFactAttribute(params string[] requiredPaths)
    {
        if (WindowTestHost.SkipReason(requiredPaths) is { } reason) Skip = reason;
    }
}

/// <summary>A theory that runs the App in a window under Xvfb; see <see cref="WindowTestHost"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] requiredPaths)
    {
        if (WindowTestHost.SkipReason(requiredPaths) is { } reason) Skip = reason;
    }
}
