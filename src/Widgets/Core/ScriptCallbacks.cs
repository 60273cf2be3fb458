using LuaBinding;

namespace Widgets;

/// <summary>
/// How the toolkit lets go of a script function it holds as a delegate. The layer that makes such
/// delegates (the Lua host) installs the releaser, so a released callback drops its script reference
/// at once rather than at the next collection. Scripts do not see it.
/// </summary>
[LuaHidden]
public static class ScriptCallbacks
{
    public static Action<Delegate>? Releaser;

    internal static void Release(Delegate? d)
    {
        if (d == null) return;
        try { Releaser?.Invoke(d); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
