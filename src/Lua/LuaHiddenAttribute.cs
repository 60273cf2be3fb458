namespace LuaBinding;

/// <summary>Keeps a member (or a whole type) out of reach of scripts.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Event
    | AttributeTargets.Constructor | AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface
    | AttributeTargets.Enum | AttributeTargets.Delegate, Inherited = true)]
public sealed class LuaHiddenAttribute : Attribute;
