[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Tessil.Tests")]

namespace Tessil;

/// <summary>Marks the Tessil assembly; used to register its component types.</summary>
public static class TessilAssembly { }
