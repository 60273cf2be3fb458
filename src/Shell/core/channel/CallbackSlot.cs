using Engine;
using LuaBinding;

/// <summary>
/// One-shot script callbacks (a text in, nothing out) kept in the channel bridges' slots. A callback that
/// leaves its slot for good has its script function released at once, so no reference into the Lua
/// environment outlives the teardown.
/// </summary>
internal static class CallbackSlot
{
    /// <summary>Puts <paramref name="callback"/> in the slot and releases the one it replaces. A replaced
    /// callback that was still waiting for its answer is logged, since that answer now goes to the new one; a
    /// standing listener or an already answered callback (<paramref name="previousWaiting"/> false) goes quietly.</summary>
    public static void Set(ref Action<string?>? slot, Action<string?>? callback, string owner, string slotName, bool previousWaiting = true)
    {
        var previous = slot;
        slot = callback;
        if (previous == null || ReferenceEquals(previous, callback)) return;
        if (previousWaiting)
            Debug.LogWarning($"{owner}: {slotName} replaces a callback that was not answered yet; the answer goes to the new one");
        LuaDelegates.Release(previous);
    }

    /// <summary>
    /// Calls the slot's callback with <paramref name="text"/>. A slot that clears is emptied before the call, so
    /// a callback that starts the same call again keeps its new callback; its function is released afterwards.
    /// </summary>
    public static void Answer(ref Action<string?>? slot, string? text, bool clear, bool tornDown, string owner, string answer)
    {
        var callback = slot;
        if (callback == null)
        {
            if (tornDown) Debug.Log($"{owner}: {answer} arrived after the scripts were torn down; dropped");
            return;
        }
        if (!clear)
        {
            callback(text);
            return;
        }
        slot = null;
        try { callback(text); }
        finally { LuaDelegates.Release(callback); }
    }

    /// <summary>Calls a callback that nobody keeps, then releases it.</summary>
    public static void CallOnce(Action<string?>? callback, string? text)
    {
        if (callback == null) return;
        try { callback(text); }
        finally { LuaDelegates.Release(callback); }
    }

    public static void Release(ref Action<string?>? slot) => ScriptReferences.Release(ref slot);
}
