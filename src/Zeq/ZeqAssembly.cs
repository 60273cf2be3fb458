[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Zeq.Tests")]
// The developer test screens read the signed-in user's id the way the SDK's own calls do.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("TestScenes")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("TestScenes.Tests")]

namespace Zeq;

/// <summary>Marks the Zeq assembly; used to register its component types.</summary>
public static class ZeqAssembly { }
