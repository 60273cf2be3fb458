[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("TestScenes.Tests")]

namespace TestScenes;

/// <summary>Marks the test scenes' assembly; used to register its component types.</summary>
public static class TestScenesAssembly { }
