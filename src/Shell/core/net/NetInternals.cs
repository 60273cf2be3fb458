using System.Runtime.CompilerServices;

// The network tests give the socket layer their own clock and reach the tables; the benchmarks drive the rings directly.
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
