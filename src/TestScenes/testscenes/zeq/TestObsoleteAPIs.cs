using Reactive.Diagnostics;

namespace Zeq.Quarn.Sample;

/// <summary>Runs the SDK's older blocking request layer test by test (filled in with that layer).</summary>
public static class TestObsoleteAPIs
{
    public static void Test(DiagnosticLogger logger) => ArgumentNullException.ThrowIfNull(logger);
}
