namespace Engine;

/// <summary>Marks the Engine assembly; used to register its component types.</summary>
public static class EngineAssembly { }
