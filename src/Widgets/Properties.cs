using System.Runtime.CompilerServices;

// The tests reach the registries and disposed flags; the shell and its tests use their public, script-hidden surface.
[assembly: InternalsVisibleTo("Widgets.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
