[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Tessil.Tests")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("TestScenes")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("TestScenes.Tests")]

namespace Tessil;

/// <summary>Marks the Tessil assembly; used to register its component types.</summary>
public static class TessilAssembly { }
