[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("PlatformCommon.Tests")]

namespace PlatformCommon;

/// <summary>Marks the PlatformCommon assembly; used to register its component types.</summary>
public static class PlatformCommonAssembly { }
