using LuaBinding;

/// <summary>
/// Releases what the host holds of the Lua environment at once, instead of leaving it to the finalizers and
/// the environment's tick, so the teardown can dispose the environment with nothing left.
/// </summary>
public static class ScriptReferences
{
    /// <summary>Releases the script function behind a delegate made from one, and clears the field.</summary>
    public static void Release<T>(ref T? callback) where T : Delegate
    {
        var held = callback;
        callback = null;
        LuaDelegates.Release(held);
    }

    /// <summary>Releases a script table or function held as a plain value, and clears the field.</summary>
    public static void Release(ref object? value)
    {
        var held = value;
        value = null;
        switch (held)
        {
            case LuaRef reference: reference.Dispose(); break;
            case Delegate d: LuaDelegates.Release(d); break;
        }
    }
}
