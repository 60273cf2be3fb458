namespace Reactive;

/// <summary>Marks the Reactive assembly; used to register its component types.</summary>
public static class ReactiveAssembly { }
