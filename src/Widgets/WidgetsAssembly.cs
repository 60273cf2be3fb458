namespace Widgets;

/// <summary>Marks the Widgets assembly; used to register its component types.</summary>
public static class WidgetsAssembly { }
