using System.Runtime.CompilerServices;

// The tests reach the registries and disposed flags; the shell uses their public, script-hidden surface.
[assembly: InternalsVisibleTo("Widgets.Tests")]
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
