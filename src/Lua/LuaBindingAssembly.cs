namespace LuaBinding;

/// <summary>Marks the LuaBinding assembly; used to register its component types.</summary>
public static class LuaBindingAssembly { }
