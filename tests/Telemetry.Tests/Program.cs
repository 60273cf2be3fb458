namespace Telemetry.Tests;

/// <summary>
/// The test assembly's entry point. The test runner loads the assembly as a library and never calls it; the
/// kill test starts the assembly as its own child process with <see cref="KillTestChild.Verb"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == KillTestChild.Verb ? KillTestChild.Run(args[1..]) : 0;
}
