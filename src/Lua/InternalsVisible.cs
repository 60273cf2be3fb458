using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("LuaBinding.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
