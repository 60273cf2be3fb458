using System.Runtime.CompilerServices;

// The registries and disposed flags stay out of the scripts' reach; the shell and the tests use them.
[assembly: InternalsVisibleTo("Shell")]
[assembly: InternalsVisibleTo("Widgets.Tests")]
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
