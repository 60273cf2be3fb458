

/// <summary>Marks the Shell assembly; used to register its component types.</summary>
public static class ShellAssembly { }
