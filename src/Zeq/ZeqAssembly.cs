[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Zeq.Tests")]

namespace Zeq;

/// <summary>Marks the Zeq assembly; used to register its component types.</summary>
public static class ZeqAssembly { }
