using System.Runtime.CompilerServices;

// The network tests lower the send time-out and reach the tables; the benchmarks drive the rings directly.
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
